/*
 * Synthesizes the weapon and flashlight effects into float buffers. MetalClick and Slide add their
 * sound to a buffer the caller owns, while the other methods allocate one, layer hits at chosen
 * times, then normalize and fade it before returning it. All draw from the caller's random source,
 * so adding or reordering a layer shifts the draws of those after it.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>The rifle and the flashlight.</summary>
internal static class WeaponSounds
{
    /// <summary>A small hard metal click: a part of the action meeting its stop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MetalClick(float[] x, int at, SynthRandom rng, float gain, float brightness = 1f)
    {
        Hits.Noise(x, at, rng, 0.0003f, 0.0025f, 2000f * brightness, 12000f, gain);
        Span<(float, float, float)> modes = stackalloc (float, float, float)[4];
        for (var i = 0; i < modes.Length; i++)
        {
            // Drawn afresh for each click, so repeated clicks don't ring alike. Brightness scales
            // only the first value: at 0.65 its range becomes 1430 to 4875.
            modes[i] = (rng.Range(2200f, 7500f) * brightness, rng.Range(0.008f, 0.035f), rng.Range(0.2f, 0.6f));
        }

        Hits.Modes(x, at, modes, gain * 0.6f);
    }

    /// <summary>Steel sliding on steel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Slide(float[] x, int from, float seconds, SynthRandom rng, float gain, float hz = 2600f)
    {
        // One filter per slide: its state carries from sample to sample, so the loop must run in
        // order.
        var bp = Biquad.BandPass(hz, 2.5f);
        var n = Signal.Frames(seconds);
        // A slide running past the buffer's end is cut short, and one of zero frames never reaches
        // the division by n.
        for (var i = 0; i < n && from + i < x.Length; i++)
        {
            var t = i / (float)n;
            // The rectified sine swells about every 242 frames, giving the scrape a regular
            // chatter, with random grain on top.
            var rough = 0.5f + (0.5f * MathF.Abs(MathF.Sin(i * 0.013f))) + (0.3f * rng.Float());
            x[from + i] += bp.Process(rng.Signed()) * Signal.Sin01(0.5f * t) * rough * gain;
        }
    }

    /// <summary>The shot: a supersonic crack, the muzzle's boom, then the forest throwing it back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shot(SynthRandom rng)
    {
        var dry = Signal.New(0.5f);
        Hits.Noise(dry, 0, rng, 0.0002f, 0.0025f, 1500f, 16000f, 1.2f);
        Hits.Noise(dry, 0, rng, 0.0005f, 0.05f, 150f, 2500f, 1.0f);
        Hits.Thump(dry, 0, 160f, 48f, 0.02f, 0.14f, 1.1f);
        Hits.Noise(dry, 0, rng, 0.002f, 0.22f, 30f, 180f, 0.9f);
        // Driven after the layers are summed, so they distort together as one blast; the echoes
        // below copy the driven result.
        Signal.Drive(dry, 1.8f);

        // The last echo starts by about 1.4 s and lasts 0.5 s, which leaves some 0.9 s for the
        // reverb's tail.
        var x = Signal.New(2.8f);
        Signal.Add(x, dry, 0);
        // Echoes from the tree line: later ones further, darker and softer.
        (float T, float G, float Lp)[] echoes = [(0.13f, 0.32f, 3000f), (0.29f, 0.22f, 2000f), (0.52f, 0.16f, 1300f), (0.86f, 0.1f, 900f), (1.3f, 0.06f, 700f)];
        foreach (var (t, g, lp) in echoes)
        {
            // Filtered on a copy, because the loop below overwrites its samples and the next echo
            // needs the dry shot intact.
            var e = (float[])dry.Clone();
            var f1 = new OnePole(lp);
            var f2 = new OnePole(lp);
            for (var i = 0; i < e.Length; i++)
            {
                // Two low-passes in series darken the echo more steeply than one would.
                e[i] = f2.Low(f1.Low(e[i]));
            }

            // The 8% jitter varies the spacing between shots, yet is too small to swap echoes: the
            // first lands by 0.14 s, the second no earlier than 0.27 s.
            Signal.Add(x, e, Signal.At(t * rng.Range(0.92f, 1.08f)), g);
        }

        x = Reverb.Apply(x, 0.35f, room: 0.92f, damping: 0.6f);
        // Normalized after the reverb, so the added echoes and tail count towards the peak. The
        // zero fade-in keeps the crack's attack whole.
        return Signal.Fade(Signal.Normalize(x, 0.95f), 0f, 0.4f);
    }

    /// <summary>Working the bolt: lift, draw back, push home, lock down.</summary>
    public static float[] Bolt(SynthRandom rng)
    {
        var x = Signal.New(0.85f);
        MetalClick(x, Signal.At(0.04f), rng, 0.7f, 0.8f);
        // Ends at 0.27 s, just ahead of the click at 0.28 s that stops it; the forward slide meets
        // its click the same way at 0.57 s.
        Slide(x, Signal.At(0.1f), 0.17f, rng, 0.35f);
        MetalClick(x, Signal.At(0.28f), rng, 0.9f);
        Slide(x, Signal.At(0.42f), 0.14f, rng, 0.3f, 3000f);
        MetalClick(x, Signal.At(0.57f), rng, 1f);
        MetalClick(x, Signal.At(0.66f), rng, 0.8f, 0.7f);
        return Signal.Fade(Signal.Normalize(x, 0.8f), 0.001f, 0.05f);
    }

    /// <summary>The dry click of a firing pin on an empty chamber.</summary>
    public static float[] Empty(SynthRandom rng)
    {
        var x = Signal.New(0.25f);
        MetalClick(x, Signal.At(0.005f), rng, 1f, 0.65f);
        // These fixed modes give every dry click the same body under MetalClick's random ones.
        Hits.Modes(x, Signal.At(0.006f), [(1450f, 0.03f, 0.2f), (3100f, 0.02f, 0.1f)], 0.5f);
        return Signal.Fade(Signal.Normalize(x, 0.75f), 0.0005f, 0.04f);
    }

    /// <summary>Reloading: bolt open, two rounds pressed into the magazine, bolt closed.</summary>
    public static float[] Reload(SynthRandom rng)
    {
        var x = Signal.New(1.3f);
        MetalClick(x, Signal.At(0.03f), rng, 0.7f, 0.8f);
        Slide(x, Signal.At(0.08f), 0.16f, rng, 0.3f);
        MetalClick(x, Signal.At(0.24f), rng, 0.8f);
        foreach (var t in new[] { 0.45f, 0.72f })
        {
            // Each round's slide lasts 0.08 s, the same offset as its click, so the two must
            // change together.
            Slide(x, Signal.At(t), 0.08f, rng, 0.22f, 1900f);
            MetalClick(x, Signal.At(t + 0.08f), rng, 0.75f, 0.6f);
        }

        Slide(x, Signal.At(0.98f), 0.12f, rng, 0.28f, 3000f);
        MetalClick(x, Signal.At(1.1f), rng, 1f);
        MetalClick(x, Signal.At(1.17f), rng, 0.8f, 0.7f);
        return Signal.Fade(Signal.Normalize(x, 0.8f), 0.001f, 0.05f);
    }

    /// <summary>The flashlight's switch: press and release of a plastic button.</summary>
    public static float[] FlashlightClick(SynthRandom rng)
    {
        var x = Signal.New(0.16f);
        // Time and strength of press and release; g scales both noise and ring, so the release is
        // the same click at 60%.
        foreach (var (t, g) in new[] { (0.003f, 1f), (0.055f, 0.6f) })
        {
            Hits.Noise(x, Signal.At(t), rng, 0.0002f, 0.0015f, 1500f, 10000f, g);
            Hits.Modes(x, Signal.At(t), [(2850f, 0.012f, 0.5f), (4150f, 0.008f, 0.35f), (6300f, 0.005f, 0.2f)], g * 0.6f);
        }

        return Signal.Fade(Signal.Normalize(x, 0.7f), 0.0005f, 0.02f);
    }
}
