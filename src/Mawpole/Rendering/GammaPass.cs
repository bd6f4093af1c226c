using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mawpole.Rendering;

/// <summary>
/// The player's brightness on the 3D view: after the cameras have drawn and before the UI paints,
/// the picture is copied and drawn back through a gamma curve, so the HUD and the menus keep their
/// colours. At 1.0 nothing is done.
/// </summary>
internal sealed unsafe partial class GammaPass : IDisposable
{
    private const uint Texture2D = 0x0DE1;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float gamma;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            finalColor = vec4(pow(max(c, vec3(0.0)), vec3(1.0 / gamma)), 1.0);
        }
        """;

    private readonly Shader m_Shader;
    private readonly int m_GammaLoc;
    private Texture2D m_Copy;

    public GammaPass()
    {
        m_Shader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, Fragment);
        m_GammaLoc = Raylib.GetShaderLocation(m_Shader, "gamma");
    }

    /// <summary>The gamma the last frame's 3D view was drawn with (1 when the pass had nothing to do).</summary>
    public float AppliedGamma { get; private set; } = 1f;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static partial void CopyTexSubImage2D(uint target, int level, int xoffset, int yoffset, int x, int y, int width, int height);

    /// <summary>Puts the 3D picture now on screen through the curve: above 1 lifts the dark, below 1 deepens it.</summary>
    public void Apply(float gamma)
    {
        AppliedGamma = 1f;
        if (!float.IsFinite(gamma) || MathF.Abs(gamma - 1f) < 0.005f || m_Shader.Id == 0)
        {
            return;
        }

        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (m_Copy.Id == 0 || m_Copy.Width != w || m_Copy.Height != h)
        {
            if (m_Copy.Id != 0)
            {
                Rlgl.UnloadTexture(m_Copy.Id);
            }

            m_Copy = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        Rlgl.DrawRenderBatchActive();
        BindTexture(Texture2D, m_Copy.Id);
        CopyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, w, h);
        BindTexture(Texture2D, 0);

        Raylib.SetShaderValue(m_Shader, m_GammaLoc, gamma, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(m_Shader);
        Rlgl.DisableColorBlend();

        // The copy is bottom-up, as GL reads the screen: drawn flipped it stands upright.
        Raylib.DrawTexturePro(m_Copy, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        AppliedGamma = gamma;
    }

    public void Dispose()
    {
        if (m_Copy.Id != 0)
        {
            Rlgl.UnloadTexture(m_Copy.Id);
        }

        Raylib.UnloadShader(m_Shader);
    }
}
