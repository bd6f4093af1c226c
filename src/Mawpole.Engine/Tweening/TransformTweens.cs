/*
 * Wraps a transform's position, rotation and scale as tweens. The plain ones hand a getter and a
 * setter closure to Tweens.To, while the shake registers a ShakeTweener. The transform becomes the
 * target, so Tween.Goto ends the tween without completing once the transform is gone.
 */
using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tweening;

/// <summary>Tweens of a transform's placement; their target is the transform.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, endValue, duration).SetTarget(transform);

    /// <summary>
    /// ShakeLocalPosition writes the same property, as its captured origin plus an offset, so
    /// running both at once makes them overwrite each other instead of adding up.
    /// </summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion endValue, float duration) =>
        Tweens.To(() => transform.Rotation, v => transform.Rotation = v, endValue, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion endValue, float duration) =>
        Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, endValue, duration).SetTarget(transform);

    /// <summary>
    /// Reads and writes LocalScale, so endValue is a local scale despite the shorter name.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetTarget(transform);

    /// <summary>Shakes the local position and brings it back (see <see cref="ShakeTweener"/>).</summary>
    public static ShakeTweener ShakeLocalPosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Register(new ShakeTweener(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, planar: false)).SetTarget(transform);
}
