/*
 * Builds each sound as one array of samples by layering noise bursts, thumps, ringing modes and
 * filtered noise at chosen times. Most methods then run the mix through a reverb, set its peak and
 * fade its ends; Fire does neither reverb nor fade, because it has to loop. Metal is the shared
 * ring of struck sheet metal for the crashes and the blast. Randomness comes from the caller's
 * generator, so the order and number of draws is part of the result: adding or moving one draw
 * changes every sound made after it from the same stream.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>The car, the caravan's crash and blast, the fire of the wreck, the falling boulders.</summary>
internal static class VehicleSounds
{
    /// <summary>
    /// The arrival: an old engine approaching on a gravel track, braking, idling, switched off,
    /// then the driver's door opened and slammed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CarArriving(SynthRandom rng)
    {
        // Every curve below is keyed in seconds on this one timeline: full approach until about
        // 3.9, stopped at 4.8, engine dead by 6.15, door from 6.3. Moving one event means moving
        // its points in all the curves, and the hits after the loop too.
        const float Length = 7.2f;
        var n = Signal.Frames(Length);
        var x = new float[n];
        // Engine pulses per second, not a musical pitch: 36 on the approach, 22 at idle, then
        // sinking to 6 as the engine dies.
        var firing = new Curve((0f, 36f), (3.9f, 40f), (4.1f, 33f), (4.8f, 23f), (5.65f, 22f), (5.75f, 16f), (6.1f, 6f));
        var engineLevel = new Curve((0f, 0.12f), (3.9f, 0.95f), (4.8f, 0.7f), (5.65f, 0.55f), (5.8f, 0.3f), (6.15f, 0f));
        var cutoff = new Curve((0f, 500f), (3.9f, 2600f), (4.8f, 1800f), (5.7f, 1500f), (6.1f, 600f));
        var speed = new Curve((0f, 1f), (3.95f, 1f), (4.8f, 0f));
        var nearness = new Curve((0f, 0.1f), (3.9f, 1f));
        var lp = Biquad.LowPass(800f, 0.8f);
        var rasp = Biquad.BandPass(900f, 1.2f);
        var gravel = Biquad.BandPass(2200f, 0.9f);
        var phase = 0f;
        var grain = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Signal.Rate;
            // The filter is retuned every 64 samples to save work. Sample 0 is included, so the
            // 800 Hz given at construction is replaced by the curve's 500 Hz before anything is
            // heard.
            if (i % 64 == 0)
            {
                lp.SetLowPass(cutoff[t], 0.8f);
            }

            // A slow 2% wobble and a 1% random shake keep the engine from sounding like a steady
            // tone. The rate is summed into phase rather than multiplied by time, so a changing
            // rate never makes the waveform jump.
            var f0 = firing[t] * (1f + (0.02f * Signal.Sin01(3.1f * t)) + (0.01f * rng.Signed()));
            phase += f0 / Signal.Rate;
            phase -= MathF.Floor(phase);
            // Each cylinder firing is a sharp pulse with a rattle of noise behind it.
            var pulse = MathF.Exp(-phase * 9f) - 0.2f;
            // The pulse falls from 0.8 at each firing to about -0.2 just before the next, and the
            // sine at twice the firing rate adds body between pulses.
            var engine = lp.Process(pulse + (0.35f * Signal.Sin01(phase * 2f)));
            var noise = rasp.Process(rng.Signed()) * MathF.Exp(-phase * 5f);
            var e = (engine + (0.5f * noise)) * engineLevel[t];

            // Tyres on gravel: a stream of tiny stones, denser the faster the car rolls.
            var sp = speed[t];
            // Locked wheels throw three times the stones. Per sample the chance is 0.04 at full
            // roll, about 0.12 just after braking starts, and 0 once speed reaches 0.
            var skid = t is > 3.95f and < 4.8f ? 3f : 1f;
            if (rng.Float() < 0.04f * sp * skid)
            {
                grain = rng.Range(0.3f, 1f);
            }

            // A grain loses half its level in about 23 samples. A new stone replaces what is left
            // of the last one instead of adding to it, so dense gravel can't build up in level.
            grain *= 0.97f;
            var g = gravel.Process(rng.Signed() * grain) * sp * nearness[t] * 0.8f;
            x[i] = e + g;
        }

        // Brakes squeal faintly as it stops.
        Hits.Modes(x, Signal.At(4.35f), [(2840f, 0.25f, 0.02f), (2870f, 0.3f, 0.015f)]);
        // The door: latch, then a slam that shakes the body.
        WeaponSounds.MetalClick(x, Signal.At(6.3f), rng, 0.3f, 0.5f);
        // The slam starts 0.42 s before the dry clip ends, so the body modes below are kept short.
        // Each mode is frequency in Hz, decay in seconds, then level.
        var slam = Signal.At(6.78f);
        Hits.Thump(x, slam, 95f, 48f, 0.02f, 0.09f, 0.9f);
        Hits.Noise(x, slam, rng, 0.001f, 0.05f, 80f, 900f, 0.9f);
        Hits.Modes(x, slam, [(118f, 0.15f, 0.5f), (192f, 0.12f, 0.4f), (314f, 0.08f, 0.3f), (2100f, 0.03f, 0.15f), (3500f, 0.02f, 0.1f)], 0.8f);
        x = Reverb.Apply(x, 0.22f, room: 0.9f, damping: 0.65f);
        // The peak is set after the reverb, since the reverb changes it, and before the fade, so
        // the fade can only lower it.
        return Signal.Fade(Signal.Normalize(x, 0.9f), 0.3f, 0.25f);
    }

    /// <summary>A body of sheet metal struck hard: a ring of inharmonic modes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Metal(float[] x, int at, SynthRandom rng, int count, float gain, float maxDecay)
    {
        var modes = new (float, float, float)[count];
        for (var i = 0; i < count; i++)
        {
            // Frequencies are drawn evenly on a logarithmic scale, so half of them fall below
            // about 1030 Hz; an even draw in Hz would crowd the ring into the treble. The decay
            // draw starts at 0.12 s, so maxDecay should be above that.
            modes[i] = (MathF.Exp(rng.Range(MathF.Log(220f), MathF.Log(4800f))), rng.Range(0.12f, maxDecay), rng.Range(0.2f, 1f));
        }

        // Unrelated modes add up roughly with the square root of their number, so this keeps
        // loudness about the same for any count: gain 1.2 over 16 modes gives 0.3.
        Hits.Modes(x, at, modes, gain / MathF.Sqrt(count));
    }

    /// <summary>The thrown caravan landing: crushing metal, glass bursting, debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CarCrash1(SynthRandom rng)
    {
        var x = Signal.New(3.2f);
        Hits.Noise(x, 0, rng, 0.0008f, 0.09f, 100f, 9000f, 1f);
        Hits.Thump(x, 0, 85f, 32f, 0.04f, 0.35f, 1f);
        Metal(x, 0, rng, 16, 1.2f, 1.1f);
        Metal(x, Signal.At(0.09f), rng, 8, 0.6f, 0.6f);
        for (var i = 0; i < 45; i++)
        {
            // The power crowds the glass toward the impact: a draw of 0.5 lands at about 0.22 s,
            // while the last shards can come as late as 0.62 s.
            var at = Signal.At(0.02f + (0.6f * MathF.Pow(rng.Float(), 1.6f)));
            Hits.Modes(x, at, [(rng.Range(3000f, 9500f), rng.Range(0.015f, 0.06f), 1f), (rng.Range(5000f, 12000f), rng.Range(0.01f, 0.03f), 0.5f)], rng.Range(0.05f, 0.25f));
        }

        Hits.Crackle(x, Signal.At(0.05f), Signal.At(1.6f), rng, 90f, 0.4f, 600f, 5000f);
        WeaponSounds.Slide(x, Signal.At(0.25f), 0.7f, rng, 0.15f, 1500f);
        // Drive works in place on the finished mix, so the layers distort together as one loud
        // event. It comes before the reverb to leave the echo undistorted.
        Signal.Drive(x, 1.4f);
        x = Reverb.Apply(x, 0.25f, room: 0.85f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.95f), 0.0005f, 0.4f);
    }

    /// <summary>A later hard knock of the burning wreck.</summary>
    public static float[] CarCrash2(SynthRandom rng)
    {
        var x = Signal.New(1.4f);
        Hits.Noise(x, 0, rng, 0.0008f, 0.05f, 90f, 7000f, 0.9f);
        Hits.Thump(x, 0, 75f, 38f, 0.03f, 0.2f, 0.9f);
        Metal(x, 0, rng, 9, 1f, 0.6f);
        Hits.Crackle(x, Signal.At(0.02f), Signal.At(0.5f), rng, 60f, 0.3f, 600f, 4000f);
        Signal.Drive(x, 1.3f);
        x = Reverb.Apply(x, 0.2f, room: 0.8f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.9f), 0.0005f, 0.2f);
    }

    /// <summary>The caravan's gas going up: a crack, a deep boom, a rolling fireball, falling debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CarBlast(SynthRandom rng)
    {
        var x = Signal.New(5.6f);
        Hits.Noise(x, 0, rng, 0.0003f, 0.012f, 400f, 14000f, 1f);
        Hits.Thump(x, 0, 95f, 26f, 0.14f, 0.7f, 1.3f);
        var rumble = Signal.Brown(rng, Signal.Frames(5f));
        var lp = Biquad.LowPass(160f, 0.7f);
        for (var i = 0; i < rumble.Length; i++)
        {
            // The envelope is applied after the low pass, so the filter can't smear the swell of
            // the fireball.
            rumble[i] = lp.Process(rumble[i]) * Signal.Hit(i / (float)Signal.Rate, 0.04f, 1.3f);
        }

        Signal.Add(x, rumble, 0, 1.4f);
        Hits.Noise(x, Signal.At(0.01f), rng, 0.05f, 1.1f, 250f, 1600f, 0.5f);
        Hits.Crackle(x, Signal.At(0.15f), Signal.At(3.6f), rng, 55f, 0.5f, 700f, 5000f);
        for (var i = 0; i < 7; i++)
        {
            // Ring and thud share one start time so they are heard as a single piece landing. The
            // latest start, 3.4 s, leaves over two seconds to die away.
            var at = Signal.At(rng.Range(0.7f, 3.4f));
            Metal(x, at, rng, 5, rng.Range(0.15f, 0.4f), 0.4f);
            Hits.Noise(x, at, rng, 0.001f, 0.03f, 200f, 3000f, 0.2f);
        }

        Signal.Drive(x, 2f);
        x = Reverb.Apply(x, 0.35f, room: 0.93f, damping: 0.6f);
        return Signal.Fade(Signal.Normalize(x, 0.95f), 0f, 0.8f);
    }

    /// <summary>The burning wreck: a low roar of flame with crackles and pops. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fire(SynthRandom rng)
    {
        const float Length = 6f;
        var n = Signal.Frames(Length);
        // Half a second of spare noise, matching the 0.5 passed to Circular, for joining the
        // loop's end to its start. Keep the two equal.
        var m = Signal.Frames(0.5f);
        var roar = Signal.Circular(Signal.Brown(rng, n + m), n, 0.5f);
        var flicker = Signal.Circular(Signal.Noise(rng, n + m), n, 0.5f);
        var lp = Biquad.LowPass(380f, 0.8f);
        var hp = Biquad.HighPass(60f);
        var fl = Biquad.LowPass(7f, 0.7f);
        // RunLooped is used because a filter started from rest at sample 0 would not match its
        // state at the end, and the seam would be heard on each pass.
        Signal.RunLooped(roar, 1f, lp, hp);
        Signal.RunLooped(flicker, 2f, fl);
        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Little of the noise is left below 7 Hz, so the flicker is scaled by 6 before it
            // moves the roar around its base level of 0.6.
            x[i] = roar[i] * (0.6f + (6f * flicker[i])) * 1.5f;
        }

        // Wrapping carries crackles that run past the end back to the start, so the loop point
        // cuts none off.
        Hits.Crackle(x, 0, n, rng, 28f, 0.7f, 900f, 6000f, wrap: true);
        Hits.Crackle(x, 0, n, rng, 6f, 1.2f, 400f, 2500f, wrap: true);
        for (var i = 0; i < 3; i++)
        {
            Hits.Noise(x, rng.Range(0, n), rng, 0.05f, 0.12f, 2500f, 9000f, 0.08f, wrap: true);
        }

        // No fade here: it would be heard as a dip on every pass of the loop.
        return Signal.Normalize(x, 0.75f);
    }

    /// <summary>A rock slide: a growing rumble and dozens of stones knocking down the slope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Boulders(SynthRandom rng)
    {
        var x = Signal.New(4.8f);
        var rumble = Signal.Brown(rng, x.Length);
        var lp = Biquad.LowPass(130f, 0.7f);
        var env = new Curve((0f, 0f), (0.35f, 1f), (2.4f, 0.8f), (4f, 0f));
        for (var i = 0; i < x.Length; i++)
        {
            x[i] += lp.Process(rumble[i]) * env[i / (float)Signal.Rate] * 1.6f;
        }

        for (var i = 0; i < 38; i++)
        {
            // Stones come thicker early on: a draw of 0.5 gives about 1.46 s rather than the
            // middle of the 3.6 s span.
            var t = 3.6f * MathF.Pow(rng.Float(), 1.3f);
            var at = Signal.At(t);
            // About one stone in four is big: 1.6 times louder, up to 1.12, and given a low thump
            // that the small ones lack.
            var big = rng.Chance(0.25f);
            var g = rng.Range(0.2f, 0.7f) * (big ? 1.6f : 1f);
            Hits.Noise(x, at, rng, 0.0005f, rng.Range(0.008f, 0.03f), 300f, 8000f, g * 0.6f);
            Hits.Modes(x, at, [(rng.Range(400f, 1200f), rng.Range(0.03f, 0.08f), 1f), (rng.Range(1200f, 2600f), rng.Range(0.02f, 0.05f), 0.6f), (rng.Range(2600f, 4000f), 0.015f, 0.3f)], g * 0.5f);
            if (big)
            {
                Hits.Thump(x, at, rng.Range(80f, 120f), 45f, 0.02f, 0.09f, g);
            }
        }

        Hits.Grit(x, Signal.At(0.2f), rng, 4f, 900f, 1000f, 5000f, 0.12f, 1.8f);
        x = Reverb.Apply(x, 0.3f, room: 0.85f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.92f), 0.01f, 0.5f);
    }
}
