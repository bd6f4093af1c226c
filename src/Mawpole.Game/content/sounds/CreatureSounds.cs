/*
 * Builds the creature clips as mono sample arrays. Each public method lays its layers into a
 * buffer, from rendered voices, struck or noisy hits and hand-run oscillators, then passes the mix
 * through reverb, levelling and a closing fade, in that order. Some drive the mix into distortion
 * before the reverb. The reverb result has to be taken from its return value, while levelling and
 * drive also change the array they are given. No state is kept between calls: variation comes from
 * the rng passed in, so adding or reordering draws changes everything drawn after them.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>The monster and the roaring thing in the woods: steps, roars, screams, the killing.</summary>
internal static class CreatureSounds
{
    /// <summary>One footfall of something far too heavy: a deep thud, crushed ground, sometimes a snapped branch.</summary>
    public static float[] Step(SynthRandom rng, bool snap)
    {
        var x = Signal.New(0.9f);
        // Varies only the thump's upper figure, 70 becoming 59.5 to 80.5, so repeated steps differ
        // slightly in weight.
        var v = rng.Range(0.85f, 1.15f);
        Hits.Thump(x, 0, 70f * v, 30f, 0.05f, 0.17f, 1f);
        Hits.Noise(x, 0, rng, 0.003f, 0.09f, 60f, 420f, 0.9f);
        Hits.Grit(x, Signal.At(0.01f), rng, 0.3f, 1500f, 500f, 2600f, 0.35f, 0.09f);
        // The snap takes extra draws from rng, so in WalkAway, where the steps share one stream,
        // it also alters every later step.
        if (snap)
        {
            var at = Signal.At(rng.Range(0.02f, 0.07f));
            Hits.Noise(x, at, rng, 0.0003f, 0.006f, 1800f, 10000f, 0.6f);
            Hits.Modes(x, at, [(rng.Range(1000f, 1500f), 0.03f, 0.5f), (rng.Range(2500f, 3200f), 0.02f, 0.3f)], 0.6f);
        }

        x = Reverb.Apply(x, 0.2f, room: 0.85f, damping: 0.6f);
        return Signal.Fade(Signal.Normalize(x, 0.85f), 0.001f, 0.15f);
    }

    /// <summary>
    /// A roar from a huge throat: a low, ragged, doubled voice with a rasp of breath, driven hard
    /// and carried through the trees.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Roar(SynthRandom rng, int variant)
    {
        // GameSounds passes variants 0 to 2, giving 3.6, 3.9 and 4.2 seconds with a top of 80, 92
        // and 104 Hz. The late curve keys are set back from len, so a longer roar stretches its
        // end and keeps its attack.
        var len = 3.6f + (0.3f * variant);
        var top = 80f + (12f * variant);
        var pitch = new Curve((0f, 50f), (0.35f, top), (1.4f, top * 1.1f), (2.4f, top * 0.9f), (len - 0.3f, 45f));
        var loud = new Curve((0f, 0f), (0.3f, 0.9f), (1.0f, 1f), (len - 1.1f, 0.85f), (len - 0.2f, 0f));
        var shape = new VowelCurve((0f, Vowel.O.Scaled(0.6f)), (0.6f, Vowel.A.Scaled(0.6f)), (len - 0.8f, Vowel.A.Scaled(0.62f)), (len, Vowel.U.Scaled(0.6f)));
        var flutterHz = 15f + (3f * variant);
        // The pitch sways by 4 percent at 2.3 Hz, while the faster flutter moves the loudness
        // between half and full, which gives the ragged edge.
        var throat = new VocalTract
        {
            Pitch = t => pitch[t] * (1f + (0.04f * Signal.Sin01(2.3f * t))),
            Shape = t => shape[t],
            Loudness = t => loud[t] * (0.75f + (0.25f * Signal.Sin01(flutterHz * t))),
            Breath = _ => 0.35f,
            Jitter = 0.06f,
            Roughness = 0.55f,
            Width = 0.16f,
        }.Render(len, rng);
        // Follows the same pitch curve an octave lower but without the sway or flutter, so it
        // stays a steady floor. It must be rendered with the same len, because the mixing loop
        // indexes both arrays by the length of the first.
        var under = new VocalTract
        {
            Pitch = t => pitch[t] * 0.5f,
            Shape = _ => Vowel.O.Scaled(0.5f),
            Loudness = t => loud[t],
            Breath = _ => 0.2f,
            Jitter = 0.08f,
            Roughness = 0.7f,
        }.Render(len, rng);
        var x = new float[throat.Length];
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = throat[i] + (0.6f * under[i]);
        }

        // Levelled to 1 first, so the amount of distortion does not depend on how loud the two
        // voices happened to add up.
        Signal.Drive(Signal.Normalize(x, 1f), 2.6f);
        x = Reverb.Apply(x, 0.45f, room: 0.92f, damping: 0.55f, tailSeconds: 1f);
        return Signal.Fade(Signal.Normalize(x, 0.92f), 0.01f, 0.4f);
    }

    /// <summary>
    /// The Mawpole's scream: several high voices sliding up out of a growl, wavering against one
    /// another, ring-modulated so the overtones stop sounding like anything with a throat.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scream(SynthRandom rng, float length, float top, float roughness)
    {
        // The keys of all three curves rise in time only when length is above about 0.67 seconds.
        // At 3.6 seconds the pitch keys fall at 0, 0.45, 2.52 and 3.4.
        var pitch = new Curve((0f, top * 0.4f), (0.45f, top), (length * 0.7f, top * 1.08f), (length - 0.2f, top * 0.55f));
        var loud = new Curve((0f, 0f), (0.12f, 0.7f), (0.5f, 1f), (length * 0.75f, 0.9f), (length - 0.05f, 0f));
        var shape = new VowelCurve((0f, Vowel.U.Scaled(0.9f)), (0.4f, Vowel.I.Scaled(0.85f)), (length * 0.6f, Vowel.A.Scaled(0.85f)), (length, Vowel.E.Scaled(0.8f)));
        var sum = new float[Signal.Frames(length)];
        // The second voice is 3.1 percent sharp of the first, so with a top of 880 Hz they sit
        // about 27 Hz apart and beat roughly; the third lies near a fifth above and is mixed in
        // lower.
        float[] ratios = [1f, 1.031f, 1.498f];
        for (var k = 0; k < ratios.Length; k++)
        {
            var r = ratios[k];
            // Rate and phase are drawn for each voice so that the three do not waver in step.
            var wobble = rng.Range(8f, 12f);
            var phase = rng.Float() * Signal.Tau;
            var voice = new VocalTract
            {
                Pitch = t => pitch[t] * r * (1f + (0.06f * MathF.Sin((Signal.Tau * wobble * t) + phase)) + (0.03f * Signal.Sin01(1.7f * t))),
                Shape = t => shape[t],
                Loudness = t => loud[t],
                Breath = _ => 0.25f,
                Jitter = 0.04f,
                Roughness = roughness,
                Width = 0.1f,
            }.Render(length, rng);
            Signal.Add(sum, voice, 0, k == 2 ? 0.6f : 1f);
        }

        // Voices and growl are levelled separately, to 1 and 0.45, so their balance holds whatever
        // the random draws did to either.
        Signal.Normalize(sum, 1f);
        var growl = new VocalTract
        {
            Pitch = t => 55f + (10f * Signal.Sin01(0.8f * t)),
            Shape = _ => Vowel.A.Scaled(0.6f),
            Loudness = t => loud[t],
            Breath = _ => 0.4f,
            Jitter = 0.08f,
            Roughness = 0.7f,
        }.Render(length, rng);
        Signal.Normalize(growl, 0.45f);
        var x = new float[sum.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Signal.Rate;
            // The 137 Hz ring swings the gain of the voices between 0.4 and 1, adding side tones
            // unrelated to their pitch. The growl is added after it and stays unmodulated.
            var ring = Signal.Sin01(137f * t);
            x[i] = (sum[i] * (0.7f + (0.3f * ring))) + growl[i];
        }

        Signal.Drive(x, 1.9f);
        x = Reverb.Apply(x, 0.3f, room: 0.88f, damping: 0.5f, tailSeconds: 0.8f);
        return Signal.Fade(Signal.Normalize(x, 0.93f), 0.005f, 0.3f);
    }

    /// <summary>The killing heard from the trees: growls, tearing, wet squelches, bones cracking.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Killing(SynthRandom rng)
    {
        const float Length = 6.5f;
        var x = Signal.New(Length);
        // Start and length in seconds; the last growl ends at 5.7, inside the 6.5 second buffer.
        foreach (var (start, len) in new[] { (0.05f, 0.9f), (2.4f, 0.8f), (4.6f, 1.1f) })
        {
            var pitch = rng.Range(62f, 80f);
            // The pitch sinks by a fifth of its value over the growl. The loudness is half a sine,
            // from 0 up to 1 and back, and the clamp stops it turning negative should t run past
            // len.
            var g = new VocalTract
            {
                Pitch = t => pitch * (1f - (0.2f * t / len)),
                Shape = _ => Vowel.A.Scaled(0.6f),
                Loudness = t => Signal.Sin01(0.5f * (Math.Clamp(t / len, 0f, 1f))),
                Breath = _ => 0.45f,
                Jitter = 0.07f,
                Roughness = 0.65f,
            }.Render(len, rng);
            Signal.Add(x, Signal.Drive(Signal.Normalize(g, 1f), 2f), Signal.At(start), 0.5f);
        }

        for (var i = 0; i < 11; i++)
        {
            // Tearing: torn bursts of noise chattering on and off.
            var at = Signal.At(rng.Range(0.3f, Length - 0.8f));
            var len = Signal.Frames(rng.Range(0.2f, 0.5f));
            var bp = Biquad.BandPass(rng.Range(800f, 2400f), 1.4f);
            // Starts shut, so a tear is silent until the first random opening.
            var gate = 0f;
            var g = rng.Range(0.3f, 0.7f);
            for (var j = 0; j < len && at + j < x.Length; j++)
            {
                // Tested on every sample, so the gate reopens about once in 250 samples on
                // average.
                if (rng.Float() < 0.004f)
                {
                    gate = rng.Range(0.4f, 1f);
                }

                // Halves the gate in roughly 870 samples, so each opening dies away unless another
                // one lifts it again.
                gate *= 0.9992f;
                // The filter runs even while the gate is shut, so its state is already settled
                // when a burst opens. The half sine over len brings the whole tear in and out
                // without a click.
                x[at + j] += bp.Process(rng.Signed()) * gate * g * Signal.Sin01(0.5f * j / len);
            }
        }

        for (var i = 0; i < 8; i++)
        {
            // Squelch: a resonance sweeping up through wet noise.
            var at = Signal.At(rng.Range(0.2f, Length - 0.5f));
            var len = Signal.Frames(rng.Range(0.08f, 0.16f));
            // Left without coefficients because the loop tunes it at j = 0, before the first
            // sample is processed.
            var bp = default(Biquad);
            var lo = rng.Range(250f, 400f);
            var hi = rng.Range(1100f, 1600f);
            var g = rng.Range(0.4f, 0.9f);
            for (var j = 0; j < len && at + j < x.Length; j++)
            {
                var t = j / (float)len;
                // Retuning every 16 samples saves most of the trigonometry, and the filter keeps
                // its state across each change. With lo 300 and hi 1300, the centre is at 800 Hz
                // halfway through.
                if (j % 16 == 0)
                {
                    bp.SetBandPass(lo + ((hi - lo) * t), 6f);
                }

                x[at + j] += bp.Process(rng.Signed()) * Signal.Sin01(0.5f * t) * g * 2f;
            }
        }

        for (var i = 0; i < 5; i++)
        {
            // One start for both layers, so the noise click and the ringing modes are heard as a
            // single crack.
            var at = Signal.At(rng.Range(0.5f, Length - 0.5f));
            Hits.Noise(x, at, rng, 0.0003f, 0.008f, 1500f, 10000f, 0.8f);
            Hits.Modes(x, at, [(rng.Range(900f, 1400f), rng.Range(0.03f, 0.05f), 1f), (rng.Range(1600f, 2300f), 0.025f, 0.6f)], 0.5f);
        }

        foreach (var t in new[] { 1.2f, 3.3f, 5.4f })
        {
            Hits.Thump(x, Signal.At(t + rng.Range(-0.1f, 0.1f)), 85f, 45f, 0.02f, 0.1f, 0.6f);
        }

        x = Reverb.Apply(x, 0.18f, room: 0.8f, damping: 0.55f);
        return Signal.Fade(Signal.Normalize(x, 0.9f), 0.01f, 0.3f);
    }

    /// <summary>The monster leaving: its steps, each one further off and darker in the trees.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WalkAway(SynthRandom rng)
    {
        var x = Signal.New(7.2f);
        for (var k = 0; k < 7; k++)
        {
            // Step returns its sound already levelled to 0.85, so the distance gain below works
            // from an equal base for every step.
            var step = Step(rng, rng.Chance(0.4f));
            // The cutoff falls from 3000 Hz at k = 0 to about 650 Hz at k = 6. Two filters in a
            // row cut the highs more steeply than one, and new ones for each step carry nothing
            // over from the last.
            var lp1 = new OnePole(3000f / (1f + (0.6f * k)));
            var lp2 = new OnePole(3000f / (1f + (0.6f * k)));
            for (var i = 0; i < step.Length; i++)
            {
                step[i] = lp2.Low(lp1.Low(step[i]));
            }

            // The random spacing is multiplied by k, so the looseness grows with distance: step 1
            // starts between 1.0 and 1.1 seconds, step 6 between 5.5 and 6.1. The gain drops to
            // about 0.27 by the last step.
            Signal.Add(x, step, Signal.At(0.1f + (k * rng.Range(0.9f, 1f))), 1f / (1f + (0.45f * k)));
        }

        x = Reverb.Apply(x, 0.35f, room: 0.9f, damping: 0.6f);
        return Signal.Fade(Signal.Normalize(x, 0.85f), 0.001f, 0.4f);
    }

    /// <summary>Heard where the monster shows up: a dissonant stab of strings over a low blow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpawnStab(SynthRandom rng)
    {
        var x = Signal.New(3f);
        // MIDI notes: three pairs a semitone apart, each pair six semitones above the one before,
        // with a lone note on top. The clash comes from these intervals.
        foreach (var note in new[] { 48f, 49f, 54f, 55f, 60f, 61f, 66f })
        {
            var hz = Signal.Midi(note);
            var tone = Signal.New(3f);
            var osc = new Osc(rng.Float());
            // Made anew for each note, since a shared filter would carry the tail of one note into
            // the next.
            var lp = Biquad.LowPass(2600f, 0.7f);
            for (var i = 0; i < tone.Length; i++)
            {
                var t = i / (float)Signal.Rate;
                tone[i] = lp.Process(osc.Saw(hz * (1f + (0.004f * Signal.Sin01(6f * t))))) * Signal.Hit(t, 0.008f, 0.9f);
            }

            Signal.Add(x, tone, 0, 0.25f);
        }

        Hits.Thump(x, 0, 70f, 30f, 0.08f, 0.6f, 1.2f);
        Hits.Noise(x, 0, rng, 0.001f, 0.08f, 200f, 8000f, 0.5f);
        // Driven only after the blow and the noise are in, so strings and impact are squeezed
        // together as one hit.
        Signal.Drive(x, 1.5f);
        x = Reverb.Apply(x, 0.35f, room: 0.9f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.9f), 0.0005f, 0.4f);
    }

    /// <summary>A close growl with breath in it, right beside the player.</summary>
    public static float[] SpawnGrowl(SynthRandom rng)
    {
        var loud = new Curve((0f, 0f), (0.25f, 0.8f), (1.4f, 1f), (2.3f, 0.6f), (2.7f, 0f));
        // The mouth drifts between the two vowels with a weight from 0 to 1, and the 19 Hz flutter
        // takes the loudness down to 0.4 of the curve. The curve reaches 0 at 2.7 seconds, before
        // the 2.8 second render ends.
        var x = new VocalTract
        {
            Pitch = t => 62f + (8f * Signal.Sin01(0.9f * t)),
            Shape = t => Vowel.Mix(Vowel.O.Scaled(0.55f), Vowel.A.Scaled(0.58f), 0.5f + (0.5f * Signal.Sin01(0.6f * t))),
            Loudness = t => loud[t] * (0.7f + (0.3f * Signal.Sin01(19f * t))),
            Breath = _ => 0.5f,
            Jitter = 0.08f,
            Roughness = 0.65f,
        }.Render(2.8f, rng);
        Signal.Drive(Signal.Normalize(x, 1f), 2.2f);
        x = Reverb.Apply(x, 0.15f, room: 0.7f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.9f), 0.005f, 0.2f);
    }

    /// <summary>Something like metal dragged and bowed: partials that belong to no instrument, swelling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpawnScrape(SynthRandom rng)
    {
        var x = Signal.New(3f);
        var bowNoise = Biquad.BandPass(2400f, 1.5f);
        (float Hz, float Amp)[] partials = [(1130f, 1f), (1723f, 0.8f), (2891f, 0.6f), (3407f, 0.5f), (4620f, 0.3f)];
        // One running phase per partial, in cycles, kept across samples.
        var phases = new float[partials.Length];
        var loud = new Curve((0f, 0f), (0.2f, 1f), (2.1f, 0.8f), (2.9f, 0f));
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Signal.Rate;
            // One bow value scales both the partials and the noise below, so tone and scrape swell
            // together as if from the same stroke.
            var bow = 0.6f + (0.4f * Signal.Sin01(7.3f * t)) + (0.2f * rng.Signed());
            var y = 0f;
            for (var k = 0; k < partials.Length; k++)
            {
                // Adding up the phase lets the frequency drift by 0.3 percent without jumps; k
                // gives each partial its own drift rate.
                phases[k] += partials[k].Hz * (1f + (0.003f * Signal.Sin01((1.3f + k) * t))) / Signal.Rate;
                // Each partial also pulses between 0.4 and 1 of its strength, at 3 to 7 Hz. The
                // offset k / Tau in cycles equals k radians, so the pulses do not start aligned.
                y += Signal.Sin01(phases[k]) * partials[k].Amp * (0.7f + (0.3f * Signal.Sin01(((3f + k) * t) + (k / Signal.Tau))));
            }

            x[i] = ((y * 0.3f * bow) + (bowNoise.Process(rng.Signed()) * 0.5f * bow)) * loud[t];
        }

        x = Reverb.Apply(x, 0.3f, room: 0.85f, damping: 0.4f);
        return Signal.Fade(Signal.Normalize(x, 0.85f), 0.005f, 0.2f);
    }
}
