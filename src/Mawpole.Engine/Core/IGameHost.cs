namespace Mawpole.Engine.Core;

/// <summary>
/// What the engine is given by whatever runs it: the window (its size, the cursor, full screen),
/// the clipboard, the measure of text, where the mix goes, the browser, the frame-rate target. The
/// desktop gives its Raylib window; tests, bots and headless runs a <see cref="WindowlessHost"/>.
/// The game reaches it through <see cref="Screen"/>, <see cref="Application"/>,
/// TextMetrics, Clipboard and UrlOpener; the host is the
/// one owner of what it answers, and the engine never asks the window behind it.
/// </summary>
public interface IGameHost
{
    /// <summary>The drawing area in pixels; a window puts its real size back each frame.</summary>
    int Width { get; set; }

    int Height { get; set; }

    /// <summary>True while the mouse is captured for looking.</summary>
    bool CursorLocked { get; set; }

    bool CursorVisible { get; set; }

    bool FullScreen { get; set; }

    /// <summary>Frames per second the host aims for; -1 leaves it to vsync.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Measures text as the host draws it.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Where the engine's mix goes.</summary>
    IAudioSink AudioSink { get; }

    /// <summary>Puts text on the system clipboard, where there is one.</summary>
    void SetClipboard(string text);

    /// <summary>Hands a checked http(s) address to the browser; false when nothing took it.</summary>
    bool OpenAddress(string address);
}
