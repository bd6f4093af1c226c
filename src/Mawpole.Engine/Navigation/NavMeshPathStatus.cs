namespace Mawpole.Engine.Navigation;

/// <summary>How far a calculated path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>It reaches the target.</summary>
    Complete,

    /// <summary>The target cannot be reached: it ends at the nearest reachable point.</summary>
    Partial,

    /// <summary>No path at all (the start is off the grid, or the numbers were bad).</summary>
    Invalid,
}
