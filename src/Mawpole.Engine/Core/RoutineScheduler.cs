/*
 * Drives routines written as enumerators. Start runs the first step at once, and the three passes
 * later resume those whose wait is over. Advance steps a routine until Park reports a wait that
 * still holds, and Park records that wait in the routine's own fields. Finished routines stay in
 * the list, marked done, until Sweep removes them at the end of the update pass.
 */
using System.Collections;

namespace Mawpole.Engine.Core;

/// <summary>
/// Steps every timed routine at the frame moment its wait belongs to: physics steps, after the
/// updates, or at the end of the frame. A routine yields once per pass at most.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> m_Routines = [];
    private int m_Pass;

    public int Count => m_Routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        // Both lists receive the routine before its first step, so one that ends in that step is
        // taken out of the owner's list again by Stop. The caller may therefore get back a routine
        // that is already done.
        var r = new Routine(owner, body);
        (owner.m_Routines ??= []).Add(r);
        m_Routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Resumes routines waiting for time, frames and conditions (after Update).</summary>
    public void RunUpdatePass()
    {
        var pass = ++m_Pass;
        var frame = Time.frameCount;
        // The count is fixed here: routines started during the pass are appended behind it and
        // have already run their first step.
        var n = m_Routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = m_Routines[i];
            // Park stamps the pass number, so a routine parked in this pass is left for a later
            // one.
            if (r.IsDone || r.m_YieldPass >= pass)
            {
                continue;
            }

            // Time waits also need a later frame, so a duration of zero still waits for the next
            // one. Parked in frame 10 at time 2.0 for 0.5 seconds, a routine is due at 2.5 and
            // resumes in the first update pass after frame 10 that sees that time. Conditions,
            // custom waits and awaited routines have no frame test.
            var ready = r.m_Kind switch
            {
                WaitKind.NextFrame => r.m_YieldFrame < frame,
                WaitKind.Seconds => r.m_YieldFrame < frame && Time.time >= r.m_Due,
                WaitKind.RealSeconds => r.m_YieldFrame < frame && Time.unscaledTime >= r.m_Due,
                WaitKind.Condition or WaitKind.Custom => Check(r),
                WaitKind.Routine => ((Routine)r.m_WaitObject!).IsDone,
                _ => false,
            };

            if (ready)
            {
                Advance(r);
            }
        }

        Sweep();
    }

    public void RunEndOfFramePass() => RunKind(WaitKind.EndOfFrame);

    public void RunFixedPass() => RunKind(WaitKind.FixedStep);

    private void RunKind(WaitKind kind)
    {
        var pass = ++m_Pass;
        var n = m_Routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = m_Routines[i];
            if (!r.IsDone && r.m_Kind == kind && r.m_YieldPass < pass)
            {
                Advance(r);
            }
        }
    }

    /// <summary>Asks a condition or custom wait whether it is over; a throwing check ends the routine.</summary>
    private static bool Check(Routine r)
    {
        try
        {
            return r.m_WaitObject switch
            {
                WaitCondition c => c.Satisfied(),
                IWait w => w.IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            // The routine is already stopped when false is returned, so neither caller steps it
            // again.
            Fail(r, e);
            return false;
        }
    }

    /// <summary>Runs the routine until it waits on something not yet over, or ends.</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            // Held in a local because Stop, called from within the step, clears m_Current.
            var top = r.m_Current!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }

            if (r.IsDone)
            {
                return; // stopped from inside its own step
            }

            if (!more)
            {
                // A finished nested enumerator hands control back to the one that yielded it, in
                // the same call and without waiting a frame.
                if (r.m_Parents is { Count: > 0 } parents)
                {
                    r.m_Current = parents[^1];
                    parents.RemoveAt(parents.Count - 1);
                    continue;
                }

                r.Stop();
                return;
            }

            if (Park(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when the wait is already over.</summary>
    private bool Park(Routine r, object? wait)
    {
        r.m_YieldFrame = Time.frameCount;
        r.m_YieldPass = m_Pass;
        r.m_WaitObject = null;
        switch (wait)
        {
            case null:
                r.m_Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                r.m_Kind = s.RealTime ? WaitKind.RealSeconds : WaitKind.Seconds;
                r.m_Due = (s.RealTime ? Time.unscaledTime : Time.time) + s.Duration;
                return true;
            case WaitEndOfFrame:
                r.m_Kind = WaitKind.EndOfFrame;
                return true;
            case WaitFixedStep:
                r.m_Kind = WaitKind.FixedStep;
                return true;
            case WaitCondition c:
                r.m_Kind = WaitKind.Condition;
                r.m_WaitObject = c;
                // If the check throws, the routine has been stopped and this returns true, which
                // makes Advance leave it.
                return !Check(r);
            case Routine other:
                r.m_Kind = WaitKind.Routine;
                r.m_WaitObject = other;
                return !other.IsDone;
            case IWait custom:
                r.m_Kind = WaitKind.Custom;
                r.m_WaitObject = custom;
                return !custom.IsDone;
            // The yielding enumerator goes on the parent stack and the nested one takes its first
            // step at once. This case comes after IWait, so an object that is both is waited on,
            // not stepped.
            case IEnumerator nested:
                (r.m_Parents ??= []).Add(r.m_Current!);
                r.m_Current = nested;
                return false;
            // A value of an unknown type waits one frame, just like null.
            default:
                r.m_Kind = WaitKind.NextFrame;
                return true;
        }
    }

    private static void Fail(Routine r, Exception e)
    {
        Log.Error($"Routine of {r.Owner?.GetType().Name} on \"{r.Owner?.SceneObject?.Name}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        // Stopping drops the parent stack too, so an exception in a nested enumerator ends the
        // whole routine and the outer ones cannot catch it.
        r.Stop();
    }

    private void Sweep()
    {
        // Moves the unfinished routines forward in place, keeping their order, then cuts the tail:
        // A, done, B, done becomes A, B with w at 2, and two entries are removed.
        var w = 0;
        for (var i = 0; i < m_Routines.Count; i++)
        {
            var r = m_Routines[i];
            if (!r.IsDone)
            {
                m_Routines[w++] = r;
            }
        }

        if (w < m_Routines.Count)
        {
            m_Routines.RemoveRange(w, m_Routines.Count - w);
        }
    }
}
