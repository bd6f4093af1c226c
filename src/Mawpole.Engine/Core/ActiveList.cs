namespace Mawpole.Engine.Core;

/// <summary>Something an engine system steps while it is enabled; the list keeps its slot.</summary>
internal interface IActiveListMember
{
    int ActiveSlot { get; set; }
}

/// <summary>
/// The enabled members of a system, added in OnEnable and removed in OnDisable in O(1). Members
/// may enable or disable each other (or themselves) while the list is being stepped: a removal
/// then leaves a hole that is closed after the pass, and an addition waits for the next pass.
/// </summary>
internal sealed class ActiveList<T>
    where T : class, IActiveListMember
{
    private readonly List<T?> m_Items = [];
    private int m_Holes;
    private int m_Passes;

    public int Count => m_Items.Count - m_Holes;

    public void Add(T item)
    {
        if (item.ActiveSlot >= 0)
        {
            return;
        }

        item.ActiveSlot = m_Items.Count;
        m_Items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.ActiveSlot;
        if (i < 0 || i >= m_Items.Count || m_Items[i] != item)
        {
            return;
        }

        item.ActiveSlot = -1;
        if (m_Passes > 0)
        {
            m_Items[i] = null;
            m_Holes++;
            return;
        }

        var last = m_Items.Count - 1;
        if (i != last)
        {
            var moved = m_Items[last]!;
            m_Items[i] = moved;
            moved.ActiveSlot = i;
        }

        m_Items.RemoveAt(last);
    }

    /// <summary>Calls <paramref name="step"/> on each member present when the pass began.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> step)
    {
        m_Passes++;
        try
        {
            var n = m_Items.Count;
            for (var i = 0; i < n; i++)
            {
                var item = m_Items[i];
                if (item is not null)
                {
                    step(item, state);
                }
            }
        }
        finally
        {
            m_Passes--;
            if (m_Passes == 0)
            {
                Sweep();
            }
        }
    }

    /// <summary>
    /// One frame step for every member: a member that throws is reported and the others still run,
    /// as a failing component never stops the frame.
    /// </summary>
    public void TickAll(float scaledDt, float unscaledDt, Action<T, float, float> tick) =>
        ForEach((scaledDt, unscaledDt, tick), static (item, t) =>
        {
            try
            {
                t.tick(item, t.scaledDt, t.unscaledDt);
            }
            catch (Exception e) when (item is Mawpole.Engine.Core.Component c)
            {
                Mawpole.Engine.Core.Lifecycle.Report(c, e);
            }
        });

    /// <summary>A copy of the members, for readers outside the pass (the renderer).</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        foreach (var item in m_Items)
        {
            if (item is not null)
            {
                into.Add(item);
            }
        }
    }

    public T? this[int index] => m_Items[index];

    public int RawCount => m_Items.Count;

    private void Sweep()
    {
        if (m_Holes == 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < m_Items.Count; r++)
        {
            var item = m_Items[r];
            if (item is null)
            {
                continue;
            }

            item.ActiveSlot = w;
            m_Items[w++] = item;
        }

        m_Items.RemoveRange(w, m_Items.Count - w);
        m_Holes = 0;
    }
}
