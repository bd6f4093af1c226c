/*
 * Makes waveforms one sample per call: each wave method reads its value at the current Phase, then
 * Advance moves the phase on by hz / rate. Saw and Square pass their jumps through Blep to soften
 * them. Phase is the only state, so a copy of the struct runs on separately.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>Oscillators with a running phase (0 to 1); the saw and square are band-limited so high notes do not alias.</summary>
internal struct Osc
{
    public float Phase;

    public Osc(float phase) => Phase = phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sine(float hz, float rate = Signal.Rate)
    {
        var y = Signal.Sin01(Phase);
        Advance(hz, rate);
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Saw(float hz, float rate = Signal.Rate)
    {
        var dt = hz / rate;
        var y = (2f * Phase) - 1f - Blep(Phase, dt);
        Advance(hz, rate);
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Square(float hz, float width = 0.5f)
    {
        var dt = hz / Signal.Rate;
        var y = Phase < width ? 1f : -1f;
        y += Blep(Phase, dt);
        // Phase measured from the falling edge, brought back into 0 to 1: with width 0.5, phase
        // 0.2 becomes 0.7.
        var shifted = Phase - width;
        if (shifted < 0f)
        {
            shifted += 1f;
        }

        y -= Blep(shifted, dt);
        Advance(hz, Signal.Rate);
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Triangle(float hz)
    {
        var y = Phase < 0.5f ? (4f * Phase) - 1f : 3f - (4f * Phase);
        Advance(hz, Signal.Rate);
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(float hz, float rate)
    {
        Phase += hz / rate;
        // Wraps only at 1 and above, so hz must not be negative.
        if (Phase >= 1f)
        {
            Phase -= MathF.Floor(Phase);
        }
    }

    /// <summary>
    /// Correction within one sample either side of a jump, zero elsewhere. At 441 Hz dt is 0.01;
    /// phase 0.005 gives -0.25, so the saw returns -0.74 instead of -0.99.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}
