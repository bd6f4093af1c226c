using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tweening;

/// <summary>
/// A value changing over time: it waits out its delay, captures where it starts, then moves to its
/// end over its duration with an easing, possibly looping, and calls back when done. Tweens are
/// stepped by <see cref="TweenSystem"/> at frame step 8 and killed when done; a tween whose target
/// (a component, scene object or transform) is destroyed is killed silently, without completing.
/// Settings are chained through <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private bool m_Started;
    private bool m_Completed;
    private int m_Loop;

    internal Action? m_OnStart;
    internal Action? m_OnUpdate;
    internal Action? m_OnStepComplete;
    internal Action? m_OnComplete;
    internal Action? m_OnKill;

    protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        CreatedFrame = Time.frameCount;
    }

    /// <summary>What this tween acts on; kill and complete by target go through it.</summary>
    public object? Target { get; internal set; }

    /// <summary>An optional key to find the tween by, besides its target.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds before the tween starts; counted on the tween's own clock.</summary>
    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Tweens.DefaultEase;

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>True: runs on the real clock, also while the game is paused.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Seconds on the tween's clock since it was created, delay included.</summary>
    public float Elapsed { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>False once killed (a completed tween is killed right after completing).</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Alive and not paused; its delay counts as playing.</summary>
    public bool IsPlaying => IsActive && !IsPaused && !m_Completed;

    public bool IsComplete => m_Completed;

    /// <summary>Past its delay: start values have been captured.</summary>
    public bool HasStarted => m_Started;

    public int CompletedLoops => m_Completed && Loops > 0 ? Loops : m_Loop;

    /// <summary>The sequence that owns this tween, if any; such a tween is driven by it, not by the system.</summary>
    public Sequence? Parent { get; internal set; }

    internal int CreatedFrame { get; set; }

    /// <summary>Delay plus all cycles; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>Captures the start state (the current value) when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for eased progress (0 = start, 1 = end; back easings overshoot).</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>A new cycle of a looping tween begins.</summary>
    protected virtual void LoopRestarted()
    {
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Ends the tween now: without <paramref name="complete"/> the value stays where it is and nothing completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        IsActive = false;
        Killed();
        Callback(m_OnKill);
    }

    /// <summary>Called once when the tween is killed (a sequence passes it on to its children).</summary>
    protected virtual void Killed()
    {
    }

    /// <summary>Jumps to the end state now, calls the completion callback and kills the tween.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (!m_Completed)
        {
            if (Loops < 0)
            {
                // An endless tween completes at the end of its current cycle.
                Goto(Delay + (Duration * (m_Loop + 1)), forceEnd: true);
            }
            else
            {
                Goto(FullDuration, forceEnd: true);
            }
        }

        if (Parent is null)
        {
            Kill();
        }
    }

    /// <summary>Moves the tween's clock forward; returns false once it is over or killed.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive)
        {
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        Goto(Elapsed + dt, forceEnd: false);
        if (m_Completed && IsActive)
        {
            Kill();
        }

        return IsActive;
    }

    /// <summary>Places the tween at a time on its own clock (delay included) and applies the value.</summary>
    internal void Goto(float time, bool forceEnd)
    {
        if (!IsActive)
        {
            return;
        }

        if (Tweens.IsGone(Target))
        {
            IsActive = false;
            return;
        }

        Elapsed = float.IsFinite(time) ? Math.Max(0f, time) : 0f;
        if (Elapsed < Delay && !m_Started && !forceEnd)
        {
            return;
        }

        if (!m_Started)
        {
            m_Started = true;
            try
            {
                Begin();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }

            Callback(m_OnStart);
        }

        var local = Math.Max(0f, Elapsed - Delay);
        int loop;
        float frac;
        bool ended;
        if (forceEnd || Duration <= 0f)
        {
            ended = true;
            loop = Loops < 0 ? m_Loop : Math.Max(Loops, 1) - 1;
            frac = 1f;
        }
        else if (Loops >= 0 && local >= Duration * Loops)
        {
            ended = true;
            loop = Math.Max(Loops, 1) - 1;
            frac = 1f;
        }
        else
        {
            ended = false;
            loop = (int)(local / Duration);
            frac = (local - (loop * Duration)) / Duration;
        }

        if (loop != m_Loop)
        {
            var forward = loop > m_Loop;
            m_Loop = loop;
            if (forward)
            {
                Callback(m_OnStepComplete);
            }

            LoopRestarted();
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            frac = 1f - frac;
        }

        try
        {
            Apply(Easing.Evaluate(Ease, frac));
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }

        Callback(m_OnUpdate);
        if (ended && !m_Completed)
        {
            m_Completed = true;
            Callback(m_OnStepComplete);
            Callback(m_OnComplete);
        }
    }

    /// <summary>Rewinds a finished child so a restarting sequence can play it again.</summary>
    internal void ResetForReplay()
    {
        m_Completed = false;
        m_Loop = 0;
    }

    private void Fail(Exception e)
    {
        Log.Error($"Tween on {Describe(Target)} failed and was killed: {e.GetType().Name}: {e.Message}");
        IsActive = false;
    }

    private void Callback(Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback on {Describe(Target)} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private static string Describe(object? target) => target switch
    {
        null => "(no target)",
        Component c => c.ToString(),
        _ => target.ToString() ?? target.GetType().Name,
    };
}
