using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tweening;

/// <summary>
/// Making and finding tweens. A tween made here starts on its own: it is stepped from the next
/// frame on until it completes or is killed. Kill and complete by target act on the tweens whose
/// <see cref="Tween.Target"/> is that object (the shortcut methods set it to what they animate).
/// </summary>
public static class Tweens
{
    /// <summary>Easing of a new tween unless it sets its own.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(getter, setter, endValue, duration, MathX.LerpUnclamped));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, endValue, duration, Vector2.Lerp));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, endValue, duration, Vector3.Lerp));

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Register(new Tweener<Vector4>(getter, setter, endValue, duration, Vector4.Lerp));

    /// <summary>Rotations take the short way round (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new Tweener<Quaternion>(getter, setter, endValue, duration, static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t))));

    /// <summary>A tween of nothing that only runs its callbacks: a delayed call on the tween clock.</summary>
    public static Tweener<float> DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var holder = 0f;
        var t = To(() => holder, v => holder = v, 1f, 0f);
        t.Delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        t.IgnoreTimeScale = ignoreTimeScale;
        t.m_OnComplete = callback;
        return t;
    }

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>A tween made by hand (a custom subclass) joins the running ones.</summary>
    public static T Register<T>(T tween)
        where T : Tween
    {
        GameEngine.Current?.GetSystem<TweenSystem>().Add(tween);
        return tween;
    }

    /// <summary>Running tweens (not inside sequences) whose target or id is <paramref name="targetOrId"/>.</summary>
    public static List<Tween> Of(object targetOrId)
    {
        var list = new List<Tween>();
        if (targetOrId is null || GameEngine.Current?.FindSystem<TweenSystem>() is not { } system)
        {
            return list;
        }

        foreach (var t in system.Running)
        {
            if (t.IsActive && t.Parent is null && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId)))
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>
    /// Whether a tween of this target or id is alive; with <paramref name="playingOnly"/>, only one
    /// that is not paused (a tween still in its delay counts as playing).
    /// </summary>
    public static bool IsTweening(object targetOrId, bool playingOnly = false)
    {
        foreach (var t in Of(targetOrId))
        {
            if (!playingOnly || t.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills the tweens of this target or id; with <paramref name="complete"/> they jump to their end and complete first.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        var found = Of(targetOrId);
        foreach (var t in found)
        {
            t.Kill(complete);
        }

        return found.Count;
    }

    /// <summary>Completes (end state, completion callback) and kills the tweens of this target or id.</summary>
    public static int Complete(object targetOrId) => Kill(targetOrId, complete: true);

    public static void KillAll() => GameEngine.Current?.FindSystem<TweenSystem>()?.KillAll();

    /// <summary>Tweens alive and stepped by the system.</summary>
    public static int RunningCount => GameEngine.Current?.FindSystem<TweenSystem>()?.Count ?? 0;

    /// <summary>True for a target that was destroyed: its tweens end silently.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        Transform tr => !tr.SceneObject.IsAlive,
        _ => false,
    };
}
