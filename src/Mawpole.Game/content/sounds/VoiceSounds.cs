/*
 * Makes spoken and shouted clips by driving a VocalTract with curves of pitch, loudness, vowel and
 * breath over time, then adding the consonants as short noise bursts, since the tract is only
 * given vowel-like shapes. The begging and the shout follow curves written by hand, while the
 * radio first draws a random list of syllables and lets its functions look the current one up.
 * Each clip is then coloured for its place, set to a peak level and faded at the ends. The curves
 * and bursts of a clip share one timeline in seconds and must be moved together.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>Human voices: the player begging, the woman's shout, the voice on the radio.</summary>
internal static class VoiceSounds
{
    /// <summary>The player on the ground, sobbing "no... no no... please".</summary>
    public static float[] PlayerBegging(SynthRandom rng)
    {
        // One row per sobbed word, rising to 238 Hz in the long "please" and sinking to 132 Hz at
        // the last breath.
        var pitch = new Curve(
            (0f, 170f), (0.15f, 178f), (0.55f, 150f),
            (0.7f, 188f), (1.05f, 158f),
            (1.5f, 205f), (1.8f, 238f), (2.3f, 165f),
            (2.8f, 192f), (3.3f, 132f));
        // Each row is one sound that starts and ends at 0. Those zeros are the gaps between the
        // words; without them the voice would glide through as one long vowel.
        var loud = new Curve(
            (0f, 0f), (0.05f, 0.25f), (0.12f, 0f),
            (0.15f, 0f), (0.2f, 0.7f), (0.5f, 0.55f), (0.58f, 0f),
            (0.7f, 0f), (0.74f, 0.75f), (1.0f, 0.5f), (1.06f, 0f),
            (1.12f, 0f), (1.16f, 0.35f), (1.33f, 0.3f), (1.38f, 0f),
            (1.47f, 0f), (1.5f, 0.8f), (2.1f, 0.9f), (2.32f, 0f),
            (2.8f, 0f), (2.86f, 0.45f), (3.2f, 0.2f), (3.35f, 0f));
        // At 1 the source is pure noise, which turns the stretches before 0.14 s and from 1.12 to
        // 1.4 s into gasps. The loudness curve has a small bump at each.
        var breath = new Curve(
            (0f, 1f), (0.14f, 1f), (0.16f, 0.3f), (0.6f, 0.3f),
            (0.68f, 0.3f), (1.1f, 0.3f), (1.12f, 1f), (1.4f, 1f), (1.45f, 0.28f), (2.35f, 0.28f), (2.8f, 0.45f), (3.4f, 0.7f));
        var shape = new VowelCurve(
            (0f, Vowel.E), (0.16f, Vowel.N), (0.24f, Vowel.O),
            (0.7f, Vowel.N), (0.78f, Vowel.O),
            (1.12f, Vowel.E), (1.45f, Vowel.L), (1.56f, Vowel.I), (2.3f, Vowel.I),
            (2.8f, Vowel.N), (3.4f, Vowel.U));
        var x = new VocalTract
        {
            // A trembling voice: quick vibrato of fear on top of the sob's pitch.
            Pitch = t => pitch[t] * (1f + (0.05f * Signal.Sin01(7.5f * t))),
            Shape = t => shape[t],
            Loudness = t => loud[t],
            Breath = t => breath[t],
            Jitter = 0.035f,
            Roughness = 0.12f,
        }.Render(3.5f, rng);
        // The "p" of please and the hiss of its "s".
        Hits.Noise(x, Signal.At(1.47f), rng, 0.001f, 0.01f, 300f, 3000f, 0.25f);
        // Starts as the loudness curve drops to 0 at 2.32 s, so the hiss takes over from the
        // vowel.
        Hits.Noise(x, Signal.At(2.3f), rng, 0.03f, 0.08f, 3500f, 9000f, 0.12f);
        x = Reverb.Apply(x, 0.1f, room: 0.4f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.85f), 0.005f, 0.1f);
    }

    /// <summary>A woman shouting "help!" from the trees, then screaming until it stops short.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FemaleShout(SynthRandom rng)
    {
        // Applied to every vowel shape, not to the pitch, which has its own curve.
        const float Female = 1.17f;
        var pitch = new Curve((0f, 480f), (0.1f, 520f), (0.5f, 640f), (0.75f, 560f), (0.95f, 720f), (1.3f, 880f), (2.0f, 920f), (2.4f, 980f), (2.55f, 700f));
        // Silent from 0.76 to 0.95 s, which separates the word from the scream; the "p" burst at
        // 0.82 s falls in this gap.
        var loud = new Curve((0f, 0f), (0.06f, 0.3f), (0.12f, 0.95f), (0.62f, 0.9f), (0.72f, 0.5f), (0.76f, 0f), (0.95f, 0f), (1.05f, 0.8f), (1.5f, 1f), (2.35f, 1f), (2.47f, 0f));
        var shape = new VowelCurve((0f, Vowel.E.Scaled(Female)), (0.6f, Vowel.E.Scaled(Female)), (0.7f, Vowel.L.Scaled(Female)), (0.95f, Vowel.A.Scaled(Female)), (2.4f, Vowel.Mix(Vowel.A, Vowel.E, 0.4f).Scaled(Female)));
        var breath = new Curve((0f, 1f), (0.1f, 1f), (0.13f, 0.15f), (0.95f, 0.2f), (2.4f, 0.3f));
        // The vibrato changes at 1 s, once the scream has begun, from 2.5% at 5.5 Hz to 5% at 7
        // Hz.
        var x = new VocalTract
        {
            Pitch = t => pitch[t] * (1f + ((t > 1f ? 0.05f : 0.025f) * Signal.Sin01((t > 1f ? 7f : 5.5f) * t))),
            Shape = t => shape[t],
            Loudness = t => loud[t],
            Breath = t => breath[t],
            Jitter = 0.03f,
            Roughness = 0.18f,
            Width = 0.1f,
        }.Render(3f, rng);
        Hits.Noise(x, Signal.At(0.82f), rng, 0.001f, 0.012f, 400f, 4000f, 0.3f);
        // Far away, through the trees: the highs go first.
        var lp = new OnePole(5500f);
        // Runs after the burst is added, so the consonant sounds as distant as the voice.
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = lp.Low(x[i]);
        }

        // Levelling to 1 first makes the amount of distortion independent of how loud the tract
        // came out. Both calls change x in place, which is why the result can be dropped.
        Signal.Drive(Signal.Normalize(x, 1f), 1.4f);
        x = Reverb.Apply(x, 0.4f, room: 0.9f, damping: 0.55f, tailSeconds: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.9f), 0.005f, 0.3f);
    }

    /// <summary>
    /// A battery radio left on: the dial swept through static, a man's voice half drowned by it
    /// (never quite words), a few notes of a tune, then the signal lost.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Radio(SynthRandom rng)
    {
        const float Length = 9f;
        var n = Signal.Frames(Length);
        var x = new float[n];

        // The broadcast: syllables of a low voice with a falling phrase melody.
        var syllables = new List<(float T, float Len, Vowel V)>();
        // Speech starts when the station's fade reaches full level, as the tuning whistle dies
        // out.
        var at = 1.35f;
        while (at < 7.4f)
        {
            // The upper bound is exclusive, so a phrase has 3 to 6 syllables, followed by a longer
            // pause. No syllable starts at 7.4 s or later, so the last ends by 7.64 s. Start times
            // only increase, and the lookups below rely on that order.
            var words = rng.Range(3, 7);
            for (var w = 0; w < words && at < 7.4f; w++)
            {
                var len = rng.Range(0.1f, 0.24f);
                Vowel[] vowels = [Vowel.A, Vowel.E, Vowel.I, Vowel.O, Vowel.U];
                syllables.Add((at, len, vowels[rng.Range(0, vowels.Length)]));
                at += len + rng.Range(0.02f, 0.08f);
            }

            at += rng.Range(0.25f, 0.5f);
        }

        var voice = new VocalTract
        {
            Pitch = t =>
            {
                var phrase = 0f;
                // The last match wins, giving the time since the newest syllable began. Pitch
                // drops 25 Hz over a second and then holds: 0.2 s in, it is 123 Hz before the slow
                // wobble.
                foreach (var s in syllables)
                {
                    if (t >= s.T)
                    {
                        phrase = t - s.T;
                    }
                }

                return 128f - (25f * MathF.Min(phrase, 1f)) + (6f * Signal.Sin01(0.7f * t));
            },
            Shape = t =>
            {
                foreach (var s in syllables)
                {
                    // The vowel is held 0.06 s past its syllable so the mouth doesn't change shape
                    // while the sound dies. The first match wins, so after the shortest gap of
                    // 0.02 s the old vowel still colours the first 0.04 s of the next syllable.
                    if (t >= s.T && t < s.T + s.Len + 0.06f)
                    {
                        return s.V;
                    }
                }

                return Vowel.N;
            },
            Loudness = t =>
            {
                foreach (var s in syllables)
                {
                    if (t >= s.T && t < s.T + s.Len)
                    {
                        // Half a sine turn: 0 at the start, 1 in the middle, 0 at the end, so
                        // syllables join without clicks.
                        return Signal.Sin01(0.5f * ((t - s.T) / s.Len));
                    }
                }

                return 0f;
            },
            Breath = _ => 0.12f,
            Jitter = 0.02f,
        }.Render(Length, rng);
        foreach (var s in syllables)
        {
            // About half the syllables get a consonant, placed 0.03 s early to lead into the
            // vowel. It is mixed into the voice, so it passes through the speaker filters as well.
            if (rng.Chance(0.5f))
            {
                Hits.Noise(voice, Signal.At(s.T - 0.03f), rng, 0.005f, 0.02f, 2500f, 7000f, 0.15f);
            }
        }

        // A few notes of an old tune far under the voice.
        float[] tune = [64f, 67f, 69f, 67f, 64f, 62f, 64f];
        for (var k = 0; k < tune.Length; k++)
        {
            // Notes last 0.5 s but start 0.22 s apart, so each rings under the next. The last
            // starts at 6.92 s, before the station fades away.
            var note = Signal.New(0.5f);
            var osc = new Osc(0f);
            for (var i = 0; i < note.Length; i++)
            {
                note[i] = osc.Square(Signal.Midi(tune[k]), 0.3f) * Signal.Hit(i / (float)Signal.Rate, 0.01f, 0.2f);
            }

            Signal.Add(voice, note, Signal.At(5.6f + (k * 0.22f)), 0.05f);
        }

        // Through a small speaker: only the middle of the band, a little distorted.
        var hp = Biquad.HighPass(380f, 0.8f);
        var lp = Biquad.LowPass(3100f, 0.9f);
        // This and the static level below mirror each other: the station dips near 4.2 s as the
        // static swells, and after 8.2 s only static remains.
        var fade = new Curve((0f, 0f), (1.1f, 0f), (1.35f, 1f), (3.5f, 0.85f), (4.2f, 0.4f), (4.6f, 0.9f), (7.2f, 1f), (7.7f, 0.15f), (8.2f, 0f));
        var staticLevel = new Curve((0f, 0.9f), (1.2f, 0.7f), (1.4f, 0.25f), (4.1f, 0.3f), (4.3f, 0.7f), (4.6f, 0.3f), (7.4f, 0.3f), (7.9f, 0.9f), (8.6f, 0.6f), (9f, 0f));
        var hiss = Biquad.BandPass(2200f, 0.5f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Signal.Rate;
            // The distortion comes before the fade, so a weak signal gets quieter without getting
            // cleaner. A filtered sample of 0.5 becomes about 0.91 before fading.
            var v = MathF.Tanh(lp.Process(hp.Process(voice[i])) * 3f) * fade[t];
            var s = hiss.Process(rng.Signed()) * staticLevel[t] * (0.8f + (0.2f * Signal.Sin01(50f * t)));
            // Tuning the dial: a whistle sweeping down as the station comes in.
            var whistle = 0f;
            if (t < 1.4f)
            {
                // Falls from 2600 to 700 Hz by 1.3 s. Phase is summed step by step because
                // multiplying a moving frequency by time would bend the sweep. The level reaches 0
                // at 1.4 s, where this block stops running, so there is no click.
                var hz = 2600f - (1900f * MathF.Min(t / 1.3f, 1f));
                phase += hz / Signal.Rate;
                whistle = Signal.Sin01(phase) * 0.12f * Signal.Smooth(0f, 0.2f, t) * (1f - Signal.Smooth(1.1f, 1.4f, t));
            }

            x[i] = (v * 0.8f) + (s * 0.5f) + whistle;
        }

        // Added after the speaker filters, so the crackle keeps its highs up to 6000 Hz.
        Hits.Crackle(x, 0, n, rng, 14f, 0.5f, 800f, 6000f);
        return Signal.Fade(Signal.Normalize(x, 0.85f), 0.02f, 0.3f);
    }
}
