using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Physics;

/// <summary>One contact of a character controller's move, handed to <c>OnControllerColliderHit</c>.</summary>
public sealed class ControllerColliderHit
{
    public ControllerColliderHit(
        Collider collider,
        CharacterController? controller = null,
        Vector3 point = default,
        Vector3 normal = default,
        Vector3 moveDirection = default,
        float moveLength = 0f)
    {
        this.collider = collider;
        this.controller = controller;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    /// <summary>What the controller ran into.</summary>
    public Collider collider { get; }

    /// <summary>The controller that moved.</summary>
    public CharacterController? controller { get; }

    public SceneObject sceneObject => collider.SceneObject;

    public Transform transform => collider.Transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The touching point on the other collider's surface.</summary>
    public Vector3 point { get; }

    /// <summary>Surface normal at the point, facing the controller.</summary>
    public Vector3 normal { get; }

    /// <summary>Direction of the move that made the contact (unit length).</summary>
    public Vector3 moveDirection { get; }

    /// <summary>How far the controller had travelled in that move when it touched.</summary>
    public float moveLength { get; }
}
