namespace Mawpole.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step (mass matters).</summary>
    Force,

    /// <summary>Metres per second squared over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum, newton-seconds (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity, metres per second (mass ignored).</summary>
    VelocityChange,
}
