using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Services;

/// <summary>
/// A short line of text near the bottom of the screen that stays a moment, fades and goes (on the
/// real clock, so it also shows over a paused game). A new notice replaces the one showing.
/// </summary>
public sealed class ScreenNotice : Component
{
    public const float HoldSeconds = 2.2f;
    public const float FadeSeconds = 0.4f;

    private static ScreenNotice? s_Showing;
    private CanvasGroup m_Group = null!;
    private float m_Age;

    /// <summary>The notice on screen, if any.</summary>
    public static ScreenNotice? Showing => Singleton.Alive(s_Showing);

    public string Message { get; private set; } = string.Empty;

    public static ScreenNotice? Show(string message)
    {
        if (GameEngine.Current is null)
        {
            return null;
        }

        if (Showing is { } old)
        {
            Destroy(old.SceneObject);
        }

        var canvas = Ui.CreateCanvas("ScreenNotice", sortingOrder: 31000);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var back = Ui.CreateImage(canvas.SceneObject, "Backing", new Vector4(0.04f, 0.05f, 0.06f, 0.88f));
        back.raycastTarget = false;
        var width = Math.Max(360f, TextMetrics.Measure(message ?? string.Empty, 30f).X + 80f);
        back.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(width, 70f), new Vector2(0.5f, 0.5f));
        var label = Ui.CreateText(back.SceneObject, "Message", message ?? string.Empty, 30f, new Vector4(0.92f, 0.9f, 0.86f, 1f));
        label.rectTransform.Stretch(16f, 0f, 16f, 0f);
        label.wrap = false;

        var notice = canvas.SceneObject.AddComponent<ScreenNotice>();
        notice.m_Group = group;
        notice.Message = message ?? string.Empty;
        s_Showing = notice;
        return notice;
    }

    protected internal override void Update()
    {
        m_Age += Time.unscaledDeltaTime;
        if (m_Age > HoldSeconds)
        {
            m_Group.alpha = Math.Clamp(1f - ((m_Age - HoldSeconds) / FadeSeconds), 0f, 1f);
        }

        if (m_Age >= HoldSeconds + FadeSeconds)
        {
            Destroy(SceneObject);
        }
    }
}
