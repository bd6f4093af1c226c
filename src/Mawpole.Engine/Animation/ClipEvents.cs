using System.Collections.Concurrent;
using System.Reflection;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Animation;

/// <summary>What plays a clip and receives its events: an animator or a legacy animation.</summary>
internal interface IClipEventOwner
{
    /// <summary>Changes whenever the playing state is replaced, so a receiver that switches states stops the rest of the batch.</summary>
    int PlayGeneration { get; }

    /// <summary>Enabled on an active object; when this turns false during a batch (a receiver disabled it), the batch stops.</summary>
    bool CanFireEvents { get; }

    SceneObject EventTarget { get; }

    HashSet<string> WarnedEvents { get; }
}

/// <summary>
/// Fires the events a clip crossed between two playing times: every crossing once, in time order,
/// across loop wraps and however large the step. Receivers are the components of the animated
/// object that have a method of the event's name; lookups are cached per type and name.
/// </summary>
internal static class ClipEvents
{
    /// <summary>Upper bound of loop cycles looked at in one step (a very short looping clip at a long frame).</summary>
    private const int MaxCycles = 64;

    private static readonly ConcurrentDictionary<(Type, string), Receiver?> s_Receivers = new();

    private enum ArgKind
    {
        None,
        Event,
        Float,
        Int,
        String,
    }

    private sealed record Receiver(MethodInfo Method, ArgKind Kind);

    /// <summary>
    /// Fires the events of <paramref name="clip"/> whose times fall in (from, to] of the unwrapped
    /// playing time ([from, to] when <paramref name="includeFrom"/>, on entering a clip).
    /// </summary>
    public static void Fire(MotionClip clip, WrapMode mode, double from, double to, bool includeFrom, IClipEventOwner owner)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from)
        {
            return;
        }

        if (mode == WrapMode.Inherit)
        {
            mode = clip.WrapMode;
        }

        var length = (double)clip.Length;
        var generation = owner.PlayGeneration;
        var live = owner.CanFireEvents;
        if (length <= 0)
        {
            if (includeFrom && from <= 0)
            {
                for (var i = 0; i < events.Count; i++)
                {
                    if (!Call(clip, events[i], owner, generation, live))
                    {
                        return;
                    }
                }
            }

            return;
        }

        var pingPong = mode == WrapMode.PingPong;
        var period = pingPong ? 2.0 * length : length;
        long firstCycle, lastCycle;
        if (mode is WrapMode.Loop or WrapMode.PingPong)
        {
            firstCycle = (long)Math.Floor(from / period);
            lastCycle = (long)Math.Floor(to / period);
            firstCycle = Math.Max(firstCycle, lastCycle - MaxCycles);
        }
        else
        {
            firstCycle = lastCycle = 0;
        }

        for (var c = firstCycle; c <= lastCycle; c++)
        {
            var cycleStart = c * period;

            // Forward pass, then (ping-pong) the way back, whose times run in the other order.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (InRange(cycleStart + e.Time, from, to, includeFrom) && !Call(clip, e, owner, generation, live))
                {
                    return;
                }
            }

            if (!pingPong)
            {
                continue;
            }

            for (var i = events.Count - 1; i >= 0; i--)
            {
                if (i >= events.Count)
                {
                    continue;
                }

                var e = events[i];
                if (e.Time <= 0f || e.Time >= length)
                {
                    continue; // the turning points were fired on the forward pass
                }

                if (InRange(cycleStart + period - e.Time, from, to, includeFrom) && !Call(clip, e, owner, generation, live))
                {
                    return;
                }
            }
        }
    }

    private static bool InRange(double t, double from, double to, bool includeFrom) =>
        (includeFrom ? t >= from : t > from) && t <= to;

    /// <summary>Calls the receivers; false when the owner changed or stopped meanwhile.</summary>
    private static bool Call(MotionClip clip, ClipEvent e, IClipEventOwner owner, int generation, bool live)
    {
        var target = owner.EventTarget;
        var components = target.Components;
        var received = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var r = s_Receivers.GetOrAdd((c.GetType(), e.Method), static k => Find(k.Item1, k.Item2));
            if (r is null || !c.IsAlive)
            {
                continue;
            }

            received = true;
            object?[]? args = r.Kind switch
            {
                ArgKind.Event => [e],
                ArgKind.Float => [e.FloatValue],
                ArgKind.Int => [e.IntValue],
                ArgKind.String => [e.TextValue],
                _ => null,
            };
            try
            {
                r.Method.Invoke(c, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Lifecycle.Report(c, ex.InnerException);
            }

            if (components.Count <= i || components[i] != c)
            {
                // A receiver added or removed components; look again from the start next time.
                break;
            }
        }

        if (!received)
        {
            var key = e.Method;
            if (owner.WarnedEvents.Add(key))
            {
                Log.Warning($"Animation event \"{key}\" of \"{clip.Name}\" on \"{target.Name}\" has no receiver");
            }
        }

        return (!live || owner.CanFireEvents) && owner.PlayGeneration == generation;
    }

    private static Receiver? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            Receiver? withArg = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    return new Receiver(m, ArgKind.None);
                }

                if (ps.Length == 1 && withArg is null)
                {
                    var p = ps[0].ParameterType;
                    withArg = p == typeof(ClipEvent) ? new Receiver(m, ArgKind.Event)
                        : p == typeof(float) ? new Receiver(m, ArgKind.Float)
                        : p == typeof(int) ? new Receiver(m, ArgKind.Int)
                        : p == typeof(string) ? new Receiver(m, ArgKind.String)
                        : null;
                }
            }

            if (withArg is not null)
            {
                return withArg;
            }
        }

        return null;
    }
}
