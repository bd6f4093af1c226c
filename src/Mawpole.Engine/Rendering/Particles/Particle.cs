using System.Numerics;

namespace Mawpole.Engine.Rendering.Particles;

/// <summary>
/// One live particle. <see cref="Position"/> is in the system's simulation space: world
/// coordinates, or the emitter's local ones (then multiply by <see cref="ParticleSystem.RenderMatrix"/>).
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Width and height of the billboard in metres, after size over life.</summary>
    public float Size;
    public float StartSize;

    /// <summary>Linear RGBA, after colour over life.</summary>
    public Vector4 Color;
    public Vector4 StartColor;

    /// <summary>Billboard roll in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Seconds since birth.</summary>
    public float Age;
    public float Lifetime;

    /// <summary>A per-particle random number, for renderers that vary something (texture frame, flicker).</summary>
    public uint Seed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
