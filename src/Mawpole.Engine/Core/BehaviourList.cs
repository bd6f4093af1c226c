namespace Mawpole.Engine.Core;

/// <summary>
/// Components that receive one hook, in the order they were enabled. Removal leaves a hole that is
/// swept after the pass, so components may enable and disable each other during the pass.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private readonly List<Component?> m_Items = [];
    private int m_Holes;

    public int Count => m_Items.Count - m_Holes;

    public void Add(Component c)
    {
        if (c.ListIndex[slot] >= 0)
        {
            return;
        }

        c.ListIndex[slot] = m_Items.Count;
        m_Items.Add(c);
    }

    public void Remove(Component c)
    {
        var i = c.ListIndex[slot];
        if (i < 0)
        {
            return;
        }

        m_Items[i] = null;
        c.ListIndex[slot] = -1;
        m_Holes++;
    }

    /// <summary>Calls <paramref name="call"/> on every member present when the pass began.</summary>
    public void Run(Action<Component> call)
    {
        var n = m_Items.Count;
        for (var i = 0; i < n; i++)
        {
            var c = m_Items[i];
            if (c is null || c.DestroyRequested || c.SceneObject.DestroyRequested)
            {
                continue;
            }

            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Lifecycle.Report(c, e);
            }
        }

        Sweep();
    }

    private void Sweep()
    {
        if (m_Holes == 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < m_Items.Count; r++)
        {
            var c = m_Items[r];
            if (c is null)
            {
                continue;
            }

            c.ListIndex[slot] = w;
            m_Items[w++] = c;
        }

        m_Items.RemoveRange(w, m_Items.Count - w);
        m_Holes = 0;
    }

    public void Clear()
    {
        foreach (var c in m_Items)
        {
            if (c is not null)
            {
                c.ListIndex[slot] = -1;
            }
        }

        m_Items.Clear();
        m_Holes = 0;
    }
}
