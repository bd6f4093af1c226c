using System.Numerics;
using Raylib_cs;

namespace Mawpole.Rendering;

/// <summary>
/// The 3D view drawn smaller than the window and scaled up to fill it. The vignette and the
/// film grain are laid on while scaling, at the window's own resolution, so a smaller view keeps
/// the fine grain of the full-size one.
/// </summary>
internal sealed unsafe class ScaledView : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 screenSize;
        uniform float vignette;
        uniform float grain;
        uniform float time;
        out vec4 finalColor;
        """ + ShaderSources.GrainHash + """
        void main()
        {
            vec3 color = texture(texture0, fragTexCoord).rgb;
            vec2 q = gl_FragCoord.xy / screenSize - 0.5;
            color *= 1.0 - vignette * dot(q, q) * 1.6;
            color += (hash(gl_FragCoord.xy + vec2(fract(time * 7.0) * 113.0, fract(time * 3.0) * 71.0)) - 0.5) * grain;
            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly Shader m_Shader;
    private readonly int m_Screen, m_Vignette, m_Grain, m_Time;
    private RenderTexture2D m_Target;
    private uint m_DepthStencil;

    public ScaledView()
    {
        m_Shader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, Fragment);
        m_Screen = Raylib.GetShaderLocation(m_Shader, "screenSize");
        m_Vignette = Raylib.GetShaderLocation(m_Shader, "vignette");
        m_Grain = Raylib.GetShaderLocation(m_Shader, "grain");
        m_Time = Raylib.GetShaderLocation(m_Shader, "time");
    }

    public int Width => m_Target.Texture.Width;

    public int Height => m_Target.Texture.Height;

    /// <summary>The view's size in pixels for a window and a scale: never under one pixel, never over the window.</summary>
    public static (int Width, int Height) SizeFor(int screenWidth, int screenHeight, float scale)
    {
        var s = Math.Clamp(scale, 0.01f, 1f);
        return (Math.Clamp((int)MathF.Round(screenWidth * s), 1, Math.Max(1, screenWidth)),
            Math.Clamp((int)MathF.Round(screenHeight * s), 1, Math.Max(1, screenHeight)));
    }

    /// <summary>Starts drawing into the view, made (again) at the size given.</summary>
    public void Begin(int width, int height)
    {
        if (m_Target.Id == 0 || m_Target.Texture.Width != width || m_Target.Texture.Height != height)
        {
            Free();
            Create(width, height);
        }

        Raylib.BeginTextureMode(m_Target);
    }

    /// <summary>Ends drawing into the view and scales it up over the whole window, with vignette and grain.</summary>
    public void End(int screenWidth, int screenHeight, float vignette, float grain, float time)
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(m_Shader, m_Screen, new Vector2(screenWidth, screenHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_Shader, m_Vignette, vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_Grain, grain, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(m_Shader, m_Time, time, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(m_Shader);

        // The view covers the window whole and is opaque: blending would only read back what it replaces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(m_Target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    private void Create(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);

        // Attaching the colour leaves no framebuffer bound.
        Rlgl.EnableFramebuffer(fbo);
        m_DepthStencil = GlNative.AttachDepthStencil(width, height);
        var depth = 0u;
        if (m_DepthStencil == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            // No packed depth and stencil here: depth alone, and the outline falls back to its far sides.
            GlNative.DeleteRenderbuffer(m_DepthStencil);
            m_DepthStencil = 0;
            depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

        Rlgl.DisableFramebuffer();
        m_Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth != 0 ? depth : m_DepthStencil, Width = width, Height = height, Mipmaps = 1 },
        };
        Raylib.SetTextureFilter(m_Target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(m_Target.Texture, TextureWrap.Clamp);
    }

    private void Free()
    {
        if (m_Target.Id == 0)
        {
            return;
        }

        // Unloading the framebuffer deletes its depth attachment too.
        Rlgl.UnloadFramebuffer(m_Target.Id);
        Rlgl.UnloadTexture(m_Target.Texture.Id);
        m_DepthStencil = 0;
        m_Target = default;
    }

    public void Dispose()
    {
        Free();
        Raylib.UnloadShader(m_Shader);
    }
}
