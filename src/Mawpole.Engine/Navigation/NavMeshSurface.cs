using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// Holds the navigation grid of its scene and puts it in play while enabled, so the grid comes and
/// goes with the scene. Put it on the terrain object; bake with <see cref="BuildNavMesh"/> while the
/// scene is built, or set <see cref="navMeshData"/> to a grid baked elsewhere.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private NavMeshData? m_Data;
    private bool m_InPlay;

    public NavMeshBuildSettings settings { get; set; } = new();

    public NavMeshData? navMeshData
    {
        get => m_Data;
        set
        {
            if (m_InPlay && m_Data is not null)
            {
                NavigationSystem.Require()?.Remove(m_Data);
            }

            m_Data = value;
            if (m_InPlay && value is not null)
            {
                NavigationSystem.Require()?.Add(value);
            }
        }
    }

    /// <summary>Bakes from this object's terrain (or the scene's) and every static collider of the scene.</summary>
    public NavMeshData BuildNavMesh()
    {
        var terrain = GetComponent<TerrainCollider>();
        var data = terrain is null
            ? NavMeshBuilder.BuildFromScene(SceneObject.Scene, settings)
            : NavMeshBuilder.Build(terrain, NavMeshBuilder.StaticColliders(SceneObject.Scene, terrain), settings);
        navMeshData = data;
        return data;
    }

    protected internal override void OnEnable()
    {
        m_InPlay = true;
        if (m_Data is not null)
        {
            NavigationSystem.Require()?.Add(m_Data);
        }
    }

    protected internal override void OnDisable()
    {
        m_InPlay = false;
        if (m_Data is not null)
        {
            NavigationSystem.Require()?.Remove(m_Data);
        }
    }
}
