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

    /// <summary>Marks far copies in an instance's light bits, above every light's own bit.</summary>
    private const int FarRun = 1 << 30;

    /// <summary>
    /// The share of a surface the fog leaves showing at the distance from which its texture gives
    /// way to its average texel: a quarter, where the texture's grain stays under a step of the
    /// picture's colours.
    /// </summary>
    private const float FarShare = 0.25f;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitShader m_Lit;
    private readonly LitShader m_Instanced;
    private readonly Shader m_Sky;
    private readonly int m_SkyEye, m_SkyColor, m_SkyFog, m_SkyMoon, m_SkyGlow, m_SkyScreen, m_SkyVignette, m_SkyGrain, m_SkyTime;
    private readonly VisibleSet m_Visible = new();
    private readonly ParticleRenderer m_Particles = new();
    private readonly OutlinePass m_Outlines = new();
    private readonly ScaledView m_Scaled = new();
    private readonly (Vector4, Vector4, Vector4, Vector2)[] m_Lights = new (Vector4, Vector4, Vector4, Vector2)[ShaderSources.MaxLights];
    private readonly (Vector3 Position, float Range)[] m_Reach = new (Vector3, float)[ShaderSources.MaxLights];
    private int m_LightCount;
    private int[] m_InstanceLights = new int[256];
    private float[] m_InstanceDistance = new float[256];
    private int[] m_InstanceOrder = new int[256];
    private readonly Comparison<int> m_ByLightsThenDistance;
    private Matrix4x4[] m_Instances = new Matrix4x4[256];
    private readonly List<(float Distance, InstanceBatch Batch, int Index)> m_Singles = [];
    private readonly List<(float Distance, InstanceBatch Batch)> m_Nearest = [];
    private RenderStats m_Stats;
    private bool m_Blending = true;
    private float m_FarShading = float.PositiveInfinity;
    private Vector3 m_Eye;

    public GpuRenderer()
    {
        m_ByLightsThenDistance = (a, b) => m_InstanceLights[a] != m_InstanceLights[b]
            ? m_InstanceLights[a].CompareTo(m_InstanceLights[b])
            : m_InstanceDistance[a].CompareTo(m_InstanceDistance[b]);
        m_Lit = new LitShader(instanced: false);
        m_Instanced = new LitShader(instanced: true);
        m_Sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        m_SkyEye = Raylib.GetShaderLocation(m_Sky, "eye");
        m_SkyColor = Raylib.GetShaderLocation(m_Sky, "skyColor");
        m_SkyFog = Raylib.GetShaderLocation(m_Sky, "fogColor");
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

    /// <summary>
    /// The share of the window's resolution the screen's cameras draw at (the UI is not affected);
    /// below 1 they draw into a smaller picture that is then scaled up.
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Draws the cameras of the list; the screen's picture is left for the UI to paint over.</summary>
    public void DrawWorld(DrawList list, int screenWidth, int screenHeight, float time)
    {
        Resources.BeginFrame();
        m_Stats.Clear();
        var (viewWidth, viewHeight) = ScaledView.SizeFor(screenWidth, screenHeight, Scale);
        var scaled = viewWidth < screenWidth || viewHeight < screenHeight;
        var screenCleared = false;
        foreach (var cam in list.Cameras)
        {
            if (cam.Target is { } target)
            {
                var rt = Resources.Get(target);
                Raylib.BeginTextureMode(rt);
                DrawCamera(list, cam, target.Width, target.Height, time, onScreen: false, postInShader: false);
                Raylib.EndTextureMode();
                target.FramesDrawn++;
            }
            else
            {
                if (!screenCleared)
                {
                    if (scaled)
                    {
                        m_Scaled.Begin(viewWidth, viewHeight);
                    }

                    GlNative.ClearAll(Color.Black);
                    screenCleared = true;
                }

                DrawCamera(list, cam, viewWidth, viewHeight, time, onScreen: true, postInShader: !scaled);
            }
        }

        if (!screenCleared)
        {
            GlNative.ClearAll(Color.Black);
        }
        else if (scaled)
        {
            m_Scaled.End(screenWidth, screenHeight, list.Environment.Vignette, list.Environment.FilmGrain, time);
        }

        m_Stats.ViewWidth = screenCleared ? viewWidth : 0;
    }

    /// <param name="postInShader">Vignette and grain in the surfaces' own shading; false where the scaled view lays them on instead.</param>
    private void DrawCamera(DrawList list, in CameraView cam, int width, int height, float time, bool onScreen, bool postInShader)
    {
        var env = list.Environment;
        var vignette = onScreen && postInShader ? env.Vignette : 0f;
        var grain = onScreen && postInShader ? env.FilmGrain : 0f;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky itself is drawn last, at the far plane, so only pixels nothing covers pay for it.
                GlNative.ClearAll(GpuResources.ToColor(new Vector4(env.FogColor, 1f)));
                break;
            case CameraClearFlags.SolidColor:
                GlNative.ClearAll(GpuResources.ToColor(cam.BackgroundColor));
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

        var lights = CollectLights(list, cam.Frustum(far), cam.CullingMask);
        var screen = new Vector2(width, height);
        var fogDensity = fogged ? env.FogDensity : 0f;
        m_FarShading = Naive || !fogged ? float.PositiveInfinity : env.FogDistance(FarShare);
        m_Eye = eye;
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
            DrawOne(mesh, d.Material, d.World, Naive ? -1 : LightsReaching(d.Center, d.Radius), !Naive && dist - d.Radius > m_FarShading);
        }

        // Blending back on for what is drawn over the solid world.
        Blend(true);
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(list, cam, width, height, far, vignette, grain, time);
        }

        m_Particles.Draw(Resources, cam, env, far, fogged);
        m_Stats.Particles += m_Particles.Drawn;

        // Rims go over the sky too: a selected oar against the night must still show its edge.
        if (onScreen)
        {
            // Rim widths are the window's pixels, whatever size the view is drawn at.
            m_Outlines.Draw(OutlineSystem.Current, cam.CullingMask, screen * (1f / Math.Clamp(Scale, 0.01f, 1f)), time);
        }

        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>
    /// Instanced copies first (trees and rocks stand in front of most of the ground), the batch
    /// with the nearest copy first, then single meshes such as terrain chunks nearest first, so
    /// what is hidden is turned away by the depth test before it is shaded.
    /// </summary>
    private void DrawVisible(Vector3 eye)
    {
        m_Singles.Clear();
        m_Nearest.Clear();
        foreach (var batch in m_Visible.Batches)
        {
            if (batch.Count >= 2 && batch.Material.enableInstancing)
            {
                var nearest = float.PositiveInfinity;
                var m = batch.Matrices;
                for (var i = 0; i < batch.Count; i++)
                {
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(m[i].Translation, eye));
                }

                m_Nearest.Add((nearest, batch));
                continue;
            }

            for (var i = 0; i < batch.Count; i++)
            {
                var c = Vector3.Transform(batch.Mesh.Bounds.Center, batch.Matrices[i]);
                m_Singles.Add((Vector3.DistanceSquared(c, eye), batch, i));
            }
        }

        m_Nearest.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, batch) in m_Nearest)
        {
            DrawBatch(batch, eye);
        }

        m_Singles.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, batch, i) in m_Singles)
        {
            DrawOne(batch.Mesh, batch.Material, batch.Matrices[i]);
        }
    }

    /// <summary>
    /// The lights that can reach anything in view, moonlike first, then spots, then points, the
    /// order the lit program loops over them in.
    /// </summary>
    private ReadOnlySpan<(Vector4 Pos, Vector4 Dir, Vector4 Color, Vector2 Cone)> CollectLights(DrawList list, in Frustum view, int cullingMask)
    {
        var n = 0;
        foreach (var l in list.Lights)
        {
            if (n == m_Lights.Length)
            {
                break;
            }

            if ((l.CullingMask & cullingMask) == 0)
            {
                continue;
            }

            if (l.Type != LightType.Directional && !view.IntersectsSphere(l.Position, l.Range))
            {
                continue;
            }

            var kind = l.Type switch { LightType.Directional => 0f, LightType.Spot => 1f, _ => 2f };
            var at = n;
            while (at > 0 && m_Lights[at - 1].Item1.W > kind)
            {
                m_Lights[at] = m_Lights[at - 1];
                m_Reach[at] = m_Reach[at - 1];
                at--;
            }

            m_Lights[at] = (
                new Vector4(ToGl(l.Position), kind),
                new Vector4(Vector3.Normalize(ToGl(l.Direction)), l.Range),
                new Vector4(l.Color, 1f),
                new Vector2(l.CosInner, l.CosOuter));
            m_Reach[at] = (l.Position, l.Type == LightType.Directional ? float.PositiveInfinity : l.Range);
            n++;
        }

        m_LightCount = n;
        return m_Lights.AsSpan(0, n);
    }

    /// <summary>The frame's lights (as bits) whose range reaches a sphere: the moon always, a lamp only near enough.</summary>
    private int LightsReaching(Vector3 center, float radius)
    {
        var mask = 0;
        for (var i = 0; i < m_LightCount; i++)
        {
            var (pos, range) = m_Reach[i];
            var reach = range + radius;
            if (float.IsPositiveInfinity(range) || Vector3.DistanceSquared(pos, center) < reach * reach)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>Centre and radius of a mesh's bounds placed by <paramref name="world"/>.</summary>
    private static (Vector3 Center, float Radius) Sphere(EngineMesh mesh, in Matrix4x4 world)
    {
        var b = mesh.Bounds;
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return (Vector3.Transform(b.Center, world), b.Extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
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

        var right = Vector3.Transform(Vector3.UnitX, cam.Rotation);
        var up = cam.Up;
        var forward = cam.Forward;
        var tanV = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanH = tanV * width / height;
        Raylib.SetShaderValue(m_Sky, m_SkyEye, ToGl(cam.Position), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyColor, env.SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Sky, m_SkyFog, env.FogColor, ShaderUniformDataType.Vec3);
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
            DrawOne(mesh, material, item.World, -1, far: false);
        }
    }

    /// <summary>
    /// Draws a batch's copies nearest first, so the depth test turns away what they hide before it
    /// is shaded, in one instanced draw per set of lights that reach them.
    /// </summary>
    private void DrawBatch(InstanceBatch batch, Vector3 eye)
    {
        var gpu = Resources.Get(batch.Mesh, out var opaque);
        var material = batch.Material;
        var n = batch.Count;
        if (n < 2 || !material.enableInstancing || !m_Instanced.IsValid)
        {
            for (var i = 0; i < n; i++)
            {
                DrawOne(batch.Mesh, material, batch.Matrices[i]);
            }

            return;
        }

        if (m_Instances.Length < n)
        {
            var size = Math.Max(n, m_Instances.Length * 2);
            m_Instances = new Matrix4x4[size];
            m_InstanceLights = new int[size];
            m_InstanceDistance = new float[size];
            m_InstanceOrder = new int[size];
        }

        var src = batch.Matrices;
        for (var i = 0; i < n; i++)
        {
            var (center, radius) = Sphere(batch.Mesh, src[i]);
            var distance = Vector3.Distance(center, eye);

            // Far copies make a run of their own (the bit above the lights'), drawn after the near ones.
            m_InstanceLights[i] = LightsReaching(center, radius) | (distance - radius > m_FarShading ? FarRun : 0);
            m_InstanceDistance[i] = distance * distance;
            m_InstanceOrder[i] = i;
        }

        var lights = m_InstanceLights;
        m_InstanceOrder.AsSpan(0, n).Sort(m_ByLightsThenDistance);
        for (var i = 0; i < n; i++)
        {
            m_Instances[i] = ToGl(src[m_InstanceOrder[i]]);
        }

        Blend(!(ApplyMaterial(m_Instanced, material) && opaque));
        var start = 0;
        fixed (Matrix4x4* all = m_Instances)
        {
            while (start < n)
            {
                var mask = lights[m_InstanceOrder[start]];
                var end = start + 1;
                while (end < n && lights[m_InstanceOrder[end]] == mask)
                {
                    end++;
                }

                m_Instanced.UseLights(mask);
                m_Instanced.UseFar((mask & FarRun) != 0);
                Raylib.DrawMeshInstanced(gpu, m_Instanced.Bind(), all + start, end - start);
                m_Stats.DrawCalls++;
                start = end;
            }
        }

        m_Stats.Objects += n;
        m_Stats.Triangles += n * batch.Mesh.TriangleCount;
    }

    private void DrawOne(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world)
    {
        var (center, radius) = Sphere(mesh, world);
        DrawOne(mesh, material, world, LightsReaching(center, radius), Vector3.Distance(center, m_Eye) - radius > m_FarShading);
    }

    private void DrawOne(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world, int lights, bool far)
    {
        var gpu = Resources.Get(mesh, out var opaque);
        Blend(!(ApplyMaterial(m_Lit, material) && opaque));
        m_Lit.UseLights(lights);
        m_Lit.UseFar(far);
        Raylib.DrawMesh(gpu, m_Lit.Bind(), ToGl(world));
        m_Stats.Objects++;
        m_Stats.Triangles += mesh.TriangleCount;
        m_Stats.DrawCalls++;
    }

    /// <returns>Whether the material is opaque: full alpha in its colour and its texture.</returns>
    private bool ApplyMaterial(LitShader shader, EngineMaterial material)
    {
        var opaque = true;
        var mean = Vector4.One;
        Texture2D? tex = material.mainTexture is { } t ? Resources.Get(t, out opaque, out mean) : null;
        shader.SetMaterial(material.color, tex, mean, material.textureScale, material.emission, material.shader?.IsLit ?? true);
        return opaque && GpuResources.ToColor(material.color).A == 255;
    }

    /// <summary>
    /// Blending on or off for the draws that follow. Opaque surfaces go without it: blended, the
    /// software rasteriser reads back every pixel it shades only to keep none of it.
    /// </summary>
    private void Blend(bool on)
    {
        if (on == m_Blending)
        {
            return;
        }

        m_Blending = on;
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    public void Dispose()
    {
        Resources.Dispose();
        m_Lit.Dispose();
        m_Instanced.Dispose();
        m_Outlines.Dispose();
        m_Scaled.Dispose();
        Raylib.UnloadShader(m_Sky);
    }
}
