/*
 * Builds tweens whose closures read and write a UI component's fields, so the component itself
 * holds the animated value. Each is registered with the running tweens, then given its component
 * as target, which lets Tweens.Kill and Tweens.Of find it. Nothing here stops two tweens from
 * writing the same field.
 */
using System.Numerics;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Tweening;

/// <summary>Tweens of UI elements; their target is the component they animate.</summary>
public static class UiTweens
{
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        Tweens.To(() => group.alpha, v => group.alpha = v, endValue, duration).SetTarget(group);

    /// <summary>
    /// Writes only W, so red, green and blue stay free for other code to change meanwhile.
    /// </summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        Tweens.To(() => graphic.color.W, v => graphic.color.W = v, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// Interpolates all four channels, alpha included, so it competes with a TweenAlpha running on
    /// the same graphic.
    /// </summary>
    public static Tweener<Vector4> TweenColor(this Graphic graphic, Vector4 endValue, float duration) =>
        Tweens.To(() => graphic.color, v => graphic.color = v, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// Shows only if fillMethod is not None; Image clamps the amount to 0..1 when drawing.
    /// </summary>
    public static Tweener<float> TweenFill(this Image image, float endValue, float duration) =>
        Tweens.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration).SetTarget(image);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, endValue, duration).SetTarget(rect);

    /// <summary>
    /// Shares its target with TweenAnchorPos and ShakeAnchorPos, so killing by this rect ends those
    /// too.
    /// </summary>
    public static Tweener<Vector2> TweenScale(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.scale, v => rect.scale = v, endValue, duration).SetTarget(rect);

    /// <summary>Shakes the anchored position and brings it back (see <see cref="ShakeTweener"/>).</summary>
    public static ShakeTweener ShakeAnchorPos(this RectTransform rect, float duration, float strength = 100f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Register(new ShakeTweener(
            () => new Vector3(rect.anchoredPosition, 0f),
            v => rect.anchoredPosition = new Vector2(v.X, v.Y),
            duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut, planar: true)).SetTarget(rect);
}
