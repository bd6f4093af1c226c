using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. Colours are RGBA in 0..1; the canvas
/// multiplies in the alpha of enclosing canvas groups and the tint of a button that uses this
/// graphic, so tweens of <see cref="color"/> and a button's hover look never fight.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? m_Rect;

    public Vector4 color = Vector4.One;

    /// <summary>Takes the pointer (and blocks what lies under it) when true.</summary>
    public bool raycastTarget = true;

    public float alpha
    {
        get => color.W;
        set => color.W = value;
    }

    public RectTransform rectTransform
    {
        get
        {
            if (m_Rect is null || !m_Rect.IsAlive)
            {
                m_Rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }

            return m_Rect;
        }
    }

    /// <summary>The button whose state colours this graphic, if any.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>Adds this graphic's draw commands for its rectangle.</summary>
    internal abstract void Emit(UiDrawContext context, UiRect screen, Vector4 drawColor);

    /// <summary>
    /// The colour this graphic would be drawn with now: its own colour, the tint of its button and
    /// the alpha of the canvas groups above it.
    /// </summary>
    public Vector4 EffectiveColor
    {
        get
        {
            var c = color;
            if (TintSource is { IsAlive: true } s)
            {
                c *= s.CurrentTint;
            }

            c.W *= CanvasGroup.EffectiveAlpha(SceneObject);
            return c;
        }
    }
}
