using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// The sound generator's own random numbers (xorshift64*), so every clip comes out the same from
/// the same seed on every machine and runtime, and clips can be made in parallel.
/// </summary>
internal sealed class SynthRandom
{
    private ulong m_State;

    public SynthRandom(int seed, string salt)
    {
        // FNV-1a of the clip's name mixed with the seed: each clip has its own stream.
        var h = 14695981039346656037UL;
        foreach (var ch in salt)
        {
            h = (h ^ ch) * 1099511628211UL;
        }

        m_State = h ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL);
        if (m_State == 0)
        {
            m_State = 0x2545F4914F6CDD1DUL;
        }

        for (var i = 0; i < 4; i++)
        {
            Next();
        }
    }

    /// <summary>A separate stream for a part of a clip made on another thread: the same parts come out the same.</summary>
    public SynthRandom Fork(string part) => new((int)(Next() >> 33), part);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Next()
    {
        m_State ^= m_State >> 12;
        m_State ^= m_State << 25;
        m_State ^= m_State >> 27;
        return m_State * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>[0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Float() => (int)(Next() >> 40) * (1f / (1 << 24));

    /// <summary>[-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Signed() => (Float() * 2f) - 1f;

    public float Range(float min, float max) => min + ((max - min) * Float());

    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Chance(float p) => Float() < p;

    /// <summary>Roughly normal, mean 0, deviation 1 (sum of four uniforms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Gauss() => (Float() + Float() + Float() + Float() - 2f) * 1.7320508f;
}
