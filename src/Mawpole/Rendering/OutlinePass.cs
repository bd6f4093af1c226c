using System.Numerics;
using Mawpole.Engine.Effects;
using Raylib_cs;
using EngineMesh = Mawpole.Engine.Rendering.Mesh;

namespace Mawpole.Rendering;

/// <summary>
/// Draws the rims of outlined objects after the world: each mesh once more as a shell pushed out
/// along its smoothed normals by a fixed number of pixels, only its far side drawn, so the shell
/// shows just outside the object's silhouette. A wide faint shell makes the halo, a narrow solid
/// one the rim. Unlit and unfogged, so it reads in the dark.
/// </summary>
internal sealed unsafe class OutlinePass : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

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
        Rlgl.SetCullFace(CullFront);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var d in draws)
        {
            if ((cullingMask & (1 << d.Layer)) == 0)
            {
                continue;
            }

            var shell = ShellOf(d.Mesh);
            var world = GpuRenderer.ToGl(d.World);
            if (d.Glow > 0f)
            {
                // The halo breathes between faint and fainter; the rim stays steady.
                var breath = d.Pulse > 0f ? 0.5f + (0.5f * MathF.Sin(time * d.Pulse * MathF.Tau)) : 1f;
                var halo = new Vector4(d.Color.X, d.Color.Y, d.Color.Z, d.Color.W * (0.18f + (0.17f * breath)));
                DrawShell(shell, world, d.Width + d.Glow, halo);
            }

            DrawShell(shell, world, d.Width, d.Color);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        Forget();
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
