using System.Numerics;
using System.Runtime.InteropServices;
using Mawpole.Engine.Effects;
using Raylib_cs;
using EngineMesh = Mawpole.Engine.Rendering.Mesh;

namespace Mawpole.Rendering;

/// <summary>
/// Draws the rims of outlined objects after the world: each mesh once more as a shell pushed out
/// along its smoothed normals by a fixed number of pixels. Where the window has a stencil, the
/// object's own visible pixels are marked first and the shells are drawn only outside them, each
/// pixel once, so the rim follows the silhouette alone; without one, only the shells' far sides
/// are drawn, which also leaves a rim (with some lines where parts overlap). A narrow solid shell
/// makes the rim, a wider faint one the halo. Unlit and unfogged, so it reads in the dark.
/// </summary>
internal sealed unsafe partial class OutlinePass : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private const uint GlStencilTest = 0x0B90;
    private const uint GlPolygonOffsetFill = 0x8037;
    private const uint GlStencilBufferBit = 0x00000400;
    private const uint GlAlways = 0x0207;
    private const uint GlEqual = 0x0202;
    private const uint GlKeep = 0x1E00;
    private const uint GlReplace = 0x1E01;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlStencil = 0x1802;
    private const uint GlStencilSize = 0x8217;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec2 screenSize;
        uniform float widthPx;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 dn = mvp * vec4(vertexNormal, 0.0);
            // Which way the normal runs on screen: the change of the projected point along it.
            vec2 dir = dn.xy * clip.w - clip.xy * dn.w;
            vec2 px = dir * screenSize;
            float len = length(px);
            vec2 off = len > 1e-6 ? px / len : vec2(0.0);
            clip.xy += off / screenSize * 2.0 * widthPx * clip.w;
            gl_Position = clip;
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 rimColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = rimColor;
        }
        """;

    private sealed class Shell
    {
        public Mesh Gpu;
        public int Version;
        public int LastUsed;
    }

    private readonly Shader m_Shader;
    private readonly int m_Screen, m_Width, m_Color;
    private readonly Material m_Material;
    private readonly Dictionary<EngineMesh, Shell> m_Shells = new(ReferenceEqualityComparer.Instance);
    private int m_Frame;
    private bool? m_Stencil;
    private int m_StencilFramebuffer = -1;

    public OutlinePass()
    {
        m_Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        m_Screen = Raylib.GetShaderLocation(m_Shader, "screenSize");
        m_Width = Raylib.GetShaderLocation(m_Shader, "widthPx");
        m_Color = Raylib.GetShaderLocation(m_Shader, "rimColor");
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
    }

    public bool IsValid => m_Shader.Id != 0 && m_Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draws the rims seen by a camera with <paramref name="cullingMask"/>; call inside its 3D mode, after the world.</summary>
    public void Draw(IReadOnlyList<OutlineDraw> draws, int cullingMask, Vector2 screen, float time)
    {
        m_Frame++;
        if (draws.Count == 0 || !IsValid)
        {
            Forget();
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(m_Shader, m_Screen, screen, ShaderUniformDataType.Vec2);
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Asked again when the picture drawn into changes (the window's, or a scaled view's).
        var framebuffer = Gl.DrawFramebuffer();
        if (m_Stencil is null || framebuffer != m_StencilFramebuffer)
        {
            m_Stencil = HasStencil();
            m_StencilFramebuffer = framebuffer;
        }
        if (m_Stencil == true)
        {
            DrawMasked(draws, cullingMask, time);
        }
        else
        {
            DrawFarSides(draws, cullingMask, time);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Forget();
    }

    /// <summary>Marks the objects' pixels in the stencil, then draws rim and halo around them only, each pixel once.</summary>
    private void DrawMasked(IReadOnlyList<OutlineDraw> draws, int cullingMask, float time)
    {
        Gl.Clear(GlStencilBufferBit);
        Gl.Enable(GlStencilTest);
        Gl.StencilMask(0xFF);

        // 1: where the object itself shows (in front of everything else), nudged forward so it wins the depth test.
        Gl.StencilFunc(GlAlways, 1, 0xFF);
        Gl.StencilOp(GlKeep, GlKeep, GlReplace);
        Rlgl.ColorMask(false, false, false, false);
        Gl.Enable(GlPolygonOffsetFill);
        Gl.PolygonOffset(-1f, -1f);
        foreach (var d in draws)
        {
            if (Seen(d, cullingMask))
            {
                DrawShell(ShellOf(d.Mesh), GpuRenderer.ToGl(d.World), 0f, Vector4.One);
            }
        }

        Gl.Disable(GlPolygonOffsetFill);
        Rlgl.ColorMask(true, true, true, true);

        // 2: the rim on untouched pixels, then 3: the halo on what is left.
        Gl.StencilFunc(GlEqual, 0, 0xFF);
        Gl.StencilOp(GlKeep, GlKeep, GlReplace);
        foreach (var d in draws)
        {
            if (Seen(d, cullingMask))
            {
                DrawShell(ShellOf(d.Mesh), GpuRenderer.ToGl(d.World), d.Width, d.Color);
            }
        }

        foreach (var d in draws)
        {
            if (Seen(d, cullingMask) && d.Glow > 0f)
            {
                DrawShell(ShellOf(d.Mesh), GpuRenderer.ToGl(d.World), d.Width + d.Glow, Halo(d, time));
            }
        }

        Gl.Disable(GlStencilTest);
    }

    /// <summary>Without a stencil: only the far side of each shell, which the object itself hides inside its outline.</summary>
    private void DrawFarSides(IReadOnlyList<OutlineDraw> draws, int cullingMask, float time)
    {
        Rlgl.SetCullFace(CullFront);
        foreach (var d in draws)
        {
            if (!Seen(d, cullingMask))
            {
                continue;
            }

            var shell = ShellOf(d.Mesh);
            var world = GpuRenderer.ToGl(d.World);
            if (d.Glow > 0f)
            {
                DrawShell(shell, world, d.Width + d.Glow, Halo(d, time));
            }

            DrawShell(shell, world, d.Width, d.Color);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
    }

    private static bool Seen(in OutlineDraw d, int cullingMask) => (cullingMask & (1 << d.Layer)) != 0;

    /// <summary>The halo breathes between faint and fainter; the rim stays steady.</summary>
    private static Vector4 Halo(in OutlineDraw d, float time)
    {
        var breath = d.Pulse > 0f ? 0.5f + (0.5f * MathF.Sin(time * d.Pulse * MathF.Tau)) : 1f;
        return new Vector4(d.Color.X, d.Color.Y, d.Color.Z, d.Color.W * (0.22f + (0.2f * breath)));
    }

    /// <summary>Whether the window's picture has stencil bits (asked once; unknown counts as none).</summary>
    private static bool HasStencil()
    {
        try
        {
            var get = (delegate* unmanaged<uint, uint, uint, int*, void>)Gl.GetProcAddress("glGetFramebufferAttachmentParameteriv"u8);
            if (get is null)
            {
                return false;
            }

            var bits = 0;
            get(GlDrawFramebuffer, GlStencil, GlStencilSize, &bits);
            return bits > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private void DrawShell(Mesh shell, Matrix4x4 world, float width, Vector4 color)
    {
        Raylib.SetShaderValue(m_Shader, m_Width, width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_Color, color, ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(shell, m_Material, world);
    }

    private Mesh ShellOf(EngineMesh mesh)
    {
        if (m_Shells.TryGetValue(mesh, out var s))
        {
            s.LastUsed = m_Frame;
            if (s.Version == mesh.Version)
            {
                return s.Gpu;
            }

            Raylib.UnloadMesh(s.Gpu);
        }
        else
        {
            s = new Shell();
            m_Shells[mesh] = s;
        }

        s.Gpu = Upload(mesh);
        s.Version = mesh.Version;
        s.LastUsed = m_Frame;
        return s.Gpu;
    }

    /// <summary>
    /// The mesh with one normal per corner position, the average of the faces meeting there, so a
    /// faceted box swells into a closed shell instead of splitting at its edges.
    /// </summary>
    private static Mesh Upload(EngineMesh src)
    {
        var n = src.VertexCount;
        var sums = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 2000f), (int)MathF.Round(p.Y * 2000f), (int)MathF.Round(p.Z * 2000f));
        var hasNormals = src.Normals.Length == n;
        for (var i = 0; i < n; i++)
        {
            var k = Key(src.Vertices[i]);
            sums[k] = sums.GetValueOrDefault(k) + (hasNormals ? src.Normals[i] : Vector3.UnitY);
        }

        var m = new Mesh(n, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nr = m.NormalsAs<Vector3>();
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < n; i++)
        {
            v[i] = src.Vertices[i];
            var s = sums[Key(src.Vertices[i])];
            nr[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitY;
        }

        var tris = src.Triangles;
        for (var i = 0; i < tris.Length; i++)
        {
            idx[i] = (ushort)tris[i];
        }

        Raylib.UploadMesh(ref m, false);
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        m.Vertices = null;
        m.Normals = null;
        return m;
    }

    /// <summary>Frees the shells of meshes not outlined for a while (a picked-up key, a left scene).</summary>
    private void Forget()
    {
        if (m_Frame % 600 != 0 || m_Shells.Count == 0)
        {
            return;
        }

        foreach (var (k, s) in m_Shells.Where(p => m_Frame - p.Value.LastUsed > 600).ToList())
        {
            Raylib.UnloadMesh(s.Gpu);
            m_Shells.Remove(k);
        }
    }

    /// <summary>The few GL calls the drawing layer does not offer, for the stencil.</summary>
    private static partial class Gl
    {
        [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
        public static partial void Enable(uint cap);

        [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
        public static partial void Disable(uint cap);

        [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
        public static partial void Clear(uint mask);

        [LibraryImport("libGL.so.1", EntryPoint = "glStencilFunc")]
        public static partial void StencilFunc(uint func, int reference, uint mask);

        [LibraryImport("libGL.so.1", EntryPoint = "glStencilOp")]
        public static partial void StencilOp(uint fail, uint depthFail, uint pass);

        [LibraryImport("libGL.so.1", EntryPoint = "glStencilMask")]
        public static partial void StencilMask(uint mask);

        [LibraryImport("libGL.so.1", EntryPoint = "glPolygonOffset")]
        public static partial void PolygonOffset(float factor, float units);

        [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
        private static partial void GetIntegerv(uint name, int* value);

        public static int DrawFramebuffer()
        {
            var id = 0;
            GetIntegerv(0x8CA6, &id);
            return id;
        }

        [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
        private static partial nint GetProcAddressArb(byte* name);

        public static nint GetProcAddress(ReadOnlySpan<byte> name)
        {
            Span<byte> z = stackalloc byte[name.Length + 1];
            name.CopyTo(z);
            z[^1] = 0;
            fixed (byte* p = z)
            {
                return GetProcAddressArb(p);
            }
        }
    }

    public void Dispose()
    {
        foreach (var s in m_Shells.Values)
        {
            Raylib.UnloadMesh(s.Gpu);
        }

        m_Shells.Clear();
        Raylib.UnloadShader(m_Shader);
    }
}
