/*
 * Builds the occasional forest clips as mono sample arrays. Each public method places voices,
 * noise or knocks in a buffer by start time, then adds reverb, levels the result and fades it.
 * Howl, OwlHoot and Knocks first go through Distant, so the reverb is fed the already dulled
 * sound. Randomness comes from the rng passed in, and nothing is kept between calls.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>What the forest does now and then, somewhere off in the dark.</summary>
internal static class ForestSounds
{
    /// <summary>A long howl from far away, answered by a second, lower one.</summary>
    public static float[] Howl(SynthRandom rng)
    {
        var x = Signal.New(5f);
        // The second voice is the same howl at 0.83 of the pitch, peaking near 465 Hz, and half as
        // loud. Starting at 1.6 with a 3.4 second render, it ends exactly at the 5 second buffer
        // length.
        foreach (var (start, scale, gain) in new[] { (0f, 1f, 1f), (1.6f, 0.83f, 0.5f) })
        {
            var pitch = new Curve((0f, 330f * scale), (0.8f, 520f * scale), (2.2f, 560f * scale), (3.2f, 380f * scale));
            var loud = new Curve((0f, 0f), (0.5f, 0.8f), (2.4f, 1f), (3.3f, 0f));
            var shape = new VowelCurve((0f, Vowel.U), (1f, Vowel.O), (3.2f, Vowel.U));
            var voice = new VocalTract
            {
                Pitch = t => pitch[t] * (1f + (0.012f * Signal.Sin01(5.2f * t))),
                Shape = t => shape[t],
                Loudness = t => loud[t],
                Breath = _ => 0.12f,
                Jitter = 0.006f,
            }.Render(3.4f, rng);
            Signal.Add(x, voice, Signal.At(start), gain);
        }

        Distant(x, 2800f);
        x = Reverb.Apply(x, 0.6f, room: 0.93f, damping: 0.6f);
        return Signal.Fade(Signal.Normalize(x, 0.8f), 0.01f, 0.5f);
    }

    /// <summary>A branch breaking off somewhere near, leaves shivering after it, a thud.</summary>
    public static float[] BranchCrack(SynthRandom rng)
    {
        var x = Signal.New(3.5f);
        PlayerSounds.Creak(x, 0, 0.25f, rng, 0.25f, 40f, 1.4f);
        // The burst, the knock and the crackle all start here so that they fuse into one break.
        var at = Signal.At(0.25f);
        Hits.Noise(x, at, rng, 0.0003f, 0.012f, 700f, 10000f, 1f);
        ObjectSounds.WoodKnock(x, at, rng, 0.6f, 0.7f);
        Hits.Crackle(x, at, at + Signal.At(0.3f), rng, 120f, 0.4f, 1500f, 7000f);
        Hits.Grit(x, Signal.At(0.6f), rng, 1.5f, 2500f, 2500f, 9000f, 0.15f, 0.5f);
        Hits.Thump(x, Signal.At(2.2f), 90f, 45f, 0.02f, 0.07f, 0.5f);
        Hits.Noise(x, Signal.At(2.2f), rng, 0.002f, 0.04f, 100f, 900f, 0.3f);
        x = Reverb.Apply(x, 0.5f, room: 0.9f, damping: 0.55f);
        return Signal.Fade(Signal.Normalize(x, 0.8f), 0.005f, 0.4f);
    }

    /// <summary>An owl: one long hoot, then three short.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] OwlHoot(SynthRandom rng)
    {
        var x = Signal.New(3.2f);
        // Start and length in seconds. The inner loop writes without a bounds check, so start plus
        // length must stay inside the 3.2 second buffer; the last hoot ends at 1.93.
        foreach (var (start, len) in new[] { (0.05f, 0.42f), (0.95f, 0.16f), (1.2f, 0.16f), (1.48f, 0.45f) })
        {
            var n = Signal.Frames(len);
            var phase = 0f;
            var bp = Biquad.BandPass(380f, 3f);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)n;
                var hz = 385f - (35f * t);
                // Summed sample by sample because the pitch glides from 385 down to 350 Hz; the
                // running phase keeps the wave continuous.
                phase += hz / Signal.Rate;
                // As t stays below 1, the half sine does not go negative, which the fractional
                // power needs. The power narrows the swell: a quarter of the way in, 0.71 becomes
                // about 0.59.
                var env = MathF.Pow(Signal.Sin01(0.5f * t), 1.5f);
                x[Signal.At(start) + i] += ((Signal.Sin01(phase) * 0.8f) + (bp.Process(rng.Signed()) * 0.6f)) * env;
            }
        }

        Distant(x, 2500f);
        x = Reverb.Apply(x, 0.5f, room: 0.9f, damping: 0.6f);
        return Signal.Fade(Signal.Normalize(x, 0.7f), 0.01f, 0.4f);
    }

    /// <summary>Whispering with no voice behind it: syllables of breath, too close.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Whisper(SynthRandom rng)
    {
        var syllables = new List<(float T, float Len, Vowel V)>();
        var at = 0.15f;
        Vowel[] vowels = [Vowel.A, Vowel.E, Vowel.I, Vowel.O, Vowel.U];
        // Syllables start before 3.1 and last at most 0.3, so they all end inside the 3.5 second
        // render.
        while (at < 3.1f)
        {
            var len = rng.Range(0.12f, 0.3f);
            syllables.Add((at, len, vowels[rng.Range(0, vowels.Length)]));
            // Gaps are usually 0.03 to 0.1 seconds, but about three in ten may stretch to 0.4,
            // which breaks the whisper into phrases.
            at += len + rng.Range(0.03f, rng.Chance(0.3f) ? 0.4f : 0.1f);
        }

        // The vowel is held 0.05 seconds past its syllable. After the shortest gap, 0.03, the
        // earlier vowel therefore still wins for the first 0.02 of the next one, because the first
        // match is returned. Between syllables the loudness is 0.
        var x = new VocalTract
        {
            Pitch = _ => 140f,
            Breath = _ => 1f,
            Shape = t =>
            {
                foreach (var s in syllables)
                {
                    if (t >= s.T && t < s.T + s.Len + 0.05f)
                    {
                        return s.V;
                    }
                }

                return Vowel.E;
            },
            Loudness = t =>
            {
                foreach (var s in syllables)
                {
                    if (t >= s.T && t < s.T + s.Len)
                    {
                        return Signal.Sin01(0.5f * ((t - s.T) / s.Len));
                    }
                }

                return 0f;
            },
        }.Render(3.5f, rng);
        // Runs after the render because the hisses are written into the finished samples. The
        // first syllable starts at 0.15, so going back 0.08 never reaches before the start of the
        // buffer.
        foreach (var s in syllables)
        {
            if (rng.Chance(0.45f))
            {
                // A hissed "s" or "sh" before the syllable.
                Hits.Noise(x, Signal.At(s.T - 0.08f), rng, 0.03f, 0.04f, rng.Chance(0.5f) ? 4500f : 2200f, 10000f, 0.5f);
            }
        }

        x = Reverb.Apply(x, 0.2f, room: 0.7f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.65f), 0.01f, 0.3f);
    }

    /// <summary>Three knocks on a trunk, a pause, one more.</summary>
    public static float[] Knocks(SynthRandom rng)
    {
        var x = Signal.New(3.2f);
        foreach (var t in new[] { 0.05f, 0.47f, 0.9f, 2.25f })
        {
            // The shift of up to 0.02 seconds keeps the rhythm from sounding mechanical, and the
            // first knock still lands at 0.03 or later. Only the lone last knock passes t > 2 and
            // is softened to 0.8.
            ObjectSounds.WoodKnock(x, Signal.At(t + rng.Range(-0.02f, 0.02f)), rng, t > 2f ? 0.8f : 1f, 1.3f);
        }

        Distant(x, 3500f);
        x = Reverb.Apply(x, 0.55f, room: 0.9f, damping: 0.55f);
        return Signal.Fade(Signal.Normalize(x, 0.75f), 0.002f, 0.4f);
    }

    /// <summary>Air and trees take the highs off a sound that comes from far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Distant(float[] x, float cutoff)
    {
        // Two filters in series give a steeper cut than one. Each needs its own state, because the
        // second works on the output of the first.
        var a = new OnePole(cutoff);
        var b = new OnePole(cutoff);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = b.Low(a.Low(x[i]));
        }
    }
}
