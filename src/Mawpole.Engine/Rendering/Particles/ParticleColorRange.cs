using System.Numerics;

namespace Mawpole.Engine.Rendering.Particles;

/// <summary>A colour picked between two for each particle, blended by one random amount (a constant when equal).</summary>
public readonly record struct ParticleColorRange(Vector4 Min, Vector4 Max)
{
    public ParticleColorRange(Vector4 constant)
        : this(constant, constant)
    {
    }

    public static implicit operator ParticleColorRange(Vector4 constant) => new(constant);

    internal Vector4 Pick(ref ParticleRandom random) => Min == Max ? Min : Vector4.Lerp(Min, Max, random.NextFloat());
}
