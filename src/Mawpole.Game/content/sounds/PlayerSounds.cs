/*
 * Builds the player's sounds in two ways. Footstep, and the ground contact in Jump and Land, layer
 * Hits noises into a buffer; the voiced parts come from a VocalTract whose pitch, vowel, breath
 * and loudness are functions of time in seconds, rendered with the same random source. Bubble and
 * Creak add into a buffer the caller owns, and ObjectSounds uses them too. Clips end with
 * Normalize and then Fade, except BreathRun, which loops and relies on its own silent gap at the
 * seam.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>The player's body: footsteps on each ground, jump, landing, running breath and the gasp of exhaustion.</summary>
internal static class PlayerSounds
{
    /// <summary>
    /// Each step is a heel at frame 0 and a toe 45 to 80 ms later, voiced by the ground. A surface
    /// with no case here yields 0.45 s of silence, which Normalize leaves untouched.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Footstep(GroundSurface surface, SynthRandom rng)
    {
        var x = Signal.New(0.45f);
        // One variation is drawn per step and shared by its layers, so on wood the modes move
        // together and keep their ratios, while repeated steps still differ.
        var v = rng.Range(0.88f, 1.12f);
        var toe = Signal.At(rng.Range(0.045f, 0.08f));
        switch (surface)
        {
            case GroundSurface.Grass:
                // A soft heel in turf, then blades brushing and snapping under the sole.
                Hits.Noise(x, 0, rng, 0.004f, 0.03f, 50f, 260f, 0.5f);
                Hits.Grit(x, 0, rng, 0.28f, 3000f * v, 1800f, 7500f, 0.55f, 0.07f);
                Hits.Grit(x, toe, rng, 0.22f, 2200f, 2400f * v, 8500f, 0.4f, 0.05f);
                Hits.Noise(x, toe / 2, rng, 0.02f, 0.06f, 1500f, 6000f, 0.12f);
                break;
            case GroundSurface.Dirt:
                // A dull thud with grit rolling under the foot.
                Hits.Thump(x, 0, 150f * v, 70f, 0.02f, 0.03f, 0.7f);
                Hits.Noise(x, 0, rng, 0.002f, 0.035f, 80f, 700f, 0.8f);
                Hits.Grit(x, 0, rng, 0.16f, 1100f, 700f, 3000f * v, 0.5f, 0.045f);
                Hits.Noise(x, toe, rng, 0.002f, 0.022f, 100f, 900f, 0.45f);
                Hits.Grit(x, toe, rng, 0.12f, 700f, 800f, 3500f, 0.35f, 0.03f);
                break;
            case GroundSurface.Wood:
                // Hollow boards: a knock that rings in the planks, a little creak on the roll.
                Hits.Noise(x, 0, rng, 0.0005f, 0.004f, 500f, 6000f, 0.6f);
                Hits.Modes(x, 0, [(185f * v, 0.08f, 1f), (415f * v, 0.05f, 0.6f), (760f * v, 0.035f, 0.4f), (1240f * v, 0.025f, 0.25f), (2150f * v, 0.015f, 0.12f)], 0.7f);
                Hits.Noise(x, toe, rng, 0.0005f, 0.003f, 500f, 6000f, 0.3f);
                Hits.Modes(x, toe, [(205f * v, 0.06f, 1f), (470f * v, 0.04f, 0.5f), (880f * v, 0.03f, 0.3f)], 0.35f);
                // About half the steps on wood creak. The latest creak ends near 0.23 s, well
                // inside the buffer.
                if (rng.Chance(0.5f))
                {
                    Creak(x, toe + Signal.At(0.03f), 0.12f, rng, 0.08f);
                }

                break;
            case GroundSurface.Rock:
                // A hard, bright click of the heel on stone and a scuff of loose gravel.
                Hits.Noise(x, 0, rng, 0.0003f, 0.006f, 2500f, 12000f, 0.8f);
                Hits.Modes(x, 0, [(1750f * v, 0.02f, 0.3f), (2900f * v, 0.016f, 0.25f), (4350f * v, 0.012f, 0.2f)], 0.6f);
                Hits.Thump(x, 0, 120f, 60f, 0.01f, 0.02f, 0.35f);
                Hits.Grit(x, toe, rng, 0.14f, 1600f, 1500f, 6500f, 0.4f, 0.035f);
                break;
            case GroundSurface.ShallowWater:
                // A foot into ankle-deep water: the splash, the slosh, bubbles and drips.
                Hits.Noise(x, 0, rng, 0.012f, 0.09f, 500f, 4500f, 0.7f);
                Hits.Noise(x, 0, rng, 0.02f, 0.12f, 70f, 380f, 0.7f);
                // The number of bubbles is drawn once, before the loop. The latest starts near 0.3
                // s and lasts at most 0.04 s, so it finishes before the fade-out at 0.41 s.
                for (var b = rng.Range(5, 10); b > 0; b--)
                {
                    Bubble(x, Signal.At(rng.Range(0.02f, 0.3f)), rng.Range(500f, 1500f), rng.Range(0.015f, 0.04f), rng.Range(0.05f, 0.18f));
                }

                Hits.Noise(x, toe + Signal.At(0.05f), rng, 0.01f, 0.05f, 800f, 5000f, 0.25f);
                break;
        }

        // The peak itself varies from 0.63 to 0.7, so a run of steps does not sound equally loud.
        return Signal.Fade(Signal.Normalize(x, 0.7f * rng.Range(0.9f, 1f)), 0.001f, 0.04f);
    }

    /// <summary>A rising blip of a bursting bubble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bubble(float[] dst, int at, float hz, float seconds, float gain)
    {
        // Writes stop at the end of dst, cutting the bubble short. The start must not be negative,
        // since it indexes dst directly.
        var n = Signal.Frames(seconds);
        var phase = 0f;
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            var t = i / (float)n;
            // The phase is summed sample by sample because the pitch climbs all the way, from hz
            // to nearly 1.8 times hz: a 1000 Hz bubble ends close to 1800 Hz.
            phase += hz * (1f + (0.8f * t)) / Signal.Rate;
            // Half a sine times a falling ramp starts and ends at zero, so the bubble adds no
            // click; it is loudest before its middle (0.53 at a quarter, 0.5 at half).
            dst[at + i] += Signal.Sin01(phase) * Signal.Sin01(0.5f * t) * (1f - t) * gain;
        }
    }

    /// <summary>Wood rubbing on wood: stick-slip pulses ringing the board's body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Creak(float[] dst, int at, float seconds, SynthRandom rng, float gain, float baseRate = 60f, float bodyScale = 1f, bool wrap = false)
    {
        var bodies = new[]
        {
            Biquad.BandPass(620f * bodyScale, 14f),
            Biquad.BandPass(1180f * bodyScale, 12f),
            Biquad.BandPass(2150f * bodyScale, 9f),
        };
        var n = Signal.Frames(seconds);
        var next = 0f;
        var cursor = new Hits.Cursor(dst, at, wrap);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var env = Signal.Sin01(0.5f * t);
            // The pulse rate follows the swell: with the default 60 it goes from 36 per second at
            // the ends to 90 in the middle, before the random spread. That is a gap of 1225 frames
            // shrinking to 490. The random draw happens for each sample, pulse or not, so moving
            // it into the branch below would change what later draws give.
            var rate = baseRate * (0.6f + (0.9f * env)) * rng.Range(0.9f, 1.1f);
            var pulse = 0f;
            // Counts down the frames to the next slip. It starts at zero, so the first pulse fires
            // on the first frame.
            next -= 1f;
            if (next <= 0f)
            {
                pulse = rng.Range(0.6f, 1f);
                next = Signal.Rate / rate;
            }

            // The filters run on the zero samples too, since their ringing between pulses is what
            // sounds like wood. The swell multiplies the output, so the creak fades in and out by
            // itself.
            var y = (bodies[0].Process(pulse) + (0.7f * bodies[1].Process(pulse)) + (0.4f * bodies[2].Process(pulse))) * env * gain * 6f;
            if (!cursor.Valid)
            {
                break;
            }

            cursor.Add(y);
        }
    }

    public static float[] Jump(SynthRandom rng)
    {
        var x = Signal.New(0.4f);
        // The breath peaks at 0.02 s and has fallen to about 2% by the end of its 0.3 s, so it
        // stops without a cut.
        var exhale = new VocalTract
        {
            Pitch = _ => 115f,
            Shape = _ => Vowel.A.Scaled(1.05f),
            Breath = _ => 0.85f,
            Loudness = t => Signal.Hit(t, 0.02f, 0.07f),
        }.Render(0.3f, rng);
        Signal.Add(x, exhale, 0, 0.6f);
        Hits.Grit(x, 0, rng, 0.3f, 3500f, 3000f, 9000f, 0.18f, 0.09f);
        Hits.Grit(x, 0, rng, 0.08f, 1200f, 800f, 3200f, 0.35f, 0.02f);
        Hits.Noise(x, 0, rng, 0.002f, 0.02f, 90f, 600f, 0.3f);
        return Signal.Fade(Signal.Normalize(x, 0.6f), 0.002f, 0.05f);
    }

    public static float[] Land(SynthRandom rng)
    {
        var x = Signal.New(0.5f);
        Hits.Thump(x, 0, 110f, 48f, 0.025f, 0.06f, 0.9f);
        Hits.Noise(x, 0, rng, 0.002f, 0.05f, 60f, 450f, 0.9f);
        Hits.Grit(x, 0, rng, 0.22f, 1500f, 700f, 3500f, 0.5f, 0.05f);
        Hits.Grit(x, Signal.At(0.02f), rng, 0.3f, 2500f, 2500f, 8000f, 0.25f, 0.06f);
        // The grunt enters 0.03 s after the impact, its pitch sliding from 112 to about 105 Hz,
        // and is down to about 2% when its 0.22 s run out.
        var grunt = new VocalTract
        {
            Pitch = t => 112f - (30f * t),
            Shape = _ => Vowel.Mix(Vowel.A, Vowel.O, 0.5f),
            Breath = _ => 0.45f,
            Loudness = t => Signal.Hit(t, 0.015f, 0.05f),
            Jitter = 0.03f,
        }.Render(0.22f, rng);
        Signal.Add(x, grunt, Signal.At(0.03f), 0.35f);
        return Signal.Fade(Signal.Normalize(x, 0.75f), 0.001f, 0.05f);
    }

    /// <summary>Running breath, eight breaths in a loop that closes between two breaths.</summary>
    public static float[] BreathRun(SynthRandom rng)
    {
        const float Cycle = 0.55f;
        // Curve times are seconds within one 0.55 s cycle. Both curves are at zero around 0.23 s,
        // where vowel and breath switch, and the exhale is at zero from 0.53 s, so neither the
        // switch nor the loop point is heard.
        var inhale = new Curve((0f, 0f), (0.05f, 0.35f), (0.16f, 0.3f), (0.22f, 0f));
        var exhale = new Curve((0.24f, 0f), (0.28f, 1f), (0.42f, 0.55f), (0.53f, 0f));
        var x = new VocalTract
        {
            Pitch = t => 120f + (6f * MathF.Sin(t)),
            Shape = t => (t % Cycle) < 0.23f ? Vowel.E.Scaled(1.05f) : Vowel.A,
            Breath = t => (t % Cycle) < 0.23f ? 1f : 0.82f,
            Loudness = t =>
            {
                var c = t % Cycle;
                return c < 0.23f ? inhale[c] : exhale[c];
            },
            Jitter = 0.02f,
        }.Render(Cycle * 8f, rng);
        // Eight whole cycles must be rendered; a fraction of one would put the seam inside a
        // breath.
        return Signal.Normalize(x, 0.55f);
    }

    /// <summary>Out of breath: a sharp gasp in, then heavy panting that slowly eases.</summary>
    public static float[] ExhaustGasp(SynthRandom rng)
    {
        // Loudness over the whole clip, in seconds. After the gasp the outward breaths peak at 1,
        // 0.85, 0.7 and 0.5, with quieter inward ones between, which gives the easing.
        var loud = new Curve(
            (0f, 0f), (0.06f, 0.9f), (0.38f, 0.7f), (0.48f, 0f),
            (0.6f, 0f), (0.64f, 1f), (0.85f, 0.3f), (0.95f, 0f),
            (1.05f, 0.35f), (1.25f, 0f),
            (1.33f, 0f), (1.37f, 0.85f), (1.6f, 0.25f), (1.68f, 0f),
            (1.8f, 0.3f), (2.0f, 0f),
            (2.1f, 0f), (2.14f, 0.7f), (2.4f, 0.2f), (2.5f, 0f),
            (2.62f, 0.25f), (2.85f, 0f),
            (2.95f, 0.5f), (3.25f, 0f));
        // Above 0.5 means breathing in. It shares its clock with the loudness curve, so times must
        // move in both: the first turn falls near 0.525 s, inside the silence from 0.48 to 0.6 s.
        var inhaling = new Curve((0f, 1f), (0.5f, 1f), (0.55f, 0f), (0.97f, 0f), (1.0f, 1f), (1.28f, 1f), (1.3f, 0f), (1.72f, 0f), (1.75f, 1f), (2.05f, 1f), (2.07f, 0f), (2.55f, 0f), (2.58f, 1f), (2.9f, 1f), (2.92f, 0f));
        var x = new VocalTract
        {
            Pitch = t => inhaling[t] > 0.5f ? 230f - (60f * t) : 125f - (8f * t),
            Shape = t => inhaling[t] > 0.5f ? Vowel.E.Scaled(1.1f) : Vowel.A,
            Breath = t => inhaling[t] > 0.5f ? 0.8f : 0.6f,
            Loudness = t => loud[t],
            Jitter = 0.04f,
            Roughness = 0.15f,
        }.Render(3.35f, rng);
        // The 0.1 s fade-out begins at 3.25 s, just where the loudness reaches zero, so it takes
        // nothing from the last breath.
        return Signal.Fade(Signal.Normalize(x, 0.75f), 0.005f, 0.1f);
    }
}
