/*
 * Builds each object sound as a mono float buffer at Signal.Rate. A recipe allocates its length
 * with Signal.New, lays short noises, ringing modes, creaks and knocks into it at offsets in
 * frames, then scales the sum with Normalize and shapes the ends with Fade. WoodKnock is the
 * shared layer for other recipes and writes into the caller's buffer. Where Reverb.Apply is used
 * it comes before Normalize, because the room changes the peak. Boat is the exception: it is a
 * loop, so its layers wrap past the end and it gets no Fade, which would leave a dip at the seam.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>The things the player handles: keys, chest, axe, door, oars, the boat, the map, the menu.</summary>
internal static class ObjectSounds
{
    /// <summary>A wooden knock: a short burst exciting a plank's modes.</summary>
    public static void WoodKnock(float[] x, int at, SynthRandom rng, float gain, float size = 1f, bool wrap = false)
    {
        // A bigger plank sounds lower: size 1.2 brings the 150 Hz mode to 125 Hz before the random
        // detune. Only the two lowest modes are detuned and have their second figure stretched by
        // size; the upper three just shift in pitch. Size is a divisor, so it must be above zero.
        var k = 1f / size;
        Hits.Noise(x, at, rng, 0.0004f, 0.004f, 400f, 7000f, gain * 0.6f, wrap);
        Hits.Modes(x, at,
            [(150f * k * rng.Range(0.92f, 1.08f), 0.1f * size, 1f), (330f * k * rng.Range(0.92f, 1.08f), 0.07f * size, 0.7f),
             (610f * k, 0.05f, 0.45f), (1020f * k, 0.03f, 0.3f), (1700f * k, 0.018f, 0.15f)],
            gain * 0.8f, wrap);
    }

    /// <summary>
    /// Nine clinks make the bunch of keys. The first is fixed at full gain so the sound answers at
    /// once, and the other eight scatter at lower gains.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] KeyPickup(SynthRandom rng)
    {
        var x = Signal.New(0.75f);
        for (var i = 0; i < 9; i++)
        {
            // The first clink starts at frame 220, well past the 22-frame fade-in, so its attack
            // is not shaved. The others start by about 0.38 s, leaving roughly half the buffer for
            // their ring.
            var at = Signal.At(i == 0 ? 0.005f : rng.Range(0.02f, 0.38f));
            var g = i == 0 ? 1f : rng.Range(0.25f, 0.7f);
            Hits.Noise(x, at, rng, 0.0002f, 0.0015f, 3000f, 14000f, g * 0.4f);
            Hits.Modes(x, at, [(rng.Range(2600f, 4200f), rng.Range(0.05f, 0.12f), 1f), (rng.Range(4800f, 6800f), rng.Range(0.04f, 0.09f), 0.6f), (rng.Range(7000f, 9500f), rng.Range(0.02f, 0.05f), 0.4f)], g * 0.5f);
        }

        // Fading after scaling can only lower samples, so the peak stays at or below 0.65.
        return Signal.Fade(Signal.Normalize(x, 0.65f), 0.0005f, 0.08f);
    }

    public static float[] AxePickup(SynthRandom rng)
    {
        var x = Signal.New(0.9f);
        // Size 0.7 puts the handle's lowest mode near 214 Hz; the steel modes follow 2 ms later,
        // so the two are heard as one contact.
        WoodKnock(x, Signal.At(0.01f), rng, 0.8f, 0.7f);
        Hits.Modes(x, Signal.At(0.012f), [(1340f, 0.35f, 0.25f), (2960f, 0.25f, 0.2f), (4620f, 0.15f, 0.12f)], 0.8f);
        Hits.Grit(x, Signal.At(0.05f), rng, 0.35f, 2000f, 2500f, 8000f, 0.15f, 0.1f);
        return Signal.Fade(Signal.Normalize(x, 0.7f), 0.0005f, 0.1f);
    }

    public static float[] OarsPickup(SynthRandom rng)
    {
        var x = Signal.New(1f);
        WoodKnock(x, Signal.At(0.01f), rng, 1f, 0.9f);
        // The second oar lands 0.18 s after the first, softer and slightly smaller, so its lowest
        // mode is nominally 176 Hz against 167 Hz.
        WoodKnock(x, Signal.At(0.19f), rng, 0.7f, 0.85f);
        Hits.Grit(x, Signal.At(0.08f), rng, 0.4f, 1800f, 1200f, 5000f, 0.25f, 0.12f);
        return Signal.Fade(Signal.Normalize(x, 0.7f), 0.0005f, 0.1f);
    }

    /// <summary>The chest: the lock's latch, a long dry creak of old hinges, the lid falling back.</summary>
    public static float[] ChestOpen(SynthRandom rng)
    {
        var x = Signal.New(2.3f);
        WeaponSounds.MetalClick(x, Signal.At(0.04f), rng, 0.8f, 0.6f);
        Hits.Modes(x, Signal.At(0.05f), [(1900f, 0.06f, 0.3f), (3300f, 0.04f, 0.2f)], 0.6f);
        PlayerSounds.Creak(x, Signal.At(0.25f), 1.45f, rng, 0.55f, 45f, 1f);
        // This faster, higher creak runs from 0.55 to 1.35 s, wholly inside the first one (0.25 to
        // 1.70 s). The lid then lands at 1.78 s, after both have ended; a longer creak would run
        // into the knock.
        PlayerSounds.Creak(x, Signal.At(0.55f), 0.8f, rng, 0.25f, 90f, 1.3f);
        WoodKnock(x, Signal.At(1.78f), rng, 0.9f, 1.2f);
        Hits.Thump(x, Signal.At(1.78f), 120f, 70f, 0.02f, 0.05f, 0.4f);
        // Apply returns a new array, so the result must be assigned. With no tail seconds given
        // the length stays the same, and the fade-out closes whatever room sound is still ringing
        // at the end.
        x = Reverb.Apply(x, 0.12f, room: 0.5f, damping: 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.8f), 0.0005f, 0.15f);
    }

    /// <summary>An axe biting into a door: the chop, the plank's boom, splinters, the steel's ring.</summary>
    public static float[] AxeBlow(SynthRandom rng)
    {
        var x = Signal.New(0.9f);
        Hits.Noise(x, 0, rng, 0.0004f, 0.006f, 1000f, 10000f, 0.9f);
        Hits.Modes(x, 0, [(135f, 0.13f, 1f), (300f, 0.09f, 0.8f), (560f, 0.05f, 0.5f), (980f, 0.03f, 0.35f), (1620f, 0.02f, 0.2f)], 0.9f);
        Hits.Thump(x, 0, 110f, 60f, 0.015f, 0.05f, 0.5f);
        Hits.Crackle(x, Signal.At(0.005f), Signal.At(0.16f), rng, 180f, 0.4f, 1500f, 6000f);
        Hits.Modes(x, Signal.At(0.002f), [(2350f, 0.15f, 0.15f), (3900f, 0.1f, 0.1f)], 0.6f);
        x = Reverb.Apply(x, 0.15f, room: 0.6f, damping: 0.6f);
        // The blow starts at frame 0, so the fade-in is held to 13 frames; a longer one would dull
        // the strike.
        return Signal.Fade(Signal.Normalize(x, 0.9f), 0.0003f, 0.12f);
    }

    /// <summary>The door gives way: a big crack, splintering, planks falling and settling.</summary>
    public static float[] DoorBreak(SynthRandom rng)
    {
        var x = Signal.New(2.8f);
        Hits.Noise(x, 0, rng, 0.0004f, 0.015f, 300f, 10000f, 1f);
        Hits.Thump(x, 0, 95f, 42f, 0.03f, 0.16f, 0.9f);
        Hits.Modes(x, 0, [(120f, 0.2f, 1f), (260f, 0.12f, 0.8f), (470f, 0.08f, 0.6f), (850f, 0.05f, 0.4f), (1400f, 0.03f, 0.25f)], 0.8f);
        Hits.Crackle(x, 0, Signal.At(0.8f), rng, 260f, 0.5f, 900f, 7000f);
        // Pairs of start time and gain for the falling planks. The shift of up to 0.03 s either
        // way is far below the smallest gap, 0.25 s, so the planks keep their order.
        foreach (var (t, g) in new[] { (0.48f, 0.7f), (0.8f, 0.5f), (1.12f, 0.55f), (1.5f, 0.3f), (1.75f, 0.2f) })
        {
            WoodKnock(x, Signal.At(t + rng.Range(-0.03f, 0.03f)), rng, g, rng.Range(0.8f, 1.4f));
        }

        Hits.Grit(x, Signal.At(0.3f), rng, 1.6f, 900f, 1500f, 6000f, 0.12f, 0.5f);
        x = Reverb.Apply(x, 0.2f, room: 0.65f, damping: 0.55f);
        return Signal.Fade(Signal.Normalize(x, 0.92f), 0.0003f, 0.3f);
    }

    /// <summary>Rowing away: water lapping at the hull, oar strokes, drips, a creaking rowlock. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Boat(SynthRandom rng)
    {
        const float Length = 8f;
        var n = Signal.Frames(Length);
        var x = new float[n];
        // The take is half a second longer than the loop because Circular fades that overrun into
        // the start. The band pass then runs through RunLooped, which primes it on the last
        // second, so the filter's state also carries across the seam.
        var water = Signal.Circular(Signal.Brown(rng, n + Signal.Frames(0.5f)), n, 0.5f);
        var bp = Biquad.BandPass(420f, 0.8f);
        Signal.RunLooped(water, 1f, bp);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Signal.Rate;
            // Both swells make a whole number of turns in the loop, 5 and 13, so the level meets
            // itself at the seam; a fractional count would make it jump. The level stays between
            // 0.1 and 1.
            var lap = 0.55f + (0.3f * Signal.Sin01(5f * t / Length)) + (0.15f * MathF.Sin((Signal.Tau * 13f * t / Length) + 1.3f));
            x[i] = water[i] * lap * 2.2f;
        }

        // Strokes come 2 s apart, and the last at 6.3 s is also 2 s before the first of the next
        // pass, so the rhythm holds across the seam.
        foreach (var stroke in new[] { 0.3f, 2.3f, 4.3f, 6.3f })
        {
            var at = Signal.At(stroke + rng.Range(-0.05f, 0.05f));
            Hits.Noise(x, at, rng, 0.06f, 0.22f, 350f, 3000f, 0.55f, wrap: true);
            Hits.Noise(x, at, rng, 0.08f, 0.3f, 60f, 300f, 0.4f, wrap: true);
            // The creak leads the stroke by 0.25 s. For the first stroke that can reach the very
            // start of the buffer, so n is added to keep the index from going negative, and wrap
            // brings it back into the loop.
            PlayerSounds.Creak(x, at - Signal.At(0.25f) + n, 0.3f, rng, 0.08f, 70f, 0.8f, wrap: true);
            for (var d = 0; d < 5; d++)
            {
                // Bubble stops at the end of its buffer and cannot wrap, so each drop is made in a
                // scratch buffer and Signal.Add places it round the loop.
                var drop = Signal.New(0.05f);
                PlayerSounds.Bubble(drop, 0, rng.Range(900f, 1800f), 0.03f, rng.Range(0.05f, 0.12f));
                Signal.Add(x, drop, at + Signal.At(rng.Range(0.5f, 1.5f)), 1f, wrap: true);
            }
        }

        return Signal.Normalize(x, 0.6f);
    }

    /// <summary>Unfolding a paper map.</summary>
    public static float[] MapOpen(SynthRandom rng)
    {
        var x = Signal.New(1.0f);
        // Three folds as start time and gain, the middle one loudest; the gain drives both the
        // crisp grit and the low flap of the sheet.
        foreach (var (t, g) in new[] { (0f, 0.7f), (0.22f, 1f), (0.5f, 0.6f) })
        {
            Hits.Grit(x, Signal.At(t), rng, 0.35f, 6000f, 2000f, 7500f, g * 0.5f, 0.09f);
            Hits.Noise(x, Signal.At(t), rng, 0.05f, 0.12f, 150f, 700f, g * 0.25f);
        }

        Hits.Crackle(x, 0, Signal.At(0.75f), rng, 70f, 0.35f, 1200f, 6000f);
        return Signal.Fade(Signal.Normalize(x, 0.7f), 0.005f, 0.1f);
    }

    /// <summary>A soft wooden tock for the menu's buttons.</summary>
    public static float[] UiClick(SynthRandom rng)
    {
        var x = Signal.New(0.08f);
        Hits.Modes(x, 0, [(1650f, 0.012f, 1f), (3300f, 0.006f, 0.35f), (820f, 0.015f, 0.4f)]);
        Hits.Noise(x, 0, rng, 0.0002f, 0.001f, 2000f, 9000f, 0.3f);
        // The fade-out takes the last quarter of the clip, 882 of 3528 frames, so lengthening it
        // would eat into the tock itself.
        return Signal.Fade(Signal.Normalize(x, 0.6f), 0.0003f, 0.02f);
    }
}
