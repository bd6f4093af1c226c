/*
 * Holds delayed and repeating calls in one list that the engine runs each frame after Update. Add
 * resolves the method by name and sets a due time, and Run fires what is due. Cancel only marks
 * entries; Run drops the marked ones at its end.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Mawpole.Engine.Core;

/// <summary>Delayed calls of a component's parameterless method by name, in scaled time.</summary>
internal sealed class InvokeScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    private readonly List<Entry> m_Entries = [];

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }

    public void Add(Component owner, string name, float delay, float repeat)
    {
        var method = s_Methods.GetOrAdd((owner.GetType(), name ?? string.Empty), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }

        var call = method.CreateDelegate<Action>(owner);
        // A negative or non-finite delay becomes 0, due at the next Run; a non-finite repeat
        // becomes -1, a single call.
        m_Entries.Add(new Entry
        {
            Owner = owner,
            Name = name!,
            Call = call,
            Due = Time.time + (float.IsFinite(delay) ? Math.Max(0f, delay) : 0f),
            Repeat = float.IsFinite(repeat) ? repeat : -1f,
        });
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in m_Entries)
        {
            if (e.Owner == owner && (name is null || e.Name == name))
            {
                // Removing here would shift the list under Run when a running call cancels.
                e.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Component owner, string? name)
    {
        foreach (var e in m_Entries)
        {
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    public void Run()
    {
        // Entries added by the calls below wait for the next Run, even with zero delay.
        var n = m_Entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = m_Entries[i];
            // An inactive owner's entry keeps its due time and fires once the object is active
            // again.
            if (e.Cancelled || Time.time < e.Due || !e.Owner.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (e.Repeat > 0f)
            {
                // Steps from the due time, not from now, so the beat does not drift: due 1.0 with
                // repeat 0.5, run at 1.7, becomes 1.5 and fires again next Run.
                e.Due += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
            }

            Lifecycle.Call(e.Owner, _ => e.Call());
        }

        m_Entries.RemoveAll(static e => e.Cancelled || !e.Owner.IsAlive);
    }
}
