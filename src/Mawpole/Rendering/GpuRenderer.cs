using System.Numerics;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Rendering;
using Raylib_cs;
using Shader = Raylib_cs.Shader;
using EngineMaterial = Mawpole.Engine.Rendering.Material;
using EngineMesh = Mawpole.Engine.Rendering.Mesh;

namespace Mawpole.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: every camera (render-texture cameras first), the sky,
/// static meshes from the culled chunk grid in instanced batches with far meshes beyond their LOD
/// distance, dynamic meshes one by one. The engine's left-handed frame becomes GL's right-handed
/// one here, by mirroring Z, and nowhere else.
/// </summary>
internal sealed unsafe class GpuRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitShader m_Lit;
    private readonly LitShader m_Instanced;
    private readonly Shader m_Sky;
    private readonly int m_SkyColor, m_SkyFog, m_SkyRight, m_SkyUp, m_SkyForward, m_SkyTan, m_SkyMoon, m_SkyGlow, m_SkyScreen, m_SkyVignette,
        m_SkyGrain, m_SkyTime;
    private readonly VisibleSet m_Visible = new();
    private readonly ParticleRenderer m_Particles = new();
    private readonly OutlinePass m_Outlines = new();
    private readonly (Vector4, Vector4, Vector4, Vector2)[] m_Lights = new (Vector4, Vector4, Vector4, Vector2)[ShaderSources.MaxLights];
    private Matrix4x4[] m_Instances = new Matrix4x4[256];
    private readonly List<(float Distance, InstanceBatch Batch, int Index)> m_Singles = [];
    private RenderStats m_Stats;

    public GpuRenderer()
    {
        m_Lit = new LitShader(ShaderSources.LitVertex, instanced: false);
        m_Instanced = new LitShader(ShaderSources.InstancedVertex, instanced: true);
        m_Sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        m_SkyColor = Raylib.GetShaderLocation(m_Sky, "skyColor");
        m_SkyFog = Raylib.GetShaderLocation(m_Sky, "fogColor");
        m_SkyRight = Raylib.GetShaderLocation(m_Sky, "camRight");
        m_SkyUp = Raylib.GetShaderLocation(m_Sky, "camUp");
        m_SkyForward = Raylib.GetShaderLocation(m_Sky, "camForward");
        m_SkyTan = Raylib.GetShaderLocation(m_Sky, "tanHalf");
        m_SkyMoon = Raylib.GetShaderLocation(m_Sky, "moonDir");
        m_SkyGlow = Raylib.GetShaderLocation(m_Sky, "moonGlow");
        m_SkyScreen = Raylib.GetShaderLocation(m_Sky, "screenSize");
        m_SkyVignette = Raylib.GetShaderLocation(m_Sky, "vignette");
        m_SkyGrain = Raylib.GetShaderLocation(m_Sky, "grain");
        m_SkyTime = Raylib.GetShaderLocation(m_Sky, "time");
        if (!m_Lit.IsValid || !m_Instanced.IsValid)
        {
            Engine.Core.Log.Warning("The lit shader did not compile; drawing with the built-in one");
        }
    }

    public GpuResources Resources { get; } = new();

    /// <summary>One draw call per object, no culling, no far meshes: the baseline the benchmark compares with.</summary>
    public bool Naive { get; set; }

    public RenderStats Stats => m_Stats;

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Matrix4x4 ToGl(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>Draws the cameras of the list; the screen's picture is left for the UI to paint over.</summary>
    public void DrawWorld(DrawList list, int screenWidth, int screenHeight, float time)
    {
        Resources.BeginFrame();
        m_Stats.Clear();
        var screenCleared = false;
        foreach (var cam in list.Cameras)
        {
            if (cam.Target is { } target)
            {
                var rt = Resources.Get(target);
                Raylib.BeginTextureMode(rt);
                DrawCamera(list, cam, target.Width, target.Height, time, onScreen: false);
                Raylib.EndTextureMode();
                target.FramesDrawn++;
            }
            else
            {
                if (!screenCleared)
                {
                    Raylib.ClearBackground(Color.Black);
                    screenCleared = true;
                }

                DrawCamera(list, cam, screenWidth, screenHeight, time, onScreen: true);
            }
        }

        if (!screenCleared)
        {
            Raylib.ClearBackground(Color.Black);
        }
    }

    private void DrawCamera(DrawList list, in CameraView cam, int width, int height, float time, bool onScreen)
    {
        var env = list.Environment;
        var vignette = onScreen ? env.Vignette : 0f;
        var grain = onScreen ? env.FilmGrain : 0f;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky itself is drawn last, at the far plane, so only pixels nothing covers pay for it.
                Raylib.ClearBackground(GpuResources.ToColor(new Vector4(env.FogColor, 1f)));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(GpuResources.ToColor(cam.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                GlNative.ClearDepth();
                break;
        }

        var fogged = env.Fog && cam.Fog;
        var far = MathF.Max(cam.Near + 0.01f, fogged ? MathF.Min(cam.Far, env.FogHideDistance) : cam.Far);
        Rlgl.SetClipPlanes(cam.Near, far);
        var eye = cam.Position;
        var camera = new Camera3D(ToGl(eye), ToGl(eye + cam.Forward), ToGl(cam.Up), cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);

        var lights = CollectLights(list, cam.Frustum(far));
        var screen = new Vector2(width, height);
        var fogDensity = fogged ? env.FogDensity : 0f;
        m_Lit.SetFrame(ToGl(eye), env.Ambient, lights, env.FogColor, fogDensity, screen, vignette, grain, time);
        m_Instanced.SetFrame(ToGl(eye), env.Ambient, lights, env.FogColor, fogDensity, screen, vignette, grain, time);

        var grid = list.StaticGrid;
        if (Naive)
        {
            DrawAllStatic(grid, cam.CullingMask);
        }
        else
        {
            var frustum = cam.Frustum(far);
            grid.Cull(frustum, eye, far, cam.CullingMask, m_Visible);
            DrawVisible(eye);
        }

        var view = cam.Frustum(far);
        foreach (var d in list.Dynamic)
        {
            if ((cam.CullingMask & (1 << d.Layer)) == 0)
            {
                continue;
            }

            var dist = Vector3.Distance(d.Center, eye);
            if (!Naive && (dist - d.Radius > far || !view.IntersectsSphere(d.Center, d.Radius)))
            {
                continue;
            }

            var mesh = !Naive && d.Lod is { } lod && dist > d.LodDistance ? lod : d.Mesh;
            DrawOne(mesh, d.Material, d.World);
        }

        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(list, cam, width, height, far, vignette, grain, time);
        }

        m_Particles.Draw(Resources, cam, env, far, fogged);
        m_Stats.Particles += m_Particles.Drawn;

        // Rims go over the sky too: a selected oar against the night must still show its edge.
        if (onScreen)
        {
            m_Outlines.Draw(OutlineSystem.Current, cam.CullingMask, screen, time);
        }

        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>
    /// Instanced copies first (trees and rocks stand in front of most of the ground), then single
    /// meshes such as terrain chunks nearest first, so hidden ground is rejected before it is shaded.
    /// </summary>
    private void DrawVisible(Vector3 eye)
    {
        m_Singles.Clear();
        foreach (var batch in m_Visible.Batches)
        {
            if (batch.Count >= 2 && batch.Material.enableInstancing)
            {
                DrawBatch(batch);
                continue;
            }

            for (var i = 0; i < batch.Count; i++)
            {
                var c = Vector3.Transform(batch.Mesh.Bounds.Center, batch.Matrices[i]);
                m_Singles.Add((Vector3.DistanceSquared(c, eye), batch, i));
            }
        }

        m_Singles.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, batch, i) in m_Singles)
        {
            DrawOne(batch.Mesh, batch.Material, batch.Matrices[i]);
        }
    }

    /// <summary>The lights that can reach anything in view; each one costs every lit pixel a little.</summary>
    private ReadOnlySpan<(Vector4 Pos, Vector4 Dir, Vector4 Color, Vector2 Cone)> CollectLights(DrawList list, in Frustum view)
    {
        var n = 0;
        foreach (var l in list.Lights)
        {
            if (n == m_Lights.Length)
            {
                break;
            }

            if (l.Type != LightType.Directional && !view.IntersectsSphere(l.Position, l.Range))
            {
                continue;
            }

            var kind = l.Type switch { LightType.Directional => 0f, LightType.Spot => 1f, _ => 2f };
            m_Lights[n++] = (
                new Vector4(ToGl(l.Position), kind),
                new Vector4(Vector3.Normalize(ToGl(l.Direction)), l.Range),
                new Vector4(l.Color, 1f),
                new Vector2(l.CosInner, l.CosOuter));
        }

        return m_Lights.AsSpan(0, n);
    }

    private void DrawSky(DrawList list, in CameraView cam, int width, int height, float far, float vignette, float grain, float time)
    {
        var env = list.Environment;
        var moon = new Vector3(0.3f, 0.5f, 0.8f);
        foreach (var l in list.Lights)
        {
            if (l.Type == LightType.Directional)
            {
                moon = -l.Direction;
                break;
            }
        }

        // The sky only needs directions relative to the camera, so its shader works in the engine's frame.
        var right = Vector3.Transform(Vector3.UnitX, cam.Rotation);
        var up = cam.Up;
        var forward = cam.Forward;
        var tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanH = tanV * width / height;
        Raylib.SetShaderValue(m_Sky, m_SkyColor, env.SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyFog, env.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyUp, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyTan, new Vector2(tanH, tanV), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_Sky, m_SkyMoon, Vector3.Normalize(moon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyGlow, env.MoonGlow, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Sky, m_SkyScreen, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_Sky, m_SkyVignette, vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Sky, m_SkyGrain, grain, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Sky, m_SkyTime, time, ShaderUniformDataType.Float);

        // A quad just inside the far plane that covers the whole view; the depth test keeps it
        // behind everything already drawn.
        var d = far * 0.995f;
        var c = cam.Position + (forward * d);
        var rx = right * (d * tanH * 1.05f);
        var uy = up * (d * tanV * 1.05f);
        Span<Vector3> corners = [ToGl(c - rx - uy), ToGl(c + rx - uy), ToGl(c + rx + uy), ToGl(c - rx + uy)];
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(m_Sky);
        Rlgl.DisableDepthMask();
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var p in corners)
        {
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndShaderMode();
    }

    private void DrawAllStatic(StaticGrid grid, int mask)
    {
        var keys = grid.BatchKeys;
        foreach (var item in grid.Items)
        {
            if ((mask & (1 << item.Layer)) == 0)
            {
                continue;
            }

            var (mesh, material) = keys[item.NearBatch];
            DrawOne(mesh, material, item.World);
        }
    }

    private void DrawBatch(InstanceBatch batch)
    {
        var gpu = Resources.Get(batch.Mesh);
        var material = batch.Material;
        if (batch.Count < 2 || !material.enableInstancing || !m_Instanced.IsValid)
        {
            for (var i = 0; i < batch.Count; i++)
            {
                DrawOne(batch.Mesh, material, batch.Matrices[i]);
            }

            return;
        }

        if (m_Instances.Length < batch.Count)
        {
            m_Instances = new Matrix4x4[Math.Max(batch.Count, m_Instances.Length * 2)];
        }

        var src = batch.Matrices;
        for (var i = 0; i < batch.Count; i++)
        {
            m_Instances[i] = ToGl(src[i]);
        }

        ApplyMaterial(m_Instanced, material);
        Raylib.DrawMeshInstanced(gpu, m_Instanced.Material, m_Instances, batch.Count);
        m_Stats.Objects += batch.Count;
        m_Stats.Triangles += batch.Count * batch.Mesh.TriangleCount;
        m_Stats.DrawCalls++;
    }

    private void DrawOne(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world)
    {
        var gpu = Resources.Get(mesh);
        ApplyMaterial(m_Lit, material);
        Raylib.DrawMesh(gpu, m_Lit.Material, ToGl(world));
        m_Stats.Objects++;
        m_Stats.Triangles += mesh.TriangleCount;
        m_Stats.DrawCalls++;
    }

    private void ApplyMaterial(LitShader shader, EngineMaterial material)
    {
        Texture2D? tex = material.mainTexture is { } t ? Resources.Get(t) : null;
        shader.SetMaterial(material.color, tex, material.textureScale, material.emission, material.shader?.IsLit ?? true);
    }

    public void Dispose()
    {
        Resources.Dispose();
        m_Lit.Dispose();
        m_Instanced.Dispose();
        m_Outlines.Dispose();
        Raylib.UnloadShader(m_Sky);
    }
}
