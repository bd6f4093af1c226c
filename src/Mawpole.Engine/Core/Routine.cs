/*
 * Keeps the state of one timed routine between steps: the enumerator being run, the outer ones it
 * is nested in, and what it waits for. RoutineScheduler sets the wait fields and reads them to
 * decide when to resume.
 */
using System.Collections;

namespace Mawpole.Engine.Core;

/// <summary>A running timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null, null) { IsDone = true };

    internal IEnumerator? m_Current;
    internal List<IEnumerator>? m_Parents;
    internal WaitKind m_Kind;
    internal float m_Due;
    internal int m_YieldFrame;
    internal int m_YieldPass;
    internal object? m_WaitObject;

    internal Routine(Component? owner, IEnumerator? body)
    {
        Owner = owner;
        m_Current = body;
    }

    public Component? Owner { get; }

    public bool IsDone { get; internal set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        m_Current = null;
        m_Parents = null;
        m_WaitObject = null;
        // The scheduler's own list keeps the finished entry until its Sweep, so indexes stay valid
        // during a pass.
        Owner?.m_Routines?.Remove(this);
    }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Condition,
    Routine,
    Custom,
}
