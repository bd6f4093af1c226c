using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, the distance along the ray.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }

    public Vector3 normal { get; internal set; }

    public float distance { get; internal set; }

    public Collider collider { get; internal set; }

    public readonly SceneObject sceneObject => collider.SceneObject;

    public readonly Transform transform => collider.Transform;

    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;

    public override readonly string ToString() => collider is null ? "no hit" : $"{collider.Name} at {point} ({distance:0.###} m)";
}
