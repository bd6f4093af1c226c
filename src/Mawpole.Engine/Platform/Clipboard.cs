using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform;

/// <summary>
/// The system clipboard. The desktop host plugs in <see cref="Backend"/>; without one (headless,
/// tests) the text is only kept here.
/// </summary>
public static class Clipboard
{
    /// <summary>Puts text on the real clipboard; set by the desktop host.</summary>
    public static Action<string>? Backend { get => W.Backend; set => W.Backend = value; }

    /// <summary>The last text put on the clipboard by the game.</summary>
    public static string? Text { get => W.Text; private set => W.Text = value; }

    public static void SetText(string text)
    {
        Text = text ?? string.Empty;
        try
        {
            Backend?.Invoke(Text);
        }
        catch (Exception e)
        {
            Log.Warning($"The clipboard could not be set: {e.Message}");
        }
    }

    public static void Clear() => Text = null;

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public Action<string>? Backend;
        public string? Text;
    }
}
