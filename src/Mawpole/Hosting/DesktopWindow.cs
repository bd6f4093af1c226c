using Mawpole.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Rendering;
using Raylib_cs;

namespace Mawpole.Hosting;

/// <summary>
/// The window with everything that draws into it or plays out of it: the GPU renderer, the UI
/// painter with its font, and the sound output.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private readonly RaylibAudioSink? m_Audio;

    private DesktopWindow(RaylibAudioSink? audio)
    {
        m_Audio = audio;
        Renderer = new GpuRenderer();
        Font = new FontText();
        TextMetrics.Measurer = Font;
        Painter = new UiPainter(Renderer.Resources, Font);
        AudioOutput.Sink = (Engine.Audio.IAudioSink?)audio ?? new SilentAudioSink();
    }

    public GpuRenderer Renderer { get; }

    public FontText Font { get; }

    public UiPainter Painter { get; }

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
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        return new DesktopWindow(withAudio ? RaylibAudioSink.Open() : null);
    }

    /// <summary>Hands the device whatever the mixer wrote this frame.</summary>
    public void PumpAudio() => m_Audio?.Pump();

    /// <summary>Draws the frame's list: cameras, then the UI on top. <paramref name="beforePresent"/> sees the finished picture.</summary>
    public void Draw(DrawList list, float time, Action? beforePresent = null)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Renderer.DrawWorld(list, w, h, time);
        Painter.Paint(list.Ui, w, h);
        if (beforePresent is not null)
        {
            Rlgl.DrawRenderBatchActive();
            beforePresent();
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        TextMetrics.Measurer = new ApproximateTextMeasurer();
        AudioOutput.Sink = new SilentAudioSink();
        m_Audio?.Dispose();
        Renderer.Dispose();
        Font.Dispose();
        Raylib.CloseWindow();
    }
}
