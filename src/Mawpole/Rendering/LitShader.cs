using System.Numerics;
using Raylib_cs;

namespace Mawpole.Rendering;

/// <summary>
/// The lit surface shading for one vertex stage (plain or instanced): a program per set of lights
/// (so many moonlike, spots and points, or none for unlit surfaces) with or without the vignette
/// and grain, built the first time a draw
/// needs it, each with its uniform locations and the values it was last sent. A draw sets its
/// material and lights, then <see cref="Bind"/> picks the program and sends only what changed.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private sealed class Program
    {
        public Shader Shader;
        public int TextureMean;
        public Vector4 TextureMean_ = new(-1f);
        public int ViewPos, Ambient, LightPos, LightDir, LightColor, LightCone, FogColor, FogDensity, UvScale, Emission, InvScreen, Vignette, Grain, GrainShift;
        public int Frame = -1;
        public int Mask = -1;
        public Vector2 UvScale_ = new(-1f);
        public Vector3 Emission_ = new(-1f);
    }

    private readonly bool m_Instanced;
    private readonly Dictionary<int, Program> m_Programs = [];
    private readonly Vector4[] m_LightPos = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] m_LightDir = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] m_LightColor = new Vector4[ShaderSources.MaxLights];
    private readonly Vector2[] m_LightCone = new Vector2[ShaderSources.MaxLights];
    private readonly (Vector4 Pos, Vector4 Dir, Vector4 Color, Vector2 Cone)[] m_Frame = new (Vector4, Vector4, Vector4, Vector2)[ShaderSources.MaxLights];
    private int m_FrameCount;
    private int m_FrameStamp;
    private Vector3 m_Eye, m_Ambient, m_FogColor;
    private float m_FogDensity, m_Vignette, m_Grain;
    private Vector2 m_InvScreen, m_GrainShift;
    private bool m_Post;

    // What the next draw asks for.
    private int m_Mask;
    private bool m_IsLit = true;
    private Vector2 m_UvScale = Vector2.One;
    private Vector4 m_TextureMean = Vector4.One;
    private bool m_Far;
    private Vector3 m_Emission;

    // The lights of the last mask gathered into slots, and how many of each kind.
    private int m_GatheredMask = -1;
    private int m_Lights, m_Directional, m_Spots;

    public LitShader(bool instanced)
    {
        m_Instanced = instanced;
        Material = Raylib.LoadMaterialDefault();

        // The night's usual set (moon and flashlight) is built now, which also tells whether GLSL works here.
        var probe = ProgramFor(1, 1, 0, lit: true, post: true, far: false);
        Material.Shader = probe.Shader;
        IsValid = probe.Shader.Id != 0 && probe.Shader.Id != Rlgl.GetShaderIdDefault();
    }

    public Material Material;

    /// <summary>True when the program compiled (a broken driver falls back to the built-in shader).</summary>
    public bool IsValid { get; }

    /// <summary>Programs built so far, one per set of lights met.</summary>
    public int ProgramCount => m_Programs.Count;

    /// <summary>
    /// The frame's lights, in the GL frame already and ordered by kind (w of the position: 0
    /// directional, 1 spot, 2 point); each draw then picks its own with <see cref="UseLights"/>.
    /// </summary>
    public void SetFrame(Vector3 eye, Vector3 ambient, ReadOnlySpan<(Vector4 Pos, Vector4 Dir, Vector4 Color, Vector2 Cone)> lights,
        Vector3 fogColor, float fogDensity, Vector2 screen, float vignette, float grain, float time)
    {
        m_FrameCount = Math.Min(lights.Length, ShaderSources.MaxLights);
        lights[..m_FrameCount].CopyTo(m_Frame);
        m_FrameStamp++;
        m_GatheredMask = -1;
        m_Eye = eye;
        m_Ambient = ambient;
        m_FogColor = fogColor;
        m_FogDensity = fogDensity;
        m_InvScreen = new Vector2(1f / MathF.Max(screen.X, 1f), 1f / MathF.Max(screen.Y, 1f));

        // The vignette's falloff and the grain's start are the same for every pixel of the frame: worked out once here.
        m_Vignette = vignette * 1.6f;
        m_Grain = grain;
        m_GrainShift = new Vector2(Fract(time * 7f) * 113f, Fract(time * 3f) * 71f);
        m_Post = vignette > 0f || grain > 0f;
    }

    /// <summary>
    /// The frame's lights whose bits are set in <paramref name="mask"/> light the next draw: each
    /// one costs every pixel of it, so a tree far from the fire does not pay for the fire.
    /// </summary>
    public void UseLights(int mask) => m_Mask = mask & ((1 << m_FrameCount) - 1);

    /// <summary>
    /// Whether the next draw lies wholly where the fog leaves little of it (see
    /// <see cref="GpuRenderer"/>): its texture then gives way to the texture's average texel,
    /// which costs its pixels nothing.
    /// </summary>
    public void UseFar(bool far) => m_Far = far;

    /// <summary>Sets what differs between materials for the next draw.</summary>
    /// <param name="textureMean">The texture's average texel, which stands in for it on far draws.</param>
    public void SetMaterial(Vector4 color, Texture2D? texture, Vector4 textureMean, Vector2 uvScale, Vector3 emission, bool lit)
    {
        m_TextureMean = texture is null ? Vector4.One : textureMean;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuResources.ToColor(color);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        m_UvScale = uvScale;
        m_Emission = emission;
        m_IsLit = lit;
    }

    /// <summary>The material to draw with: the program for the draw's lights, with whatever it had not been sent yet.</summary>
    public Material Bind()
    {
        if (m_Mask != m_GatheredMask)
        {
            Gather(m_Mask);
        }

        var p = m_IsLit
            ? ProgramFor(m_Directional, m_Spots, m_Lights - m_Spots - m_Directional, lit: true, m_Post, m_Far)
            : ProgramFor(0, 0, 0, lit: false, m_Post, m_Far);
        if (p.Frame != m_FrameStamp)
        {
            p.Frame = m_FrameStamp;
            p.Mask = -1;
            Raylib.SetShaderValue(p.Shader, p.ViewPos, m_Eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, m_Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, m_FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogDensity, m_FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.InvScreen, m_InvScreen, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.Shader, p.Vignette, m_Vignette, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Grain, m_Grain, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.GrainShift, m_GrainShift, ShaderUniformDataType.Vec2);
        }

        if (m_IsLit && p.Mask != m_Mask && m_Lights > 0)
        {
            Raylib.SetShaderValueV(p.Shader, p.LightPos, m_LightPos, ShaderUniformDataType.Vec4, m_Lights);
            Raylib.SetShaderValueV(p.Shader, p.LightDir, m_LightDir, ShaderUniformDataType.Vec4, m_Lights);
            Raylib.SetShaderValueV(p.Shader, p.LightColor, m_LightColor, ShaderUniformDataType.Vec4, m_Lights);
            Raylib.SetShaderValueV(p.Shader, p.LightCone, m_LightCone, ShaderUniformDataType.Vec2, m_Lights);
        }

        p.Mask = m_Mask;
        if (p.UvScale_ != m_UvScale)
        {
            Raylib.SetShaderValue(p.Shader, p.UvScale, m_UvScale, ShaderUniformDataType.Vec2);
            p.UvScale_ = m_UvScale;
        }

        if (m_Far && p.TextureMean_ != m_TextureMean)
        {
            Raylib.SetShaderValue(p.Shader, p.TextureMean, m_TextureMean, ShaderUniformDataType.Vec4);
            p.TextureMean_ = m_TextureMean;
        }

        if (p.Emission_ != m_Emission)
        {
            Raylib.SetShaderValue(p.Shader, p.Emission, m_Emission, ShaderUniformDataType.Vec3);
            p.Emission_ = m_Emission;
        }

        Material.Shader = p.Shader;
        return Material;
    }

    /// <summary>Puts the mask's lights into the first slots, kind by kind, and counts them.</summary>
    private void Gather(int mask)
    {
        m_GatheredMask = mask;
        int n = 0, directional = 0, spots = 0;
        for (var i = 0; i < m_FrameCount; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }

            var (pos, dir, color, cone) = m_Frame[i];
            m_LightPos[n] = pos;
            m_LightDir[n] = dir;
            m_LightColor[n] = color;
            m_LightCone[n] = cone;
            n++;
            switch ((int)(pos.W + 0.5f))
            {
                case 0:
                    directional++;
                    break;
                case 1:
                    spots++;
                    break;
            }
        }

        m_Lights = n;
        m_Directional = directional;
        m_Spots = spots;
    }

    private static float Fract(float x) => x - MathF.Floor(x);

    private Program ProgramFor(int directional, int spots, int points, bool lit, bool post, bool far)
    {
        var key = (lit ? directional | (spots << 4) | (points << 8) : 0xFFF) | (post ? 1 << 12 : 0) | (far ? 1 << 13 : 0);
        if (m_Programs.TryGetValue(key, out var p))
        {
            return p;
        }

        var shader = Raylib.LoadShaderFromMemory(LitProgramSource.Vertex(m_Instanced, directional, spots, points, lit, post, far),
            LitProgramSource.Fragment(directional, spots, points, lit, post, far));
        if (m_Instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        p = new Program
        {
            Shader = shader,
            ViewPos = Loc("viewPos"),
            Ambient = Loc("ambient"),
            LightPos = Loc("lightPos"),
            LightDir = Loc("lightDir"),
            LightColor = Loc("lightColor"),
            LightCone = Loc("lightCone"),
            FogColor = Loc("fogColor"),
            FogDensity = Loc("fogDensity"),
            UvScale = Loc("uvScale"),
            TextureMean = Loc("textureMean"),
            Emission = Loc("emission"),
            InvScreen = Loc("invScreen"),
            Vignette = Loc("vignette"),
            Grain = Loc("grain"),
            GrainShift = Loc("grainShift"),
        };
        m_Programs[key] = p;
        return p;
    }

    public void Dispose()
    {
        // The material's maps belong to the default material; only the programs are ours.
        foreach (var p in m_Programs.Values)
        {
            if (p.Shader.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib.UnloadShader(p.Shader);
            }
        }

        m_Programs.Clear();
    }
}
