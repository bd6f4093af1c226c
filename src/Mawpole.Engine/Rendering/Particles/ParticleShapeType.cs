namespace Mawpole.Engine.Rendering.Particles;

public enum ParticleShapeType
{
    /// <summary>From the emitter's origin along +Z.</summary>
    Point,

    /// <summary>From a disc of <see cref="ParticleShape.Radius"/> along +Z, spreading up to <see cref="ParticleShape.Angle"/> degrees (flames, muzzle flash).</summary>
    Cone,

    /// <summary>From a ball of <see cref="ParticleShape.Radius"/>, outward from its centre (sparks, embers).</summary>
    Sphere,

    /// <summary>The upper half of the ball, toward +Y (smoke over the ground).</summary>
    Hemisphere,

    /// <summary>From a box of <see cref="ParticleShape.BoxSize"/>, along +Z (rain, dust in a room).</summary>
    Box,
}
