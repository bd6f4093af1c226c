using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// Keeps the subtitle box low on the screen, clear of the on-screen controls and above the
/// banner, and tall enough for two lines at the chosen subtitle size, at any window size. A line
/// that would need a third line at that size is set a little smaller, just enough to take two.
/// While the map is open the box draws over the map panel (in its place low on the screen, above
/// the panel's button), so a line that came up just before is still read rather than half hidden.
/// </summary>
public sealed class SubtitleFit : Component
{
    /// <summary>The box's foot above the bottom of the screen, clear of the banner (canvas units).</summary>
    public const float Bottom = 110f;

    public const float SideMargin = 40f;

    /// <summary>Room kept between the box and any control beside it.</summary>
    public const float Gap = 24f;

    public const float MaxWidth = 1500f;

    public const float PadX = 40f;
    public const float PadY = 12f;

    public const int Lines = 2;

    /// <summary>Lines of a label stand this many font sizes apart (as the renderer sets them, a little over).</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The smallest a long line is set, as a share of the chosen size.</summary>
    public const float LeastShrink = 0.55f;

    public RectTransform box = null!;
    public Text label = null!;

    /// <summary>The on-screen controls the box keeps clear of (their canvas); found in the scene when not set.</summary>
    public Canvas? controls;

    private (string Text, float Scale, int W, int H, bool OverMap) m_Fitted;

    /// <summary>The map is open: the on-screen controls are hidden under it, so the box need not step aside for them.</summary>
    private bool m_OverMap;

    protected override void LateUpdate()
    {
        var panels = UIManager.Instance?.MapPanel is { IsAlive: true, ActiveSelf: true } map
            ? map.GetComponent<RectTransform>()?.canvas
            : null;
        var overMap = panels is not null;
        if (box.canvas is { } canvas)
        {
            canvas.sortingOrder = Math.Max(SubtitlesUi.SortingOrder, panels is null ? 0 : panels.sortingOrder + 1);
        }

        var key = (label.text, GameSettings.SubtitleScale, Screen.width, Screen.height, overMap);
        if (key != m_Fitted)
        {
            m_OverMap = overMap;
            Fit();
            m_Fitted = key;
        }
    }

    /// <summary>Places the box and sizes the label's font for the text it holds now.</summary>
    public void Fit()
    {
        var canvas = box.canvas;
        if (canvas is null)
        {
            return;
        }

        var size = canvas.size;
        var font = GameSettings.SubtitleBaseSize * GameSettings.SubtitleScale;
        var height = (Lines * LineHeight * font) + (2f * PadY);

        // The free stretch of the bottom band, between whatever controls stand in it.
        var left = SideMargin;
        var right = size.X - SideMargin;
        foreach (var r in ControlRects())
        {
            if (r.YMax < Bottom || r.Y > Bottom + height)
            {
                continue;
            }

            if (r.Center.X > size.X * 0.5f)
            {
                right = MathF.Min(right, r.X - Gap);
            }
            else
            {
                left = MathF.Max(left, r.XMax + Gap);
            }
        }

        var width = MathF.Max(200f, MathF.Min(MaxWidth, right - left));
        var x = Math.Clamp((size.X - width) * 0.5f, left, MathF.Max(left, right - width));
        box.anchorMin = box.anchorMax = Vector2.Zero;
        box.pivot = Vector2.Zero;
        box.anchoredPosition = new Vector2(x, Bottom);
        box.sizeDelta = new Vector2(width, height);

        var room = width - (2f * PadX);
        var least = font * LeastShrink;
        while (font > least && TextMetrics.WrapLines(label.text, font, room).Count > Lines)
        {
            font *= 0.96f;
        }

        label.fontSize = font;
        label.rectTransform.Stretch(PadX, PadY, PadX, PadY);
    }

    private IEnumerable<CanvasRect> ControlRects()
    {
        var c = controls ??= UIManager.Instance?.MobileControls;
        if (c is null || !c.IsAlive || m_OverMap)
        {
            yield break;
        }

        // Those shown only at times (the rifle's, the hand's) count as well, so the box does not jump.
        foreach (var child in c.SceneObject.Children)
        {
            if (child.GetComponent<Graphic>() is not null && child.GetComponent<RectTransform>() is { } rt)
            {
                yield return rt.canvasRect;
            }
        }
    }
}
