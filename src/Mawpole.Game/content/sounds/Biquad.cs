/*
 * Filters float samples one at a time for the sound recipes. The static factories each start from
 * a zeroed struct and call the matching Set method, which goes through Prepare for the angle terms
 * and Set for the scaled coefficients. Process then advances the two state values by one sample,
 * and Run does that in place over a span. The struct is mutable, so a copy carries its own state,
 * and each voice or layer needs its own filter.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>Second-order filter (transposed direct form II) with the usual low, high, band and peak shapes.</summary>
internal struct Biquad
{
    /// <summary>
    /// All zero in a default struct, so Process returns 0 until a Set method has run.
    /// </summary>
    private float m_B0, m_B1, m_B2, m_A1, m_A2;
    /// <summary>
    /// The Set methods leave these alone, so a filter can be retuned in the middle of a sound
    /// without dropping its ringing.
    /// </summary>
    private float m_Z1, m_Z2;

    public static Biquad LowPass(float hz, float q = 0.7071f, float rate = Signal.Rate) { var b = default(Biquad); b.SetLowPass(hz, q, rate); return b; }

    public static Biquad HighPass(float hz, float q = 0.7071f, float rate = Signal.Rate) { var b = default(Biquad); b.SetHighPass(hz, q, rate); return b; }

    public static Biquad BandPass(float hz, float q, float rate = Signal.Rate) { var b = default(Biquad); b.SetBandPass(hz, q, rate); return b; }

    public static Biquad Peak(float hz, float q, float gainDb) { var b = default(Biquad); b.SetPeak(hz, q, gainDb); return b; }

    public void SetLowPass(float hz, float q = 0.7071f, float rate = Signal.Rate)
    {
        Prepare(hz, q, out var cos, out var alpha, rate);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float hz, float q = 0.7071f, float rate = Signal.Rate)
    {
        Prepare(hz, q, out var cos, out var alpha, rate);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public void SetBandPass(float hz, float q, float rate = Signal.Rate)
    {
        Prepare(hz, q, out var cos, out var alpha, rate);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetPeak(float hz, float q, float gainDb)
    {
        Prepare(hz, q, out var cos, out var alpha);
        // Dividing by 40 gives the square root of the linear gain, because numerator and
        // denominator each supply one factor at the centre: for 6 dB, a is about 1.41 and the gain
        // a * a about 2.
        var a = MathF.Pow(10f, gainDb / 40f);
        Set(1f + (alpha * a), -2f * cos, 1f - (alpha * a), 1f + (alpha / a), -2f * cos, 1f - (alpha / a));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = (m_B0 * x) + m_Z1;
        // Needs the old m_Z2, so it must run before the next line overwrites that.
        m_Z1 = (m_B1 * x) - (m_A1 * y) + m_Z2;
        m_Z2 = (m_B2 * x) - (m_A2 * y);
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(Span<float> x)
    {
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = Process(x[i]);
        }
    }

    private static void Prepare(float hz, float q, out float cos, out float alpha, float rate = Signal.Rate)
    {
        // Staying between 5 Hz and just under half the rate keeps the sine below positive; with q
        // floored at 0.05, alpha is then positive and finite, and a0 never reaches zero.
        var f = Math.Clamp(hz, 5f, rate * 0.49f);
        var w = 2f * MathF.PI * f / rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        var inv = 1f / a0;
        m_B0 = b0 * inv;
        m_B1 = b1 * inv;
        m_B2 = b2 * inv;
        m_A1 = a1 * inv;
        m_A2 = a2 * inv;
    }
}
