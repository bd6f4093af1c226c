using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>
/// A rectangle of colour, a texture or a render texture, optionally cut down by a fill amount
/// (horizontal, vertical or radial) for bars and timers.
/// </summary>
public sealed class Image : Graphic
{
    public Texture? texture;

    /// <summary>When set, shows what a camera drew into it (the map) instead of <see cref="texture"/>.</summary>
    public RenderTexture? renderTexture;

    /// <summary>Part of the texture shown, in 0..1 from its top-left.</summary>
    public UiRect uvRect = UiDrawCommand.FullUv;

    public UiFillMethod fillMethod = UiFillMethod.None;

    public float fillAmount = 1f;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Keeps the texture's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    internal override void Emit(UiDrawContext context, UiRect screen, Vector4 drawColor)
    {
        if (drawColor.W <= 0f || screen.Width <= 0f || screen.Height <= 0f)
        {
            return;
        }

        if (preserveAspect)
        {
            screen = FitAspect(screen);
        }

        if (context.Dissolve is { } dissolve)
        {
            dissolve.EmitImage(context, this, screen, drawColor);
            return;
        }

        var amount = Math.Clamp(float.IsFinite(fillAmount) ? fillAmount : 0f, 0f, 1f);
        if (fillMethod != UiFillMethod.None && amount <= 0f)
        {
            return;
        }

        var rotation = -rectTransform.rotation;
        if (renderTexture is not null)
        {
            context.List.Add(UiDrawCommand.RenderImage(screen, renderTexture, drawColor) with
            {
                Uv = uvRect,
                Rotation = rotation,
                Pivot = FlipPivot(rectTransform.pivot),
            });
            return;
        }

        if (texture is null && fillMethod == UiFillMethod.None && rotation == 0f)
        {
            context.List.AddRect(screen, drawColor);
            return;
        }

        context.List.Add(UiDrawCommand.Image(screen, texture, drawColor) with
        {
            Uv = uvRect,
            FillMethod = fillMethod,
            FillAmount = fillMethod == UiFillMethod.None ? 1f : amount,
            FillOrigin = fillOrigin,
            FillClockwise = fillClockwise,
            Rotation = rotation,
            Pivot = FlipPivot(rectTransform.pivot),
        });
    }

    private UiRect FitAspect(UiRect r)
    {
        float tw, th;
        if (renderTexture is not null)
        {
            (tw, th) = (renderTexture.Width * uvRect.Width, renderTexture.Height * uvRect.Height);
        }
        else if (texture is not null)
        {
            (tw, th) = (texture.Width * uvRect.Width, texture.Height * uvRect.Height);
        }
        else
        {
            return r;
        }

        if (tw <= 0f || th <= 0f)
        {
            return r;
        }

        var aspect = tw / th;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new UiRect(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new UiRect(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
    }

    /// <summary>Pivots are Y up in the layout, Y down on screen.</summary>
    internal static Vector2 FlipPivot(Vector2 p) => new(p.X, 1f - p.Y);
}
