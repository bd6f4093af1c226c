namespace Mawpole.Engine.Navigation;

/// <summary>The walker a navigation grid is baked for, and how fine the grid is.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Cells closer than this to an obstacle are not walkable.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Headroom the walker needs above the ground.</summary>
    public float agentHeight = 2f;

    /// <summary>Largest height difference between neighbouring cells the walker steps over.</summary>
    public float agentClimb = 0.4f;

    /// <summary>Steepest ground, in degrees, that the walker walks on.</summary>
    public float agentSlope = 45f;

    /// <summary>Side of a grid cell in metres.</summary>
    public float cellSize = 0.5f;

    /// <summary>Layers of the colliders that stand in the way (all by default).</summary>
    public int obstacleMask = ~0;

    /// <summary>Ground lower than this is not walked on (the water of a lake).</summary>
    public float minSurfaceHeight = float.NegativeInfinity;

    /// <summary>Walkable patches smaller than this many square metres (pockets between trees) are dropped.</summary>
    public float minRegionArea = 2f;

    internal NavMeshBuildSettings Copy() => (NavMeshBuildSettings)MemberwiseClone();
}
