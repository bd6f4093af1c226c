using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>
/// A text label laid out in its element's rectangle. Sizes are canvas units (scaled with the
/// window). An outline or a drop shadow keeps it legible over a busy or bright background.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text = string.Empty;

    public float fontSize = 32f;

    public UiTextAlignment alignment = UiTextAlignment.MiddleCentre;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool wrap = true;

    public Vector4 outlineColor = new(0f, 0f, 0f, 0.9f);

    /// <summary>Outline in canvas units; 0 for none.</summary>
    public float outlineWidth;

    public Vector4 shadowColor = new(0f, 0f, 0f, 0.75f);

    /// <summary>Shadow offset in canvas units (Y up: negative drops it below); zero for none.</summary>
    public Vector2 shadowOffset;

    /// <summary>Size the text needs on one line per line break, in canvas units.</summary>
    public Vector2 preferredSize => TextMetrics.Measure(text ?? string.Empty, fontSize);

    internal override void Emit(UiDrawContext context, UiRect screen, Vector4 drawColor)
    {
        if (string.IsNullOrEmpty(text) || drawColor.W <= 0f)
        {
            return;
        }

        if (context.Dissolve is { } dissolve)
        {
            drawColor.W *= dissolve.Coverage;
            if (drawColor.W <= 0f)
            {
                return;
            }
        }

        var s = context.Scale;
        var outline = outlineWidth > 0f ? Math.Max(1f, outlineWidth * s) : 0f;
        // Fading text takes its dark edges down faster than its letters (as the square of its
        // alpha), so a half-faded pale line never leaves dark ghost letters over bright ground.
        // The outline's copies overlap and their alphas compound: each is made faint enough that
        // all of them together are only as dark as the whole outline at that strength.
        var edges = drawColor.W * drawColor.W;
        var oc = outlineColor;
        oc.W = FadedCopyAlpha(outlineColor.W, edges, UiDrawCommand.OutlineCopies);
        var sc = shadowColor;
        sc.W *= edges;
        context.List.Add(UiDrawCommand.Label(screen, text, fontSize * s, drawColor, alignment, wrap) with
        {
            OutlineColor = oc,
            OutlineThickness = outline,
            ShadowColor = sc,
            ShadowOffset = new Vector2(shadowOffset.X * s, -shadowOffset.Y * s),
            Rotation = -rectTransform.rotation,
            Pivot = Image.FlipPivot(rectTransform.pivot),
        });
    }

    /// <summary>
    /// Alpha of each of <paramref name="copies"/> overlapping copies so that together they cover
    /// <paramref name="fade"/> times what copies of alpha <paramref name="alpha"/> cover at full strength.
    /// </summary>
    public static float FadedCopyAlpha(float alpha, float fade, int copies)
    {
        if (fade >= 1f)
        {
            return alpha;
        }

        var full = 1f - MathF.Pow(1f - Math.Clamp(alpha, 0f, 1f), copies);
        return 1f - MathF.Pow(1f - (Math.Clamp(fade, 0f, 1f) * full), 1f / copies);
    }
}
