namespace Mawpole.Engine.Core;

/// <summary>
/// The host of a run without a window (tests, bots, benchmarks, --headless): a 1280x720 screen
/// that is only numbers, an approximate text measure, a mix that goes nowhere on the same clock,
/// a clipboard kept here, and addresses recorded rather than opened.
/// </summary>
public sealed class WindowlessHost : IGameHost
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    public bool FullScreen { get; set; }

    public int TargetFrameRate { get; set; } = -1;

    public ITextMeasurer TextMeasurer { get; } = new ApproximateTextMeasurer();

    public IAudioSink AudioSink { get; } = new NullAudioSink();

    /// <summary>The last text put on this host's clipboard.</summary>
    public string? ClipboardText { get; private set; }

    public void SetClipboard(string text) => ClipboardText = text;

    public bool OpenAddress(string address)
    {
        Log.Info($"Open URL (recorded): {address}");
        return true;
    }
}
