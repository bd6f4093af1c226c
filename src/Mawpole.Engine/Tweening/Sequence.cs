/*
 * Lays tweens and callbacks on one timeline while it is being built, then plays them from a single
 * clock. Append, Join and Insert pass a tween through Adopt, which refuses unsuitable ones, and
 * Place, which records its start time and stretches Duration. Once running, Tween.Goto calls
 * Apply, which turns progress into a position in seconds, moves the children there and then fires
 * the callbacks that are due. Tweens must be added before the sequence starts.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline: appended ones run one after another,
/// joined ones run alongside the last appended, inserted ones start at a given time. The sequence
/// drives its children; they are no longer stepped on their own. Its easing is linear by default.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> m_Tweens = [];
    private readonly List<CallbackEntry> m_Callbacks = [];
    /// <summary>
    /// Where Join places its tween: the start of the last appended tween or interval, not its end.
    /// </summary>
    private float m_LastAppendAt;

    /// <summary>
    /// Duration starts at zero and grows with what is added. A non-linear ease would bend the whole
    /// timeline, on top of the children's own easings.
    /// </summary>
    public Sequence()
        : base(0f) => Ease = Ease.Linear;

    public int Count => m_Tweens.Count;

    /// <summary>Runs <paramref name="tween"/> after everything laid out so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween))
        {
            m_LastAppendAt = Duration;
            Place(Duration, tween);
        }

        return this;
    }

    /// <summary>Runs <paramref name="tween"/> at the same time as the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween))
        {
            Place(m_LastAppendAt, tween);
        }

        return this;
    }

    /// <summary>Starts <paramref name="tween"/> at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Adopt(tween))
        {
            Place(Math.Max(0f, atTime), tween);
        }

        return this;
    }

    /// <summary>
    /// A Join after this starts together with the pause. Append 1 s, pause 0.5 s, append 2 s: the
    /// second tween starts at 1.5 and Duration becomes 3.5.
    /// </summary>
    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f)
        {
            m_LastAppendAt = Duration;
            Duration += seconds;
        }

        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (callback is not null)
        {
            var at = float.IsFinite(atTime) ? Math.Max(0f, atTime) : 0f;
            m_Callbacks.Add(new CallbackEntry(at, callback));
            Duration = Math.Max(Duration, at);
        }

        return this;
    }

    private bool Adopt(Tween tween)
    {
        if (tween is null || tween == this)
        {
            return false;
        }

        if (tween.Parent is not null || tween.HasStarted || !tween.IsActive)
        {
            Log.Warning("A tween that already runs or belongs to a sequence cannot be added to another");
            return false;
        }

        if (HasStarted)
        {
            Log.Warning("A sequence cannot take new tweens once it has started");
            return false;
        }

        // An endless tween has an infinite FullDuration, which would make the sequence's Duration
        // infinite too.
        if (tween.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one cycle");
            tween.Loops = 1;
        }

        // With a parent set, Complete no longer kills the child, so it stays active.
        tween.Parent = this;
        return true;
    }

    private void Place(float at, Tween tween)
    {
        m_Tweens.Add(new Entry(at, tween));
        // FullDuration is read here once, so set the child's delay and loops before adding it.
        Duration = Math.Max(Duration, at + tween.FullDuration);
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float easedProgress)
    {
        var position = easedProgress * Duration;
        foreach (var e in m_Tweens)
        {
            if (!e.Tween.IsActive)
            {
                continue;
            }

            var local = position - e.At;
            // A child not yet reached is left alone, so it captures its start value only when its
            // turn comes. One already started still gets the negative time, which Goto clamps to
            // zero, putting it back at its start when a yoyo runs backwards.
            if (local < 0f && !e.Tween.HasStarted)
            {
                continue;
            }

            // The cap lets a child that a long frame skipped over still reach its end.
            e.Tween.Goto(Math.Min(local, e.Tween.FullDuration), forceEnd: false);
        }

        foreach (var c in m_Callbacks)
        {
            if (!c.Fired && position >= c.At)
            {
                // Marked before the call, so a callback that throws is logged and not run again on
                // the next step.
                c.Fired = true;
                try
                {
                    c.Callback();
                }
                catch (Exception ex)
                {
                    Log.Error($"Sequence callback failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                }
            }
        }
    }

    protected override void LoopRestarted()
    {
        // Other loop types leave fired callbacks fired, so these run once over all cycles.
        if (LoopType != LoopType.Restart)
        {
            return;
        }

        foreach (var c in m_Callbacks)
        {
            c.Fired = false;
        }

        foreach (var e in m_Tweens)
        {
            // HasStarted stays true, so the child replays from the start value it first captured.
            e.Tween.ResetForReplay();
        }

    }

    protected override void Killed()
    {
        foreach (var e in m_Tweens)
        {
            e.Tween.Kill();
        }
    }

    private readonly record struct Entry(float At, Tween Tween);

    private sealed class CallbackEntry(float at, Action callback)
    {
        public float At { get; } = at;

        public Action Callback { get; } = callback;

        public bool Fired { get; set; }
    }
}
