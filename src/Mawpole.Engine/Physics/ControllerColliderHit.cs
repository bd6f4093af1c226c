namespace Mawpole.Engine.Physics;

/// <summary>One contact of a character controller's move, handed to <c>OnControllerColliderHit</c>.</summary>
public sealed class ControllerColliderHit
{
    public ControllerColliderHit(Collider collider) => this.collider = collider;

    public Collider collider { get; }
}
