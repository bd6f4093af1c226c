using Mawpole.Game.ui;

namespace Mawpole.Game.core;

/// <summary>The subtitle a trigger volume shows when it fires: a thought of the player or a line of the story.</summary>
public sealed class MessageEvent
{
    public bool callMessage;

    /// <summary>Seconds the line takes to fade out.</summary>
    public float duration = 2f;

    /// <summary>Seconds before the line appears.</summary>
    public float startDelay;

    /// <summary>Seconds the line stays fully visible.</summary>
    public float endDelay = 3f;

    public string message = string.Empty;

    public void PopupMessage()
    {
        if (!callMessage)
        {
            return;
        }

        SubtitlesManager.Instance?.ShowSubtitle(message, duration, startDelay, endDelay, null);
    }
}
