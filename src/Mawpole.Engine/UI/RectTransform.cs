using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. The anchors are fractions of the parent
/// (0,0 bottom-left, 1,1 top-right); when both anchors meet, <see cref="sizeDelta"/> is the size,
/// otherwise it is added to the stretched span. <see cref="anchoredPosition"/> moves the
/// <see cref="pivot"/> away from the anchors' reference point. Units are canvas units (Y up).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Scale about the pivot; children are laid out inside the scaled rectangle.</summary>
    public Vector2 scale = Vector2.One;

    /// <summary>Degrees counter-clockwise of this element's own drawing (children keep their layout).</summary>
    public float rotation;

    /// <summary>The parent element, if the parent object has one.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The canvas this element is drawn by: the nearest one above it (or on it).</summary>
    public Canvas? canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>Fixed size at one anchor point, with the pivot there too unless given.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, keeping the given margins in from each edge.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>This element's rectangle in canvas units, worked out through its parents.</summary>
    public CanvasRect canvasRect
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { } own)
            {
                return own.RootRect;
            }

            var parent = ParentRect;
            if (parent is null)
            {
                return Layout(this, new CanvasRect(0f, 0f, 0f, 0f), Vector2.One, out _);
            }

            var parentRect = parent.canvasRect;
            return Layout(this, parentRect, parent.AccumulatedScale(), out _);
        }
    }

    /// <summary>Size of the rectangle in canvas units.</summary>
    public Vector2 size => canvasRect.Size;

    /// <summary>The rectangle relative to the pivot, as a local rectangle reads.</summary>
    public CanvasRect rect
    {
        get
        {
            var r = canvasRect;
            return new CanvasRect(-pivot.X * r.Width, -pivot.Y * r.Height, r.Width, r.Height);
        }
    }

    /// <summary>The rectangle on screen, in pixels from the top-left (what the renderer draws).</summary>
    public UiRect screenRect
    {
        get
        {
            var c = canvas;
            return c is null ? default : c.ToScreen(canvasRect);
        }
    }

    /// <summary>
    /// The pivot on screen in pixels, from the bottom-left corner with Y up (screen coordinates as
    /// a camera maps world points). Setting it moves the element there.
    /// </summary>
    public Vector2 position
    {
        get
        {
            var c = canvas;
            if (c is null)
            {
                return Vector2.Zero;
            }

            var r = canvasRect;
            return (r.Min + (r.Size * pivot)) * c.scaleFactor;
        }
        set
        {
            var c = canvas;
            if (c is null || !float.IsFinite(value.X) || !float.IsFinite(value.Y) || c.scaleFactor <= 0f)
            {
                return;
            }

            var delta = (value - position) / c.scaleFactor;
            var s = ParentRect?.AccumulatedScale() ?? Vector2.One;
            anchoredPosition += new Vector2(s.X != 0f ? delta.X / s.X : 0f, s.Y != 0f ? delta.Y / s.Y : 0f);
        }
    }

    internal Vector2 AccumulatedScale()
    {
        var s = scale;
        for (var p = ParentRect; p is not null; p = p.ParentRect)
        {
            s *= p.scale;
        }

        return s;
    }

    /// <summary>
    /// Lays an element out in its parent's rectangle. <paramref name="parentScale"/> is the scale
    /// built up above it: offsets shrink and grow with it. Returns the rectangle and the scale for children.
    /// </summary>
    internal static CanvasRect Layout(RectTransform rt, CanvasRect parent, Vector2 parentScale, out Vector2 childScale)
    {
        var aMinX = parent.X + (rt.anchorMin.X * parent.Width);
        var aMaxX = parent.X + (rt.anchorMax.X * parent.Width);
        var aMinY = parent.Y + (rt.anchorMin.Y * parent.Height);
        var aMaxY = parent.Y + (rt.anchorMax.Y * parent.Height);
        var w = (aMaxX - aMinX) + (rt.sizeDelta.X * parentScale.X);
        var h = (aMaxY - aMinY) + (rt.sizeDelta.Y * parentScale.Y);
        var px = aMinX + ((aMaxX - aMinX) * rt.pivot.X) + (rt.anchoredPosition.X * parentScale.X);
        var py = aMinY + ((aMaxY - aMinY) * rt.pivot.Y) + (rt.anchoredPosition.Y * parentScale.Y);
        w *= rt.scale.X;
        h *= rt.scale.Y;
        childScale = parentScale * rt.scale;
        return new CanvasRect(px - (rt.pivot.X * w), py - (rt.pivot.Y * h), w, h);
    }
}
