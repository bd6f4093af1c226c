using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// A solid that comes and goes during play (a fallen tree across a path, a gate): while its object
/// is active, the grid in play treats the ground under its colliders, and under those of the
/// objects beneath it, as closed, as if it had been baked with it; once it is switched off or
/// destroyed the ground opens again. It takes hold as soon as there is a grid in play.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private NavMeshData? m_Data;
    private readonly List<List<int>> m_Closed = [];

    /// <summary>Whether it holds ground closed on a grid now.</summary>
    public bool IsCarving => m_Data is not null;

    protected internal override void OnEnable() => TryClose();

    protected internal override void Update()
    {
        if (m_Data is null || m_Data != NavMesh.activeData)
        {
            OpenAll();
            TryClose();
        }
    }

    protected internal override void OnDisable() => OpenAll();

    private void TryClose()
    {
        if (NavigationSystem.Require()?.Active is not { } data)
        {
            return;
        }

        m_Data = data;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c.isTrigger && c.Enabled)
            {
                m_Closed.Add(data.Close(c));
            }
        }
    }

    private void OpenAll()
    {
        if (m_Data is { } data)
        {
            foreach (var cells in m_Closed)
            {
                data.Open(cells);
            }
        }

        m_Closed.Clear();
        m_Data = null;
    }
}
