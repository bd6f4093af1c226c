using Mawpole.Audio;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Rendering;
using Mawpole.Rendering;
using Raylib_cs;

namespace Mawpole.Hosting;

/// <summary>
/// The window with everything that draws into it or plays out of it: the GPU renderer, the UI
/// painter with its font, and the sound output. It is the engine's host on the desktop: the game's
/// wishes for the cursor and full screen wait here until <see cref="DesktopHost"/> puts them on the
/// window after each frame, and the window's size is put back here before each.
/// </summary>
internal sealed class DesktopWindow : IDisposable, IGameHost
{
    private readonly RaylibAudioSink? m_Audio;
    private readonly SilentAudioSink m_Silent = new();
    private readonly System.Diagnostics.Stopwatch m_FrameClock = new();

    private DesktopWindow(RaylibAudioSink? audio)
    {
        m_Audio = audio;
        Renderer = new GpuRenderer();
        Gamma = new GammaPass();
        Font = new FontText();
        Painter = new UiPainter(Renderer.Resources, Font);
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    public bool FullScreen { get; set; }

    public int TargetFrameRate { get; set; } = -1;

    public ITextMeasurer TextMeasurer => Font;

    public IAudioSink AudioSink => (IAudioSink?)m_Audio ?? m_Silent;

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    public bool OpenAddress(string address) => Engine.Services.UrlOpener.StartBrowser(address);

    /// <summary>Puts the window's real size where the game reads it.</summary>
    public void FollowSize()
    {
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
    }

    public GpuRenderer Renderer { get; }

    /// <summary>The player's brightness, laid over the 3D view only.</summary>
    public GammaPass Gamma { get; }

    public FontText Font { get; }

    public UiPainter Painter { get; }

    /// <summary>Picks the Auto render scale from the frames' times; off for fixed-clock pictures, which Auto draws at full size.</summary>
    public AutoRenderScale? Auto { get; set; } = new();

    /// <summary>Milliseconds the last frame worked, from <see cref="BeginFrame"/> until its picture was drawn.</summary>
    public double LastWorkMs { get; private set; }

    /// <summary>Starts timing a frame: call before the engine's frame.</summary>
    public void BeginFrame() => m_FrameClock.Restart();

    /// <summary>Opens the window; null (with a message) when no display can be had.</summary>
    public static DesktopWindow? Open(int width, int height, bool vsync, bool resizable, bool withAudio)
    {
        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"No display could be opened for the window ({why}). Use --headless to run without one.");
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Mawpole");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No display could be opened for the window (is DISPLAY set?). Use --headless to run without one.");
            return null;
        }

        // Esc belongs to the game (pause, release the mouse), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Application.IsHeadless = false;
        return new DesktopWindow(withAudio ? RaylibAudioSink.Open() : null);
    }

    /// <summary>A sound device was opened; without one the game runs silent.</summary>
    public bool HasSound => m_Audio is not null;

    /// <summary>Hands the device whatever the mixer wrote this frame.</summary>
    public void PumpAudio() => m_Audio?.Pump();

    /// <summary>Draws the frame's list: cameras, then the UI on top. <paramref name="beforePresent"/> sees the finished picture.</summary>
    public void Draw(DrawList list, float time, Action? beforePresent = null)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var auto = RenderScale.IsAuto ? Auto : null;
        Renderer.Scale = RenderScale.IsAuto ? auto?.Scale ?? RenderScale.Max : RenderScale.Sanitize(RenderScale.Setting);
        Raylib.BeginDrawing();
        Renderer.DrawWorld(list, w, h, time);
        RenderScale.InUse = Renderer.Stats.ViewWidth > 0 ? Renderer.Scale : RenderScale.Max;
        Gamma.Apply(Game.ui.GameSettings.Brightness);
        Painter.Paint(list.Ui, w, h);
        // The software rasteriser draws when asked to finish: the time to here is the frame's work,
        // the wait for the display excluded. Finishing here also keeps the next frame's setup off
        // the rasteriser's threads while they draw this one, which costs less of the machine.
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        LastWorkMs = m_FrameClock.Elapsed.TotalMilliseconds;
        auto?.Next((float)LastWorkMs);

        if (beforePresent is not null)
        {
            Rlgl.DrawRenderBatchActive();
            beforePresent();
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        m_Audio?.Dispose();
        Renderer.Dispose();
        Painter.Dispose();
        Gamma.Dispose();
        Font.Dispose();
        Raylib.CloseWindow();
    }
}
