/*
 * Produces a repeatable number sequence from a seed, with every draw going through NextUInt, which
 * advances the state; pass the struct by ref, since a copy would replay the same numbers.
 */
using System.Numerics;

namespace Mawpole.Engine.Rendering.Particles;

/// <summary>A small, fast, seedable generator of a particle system's own, so effects never disturb the game's random sequence.</summary>
internal struct ParticleRandom
{
    private ulong m_State;

    public ParticleRandom(uint seed)
    {
        m_State = 0x9E3779B97F4A7C15ul ^ (seed * 0xBF58476D1CE4E5B9ul);
        NextUInt();
    }

    public uint NextUInt()
    {
        unchecked
        {
            // splitmix64
            var z = m_State += 0x9E3779B97F4A7C15ul;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
            return (uint)((z ^ (z >> 31)) >> 32);
        }
    }

    /// <summary>[0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>[-1, 1).</summary>
    public float NextSigned() => (NextFloat() * 2f) - 1f;

    public Vector2 InsideUnitCircle()
    {
        var a = NextFloat() * MathF.Tau;
        // The square root spreads points evenly by area: a draw of 0.25 gives radius 0.5, and that
        // inner disc holds a quarter of the area.
        var r = MathF.Sqrt(NextFloat());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public Vector3 OnUnitSphere()
    {
        // Slices of equal height on a sphere have equal area, so a uniform z with a uniform angle
        // covers it without crowding the poles.
        var z = NextSigned();
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
