using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// One line of the player's thoughts or the story at a time, in the subtitle box: shown after a
/// delay, held, faded out, then an optional callback so callers can chain lines. A new line cuts
/// the fading one short (its callback runs at once). The newest manager takes the instance.
/// </summary>
public sealed class SubtitlesManager : Component
{
    private static ref SubtitlesManager? s_Instance => ref W.s_Instance;

    public static SubtitlesManager? Instance => Singleton.Alive(s_Instance);

    /// <summary>The subtitle box; its alpha is the whole box's visibility. Authored.</summary>
    public CanvasGroup subtitleGroup = null!;

    /// <summary>The label on the first child of the box, looked up at creation.</summary>
    public Text textPopup = null!;

    private int m_Waiting;

    /// <summary>No line is waiting to come up, and none is held or fading.</summary>
    public bool IsQuiet => m_Waiting == 0 && !Tweens.IsTweening(subtitleGroup, playingOnly: true);

    protected override void Awake()
    {
        Singleton.Overwrite(ref s_Instance, this);
        subtitleGroup.alpha = 0f;
        var box = subtitleGroup.SceneObject;
        textPopup = box.Children.Count > 0 ? box.Children[0].GetComponent<Text>()! : null!;
    }

    /// <summary>
    /// Shows <paramref name="message"/> after <paramref name="startDelay"/> seconds, holds it for
    /// <paramref name="endDelay"/>, fades it over <paramref name="duration"/>, then calls
    /// <paramref name="onComplete"/>. All in scaled game time.
    /// </summary>
    public void ShowSubtitle(string message, float duration, float startDelay, float endDelay, Action? onComplete)
    {
        // A line still up (held or fading) goes now, and its caller hears that it is done.
        Tweens.Complete(subtitleGroup);
        StartRoutine(SubtitleRoutine(message, duration, startDelay, endDelay, onComplete));
    }

    /// <summary>Stops everything and hides the box for the rest of the scene.</summary>
    public void DisableSubtitles()
    {
        if (Tweens.IsTweening(subtitleGroup, playingOnly: true))
        {
            StopAllRoutines();
            Tweens.Kill(subtitleGroup);
            m_Waiting = 0;
        }

        subtitleGroup.alpha = 0f;
        subtitleGroup.SceneObject.SetActive(false);
    }

    private IEnumerator SubtitleRoutine(string message, float duration, float startDelay, float endDelay, Action? onComplete)
    {
        m_Waiting++;
        yield return Wait.Seconds(startDelay);
        m_Waiting--;
        if (textPopup is not null)
        {
            textPopup.text = message ?? string.Empty;
        }

        subtitleGroup.alpha = 1f;
        subtitleGroup.TweenAlpha(0f, duration)
            .SetDelay(endDelay)
            .SetEase(Ease.OutExpo)
            .OnComplete(() => onComplete?.Invoke());
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public SubtitlesManager? s_Instance;
    }
}
