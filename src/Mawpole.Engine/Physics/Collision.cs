namespace Mawpole.Engine.Physics;

/// <summary>What a body touched, handed to <c>OnCollisionEnter</c>.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    public Collider collider { get; }
}
