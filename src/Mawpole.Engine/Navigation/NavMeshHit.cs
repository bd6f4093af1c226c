using System.Numerics;

namespace Mawpole.Engine.Navigation;

/// <summary>A point found on the navigation grid.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; internal set; }

    public Vector3 normal { get; internal set; }

    /// <summary>Distance from the point asked about.</summary>
    public float distance { get; internal set; }

    public int mask { get; internal set; }

    public bool hit { get; internal set; }
}
