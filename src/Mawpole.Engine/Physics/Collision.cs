using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Physics;

/// <summary>
/// What a body touched, handed to <c>OnCollisionEnter</c>: seen from the receiving side, so
/// <see cref="collider"/> is the other one and the contact normals point toward the receiver.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] m_Contacts;

    public Collision(Collider collider, Vector3 relativeVelocity = default, ContactPoint[]? contacts = null, Vector3 impulse = default)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        m_Contacts = contacts ?? [];
        this.impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other object: the one carrying its body, or else the collider's own.</summary>
    public SceneObject sceneObject => rigidbody?.SceneObject ?? collider.SceneObject;

    public Transform transform => sceneObject.Transform;

    /// <summary>Velocity of the other side relative to the receiver at the moment of impact.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total impulse the contact applied to the receiver in its first step.</summary>
    public Vector3 impulse { get; }

    public ContactPoint[] contacts => m_Contacts;

    public int contactCount => m_Contacts.Length;

    public ContactPoint GetContact(int index) => m_Contacts[index];
}
