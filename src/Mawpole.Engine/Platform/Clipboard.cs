using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform;

/// <summary>
/// The system clipboard, through the running engine's host (the window's on the desktop; a
/// windowless host keeps the text to itself). The last text the game put there is kept here too.
/// </summary>
public static class Clipboard
{
    /// <summary>The last text put on the clipboard by the game.</summary>
    public static string? Text { get => W.Text; private set => W.Text = value; }

    public static void SetText(string text)
    {
        Text = text ?? string.Empty;
        try
        {
            EngineWorld.Current.Host.SetClipboard(Text);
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
        public string? Text;
    }
}
