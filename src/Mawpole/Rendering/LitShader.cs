using System.Numerics;
using Raylib_cs;

namespace Mawpole.Rendering;

/// <summary>A compiled lit program with its uniform locations and the material that draws with it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Vector4[] m_LightPos = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] m_LightDir = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] m_LightColor = new Vector4[ShaderSources.MaxLights];
    private readonly Vector2[] m_LightCone = new Vector2[ShaderSources.MaxLights];
    private readonly (Vector4 Pos, Vector4 Dir, Vector4 Color, Vector2 Cone)[] m_Frame = new (Vector4, Vector4, Vector4, Vector2)[ShaderSources.MaxLights];
    private readonly int m_ViewPos, m_Ambient, m_LightEnd, m_LightPosLoc, m_LightDirLoc, m_LightColorLoc, m_LightConeLoc;
    private readonly int m_FogColor, m_FogDensity, m_UvScale, m_Emission, m_Lit, m_ScreenSize, m_Vignette, m_Grain, m_Time;
    private Vector2 m_LastUvScale = new(-1f);
    private Vector3 m_LastEmission = new(-1f);
    private int m_LastLit = -1;
    private int m_FrameCount;
    private int m_LastMask = -1;

    public LitShader(string vertex, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, ShaderSources.LitFragment);
        if (instanced)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        m_ViewPos = Loc("viewPos");
        m_Ambient = Loc("ambient");
        m_LightEnd = Loc("lightEnd");
        m_LightPosLoc = Loc("lightPos");
        m_LightDirLoc = Loc("lightDir");
        m_LightColorLoc = Loc("lightColor");
        m_LightConeLoc = Loc("lightCone");
        m_FogColor = Loc("fogColor");
        m_FogDensity = Loc("fogDensity");
        m_UvScale = Loc("uvScale");
        m_Emission = Loc("emission");
        m_Lit = Loc("lit");
        m_ScreenSize = Loc("screenSize");
        m_Vignette = Loc("vignette");
        m_Grain = Loc("grain");
        m_Time = Loc("time");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;

    public Material Material;

    /// <summary>True when the program compiled (a broken driver falls back to the built-in shader).</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// The frame's lights, in the GL frame already and ordered by kind (w of the position: 0
    /// directional, 1 spot, 2 point); each draw then picks its own with <see cref="UseLights"/>.
    /// </summary>
    public void SetFrame(Vector3 eye, Vector3 ambient, ReadOnlySpan<(Vector4 Pos, Vector4 Dir, Vector4 Color, Vector2 Cone)> lights,
        Vector3 fogColor, float fogDensity, Vector2 screen, float vignette, float grain, float time)
    {
        m_FrameCount = Math.Min(lights.Length, ShaderSources.MaxLights);
        lights[..m_FrameCount].CopyTo(m_Frame);
        m_LastMask = -1;
        Raylib.SetShaderValue(Shader, m_ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_FogDensity, fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, m_ScreenSize, screen, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, m_Vignette, vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, m_Grain, grain, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, m_Time, time, ShaderUniformDataType.Float);
        m_LastLit = -1;
        m_LastUvScale = new Vector2(-1f);
        m_LastEmission = new Vector3(-1f);
    }

    /// <summary>
    /// Hands the program the frame's lights whose bits are set in <paramref name="mask"/>: each
    /// one costs every pixel of the draw, so a tree far from the fire does not pay for it.
    /// </summary>
    public void UseLights(int mask)
    {
        mask &= (1 << m_FrameCount) - 1;
        if (mask == m_LastMask)
        {
            return;
        }

        m_LastMask = mask;
        int n = 0, directionalEnd = 0, spotEnd = 0;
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
            var kind = (int)(pos.W + 0.5f);
            spotEnd = kind <= 1 ? n : spotEnd;
            directionalEnd = kind == 0 ? n : directionalEnd;
        }

        Span<int> end = [directionalEnd, spotEnd, n];
        Raylib.SetShaderValue(Shader, m_LightEnd, end, ShaderUniformDataType.IVec3);
        if (n > 0)
        {
            Raylib.SetShaderValueV(Shader, m_LightPosLoc, m_LightPos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, m_LightDirLoc, m_LightDir, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, m_LightColorLoc, m_LightColor, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, m_LightConeLoc, m_LightCone, ShaderUniformDataType.Vec2, n);
        }
    }

    /// <summary>Sets what differs between materials; uniforms are only sent when they change.</summary>
    public void SetMaterial(Vector4 color, Texture2D? texture, Vector2 uvScale, Vector3 emission, bool lit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuResources.ToColor(color);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (uvScale != m_LastUvScale)
        {
            Raylib.SetShaderValue(Shader, m_UvScale, uvScale, ShaderUniformDataType.Vec2);
            m_LastUvScale = uvScale;
        }

        if (emission != m_LastEmission)
        {
            Raylib.SetShaderValue(Shader, m_Emission, emission, ShaderUniformDataType.Vec3);
            m_LastEmission = emission;
        }

        var l = lit ? 1 : 0;
        if (l != m_LastLit)
        {
            Raylib.SetShaderValue(Shader, m_Lit, l, ShaderUniformDataType.Int);
            m_LastLit = l;
        }
    }

    public void Dispose()
    {
        // The material's maps belong to the default material; only the program is ours.
        Raylib.UnloadShader(Shader);
    }
}
