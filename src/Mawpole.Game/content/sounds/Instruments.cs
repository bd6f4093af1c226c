using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>The few instruments of the score: a felt piano, a music box, a pad of detuned saws, bowed strings and drums.</summary>
internal static class Instruments
{
    /// <summary>A soft piano note: slightly stretched partials, high ones dying first, a felt hammer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Piano(float[] dst, int at, float hz, float seconds, float gain, bool wrap = true)
    {
        Span<(float, float, float)> modes = stackalloc (float, float, float)[6];
        for (var n = 1; n <= 6; n++)
        {
            var f = n * hz * MathF.Sqrt(1f + (0.0004f * n * n));
            modes[n - 1] = (f, seconds / (1f + (0.5f * n)), 1f / MathF.Pow(n, 1.4f));
        }

        Hits.Modes(dst, at, modes, gain * 0.5f, wrap);
    }

    /// <summary>A music-box tine: bright, thin, ringing, a little out of tune with itself.</summary>
    public static void MusicBox(float[] dst, int at, float hz, float gain, bool wrap = true)
    {
        Hits.Modes(dst, at, [(hz, 1.6f, 1f), (hz * 3.01f, 0.5f, 0.35f), (hz * 5.98f, 0.18f, 0.15f), (hz * 9.2f, 0.06f, 0.08f)], gain, wrap);
    }

    /// <summary>
    /// A held note of three detuned saws through a low pass, with slow attack and release, written
    /// into a slow bus (<see cref="SlowBus"/>): pads are dark, so they are played at a quarter of
    /// the sample rate.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(float[] slow, int slowAt, float hz, float length, float attack, float release, float cutoff, float gain, SynthRandom rng, bool wrap = true)
    {
        const float Rate = SlowBus.Rate;
        var oscs = new[] { new Osc(rng.Float()), new Osc(rng.Float()), new Osc(rng.Float()) };
        var lp1 = Biquad.LowPass(cutoff, 0.6f, Rate);
        var lp2 = Biquad.LowPass(cutoff, 0.6f, Rate);
        var n = (int)((length + release) * Rate);
        var cursor = new Hits.Cursor(slow, slowAt, wrap);
        for (var i = 0; i < n && cursor.Valid; i++)
        {
            var t = i / Rate;
            var env = Signal.Ahr(t, attack, length, release);
            var s = oscs[0].Saw(hz, Rate) + oscs[1].Saw(hz * 1.0046f, Rate) + oscs[2].Saw(hz * 0.9957f, Rate);
            cursor.Add(lp2.Process(lp1.Process(s)) * env * gain * 0.3f);
        }
    }

    /// <summary>Bowed strings, trembling: a saw with vibrato and fast tremolo, swelling in and out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Strings(float[] dst, int at, float hz, float length, float attack, float release, float gain, float tremoloHz, SynthRandom rng, bool wrap = true)
    {
        var osc = new Osc(rng.Float());
        var osc2 = new Osc(rng.Float());
        var lp = Biquad.LowPass(Math.Min(hz * 6f, 7000f), 0.7f);
        var vib = rng.Float();
        var n = Signal.Frames(length + release);
        var cursor = new Hits.Cursor(dst, at, wrap);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Signal.Rate;
            var env = Signal.Ahr(t, attack, length, release);
            var f = hz * (1f + (0.006f * Signal.Sin01((5.5f * t) + vib)));
            var trem = tremoloHz > 0f ? 0.65f + (0.35f * Signal.Sin01(tremoloHz * t)) : 1f;
            var y = lp.Process(osc.Saw(f) + (0.6f * osc2.Saw(f * 1.003f))) * env * trem * gain * 0.35f;
            if (!cursor.Valid)
            {
                break;
            }

            cursor.Add(y);
        }
    }

    /// <summary>A low drum: a falling sine with a soft click of skin.</summary>
    public static void Drum(float[] dst, int at, float hz, float decay, float gain, SynthRandom rng, bool wrap = true)
    {
        Hits.Thump(dst, at, hz * 2.4f, hz, 0.03f, decay, gain, wrap);
        Hits.Noise(dst, at, rng, 0.001f, 0.012f, 200f, 3000f, gain * 0.25f, wrap);
    }
}
