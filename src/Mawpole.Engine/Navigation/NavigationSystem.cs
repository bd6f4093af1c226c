using Mawpole.Engine.Core;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// The navigation of the running engine: the baked grids in play (the last one added answers the
/// queries) and the agents, which move at frame step 8 by the frame's scaled time.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private static GameEngine? s_Engine;
    private static NavigationSystem? s_System;

    static NavigationSystem() => GameEngine.Made += ForgetEngine;

    private readonly List<NavMeshData> m_Data = [];
    private readonly List<NavAgent> m_Agents = [];
    private readonly List<NavAgent> m_Snapshot = [];
    private readonly HashSet<string> m_Warned = [];

    /// <summary>The grid that queries and agents use, or null before one is baked.</summary>
    public NavMeshData? Active => m_Data.Count > 0 ? m_Data[^1] : null;

    public int AgentCount => m_Agents.Count;

    /// <summary>Drops the cached world of the engine before, so a new engine does not keep the old one in memory.</summary>
    internal static void ForgetEngine()
    {
        s_Engine = null;
        s_System = null;
    }

    internal static NavigationSystem? Require()
    {
        var e = GameEngine.Current;
        if (e is null)
        {
            return null;
        }

        if (e != s_Engine || s_System is null)
        {
            s_System = e.GetSystem<NavigationSystem>();
            s_Engine = e;
        }

        return s_System;
    }

    internal static void Warn(string text)
    {
        if (Require() is { } n)
        {
            n.WarnOnce(text);
        }
        else
        {
            Log.Warning(text);
        }
    }

    internal void WarnOnce(string text)
    {
        if (m_Warned.Add(text))
        {
            Log.Warning(text);
        }
    }

    public void Add(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_Data.Remove(data);
        m_Data.Add(data);
    }

    public void Remove(NavMeshData data) => m_Data.Remove(data);

    public void Clear() => m_Data.Clear();

    internal void AddAgent(NavAgent agent)
    {
        if (!m_Agents.Contains(agent))
        {
            m_Agents.Add(agent);
        }
    }

    internal void RemoveAgent(NavAgent agent) => m_Agents.Remove(agent);

    public override void AfterUpdate(float dt, float unscaledDt)
    {
        if (dt <= 0f || m_Agents.Count == 0)
        {
            return;
        }

        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_Agents);
        foreach (var a in m_Snapshot)
        {
            if (a.IsActiveAndEnabled)
            {
                a.Step(dt);
            }
        }
    }
}
