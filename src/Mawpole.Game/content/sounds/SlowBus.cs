using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// A stereo buffer at a quarter of the sample rate for the dark parts of a track (pads, drones,
/// wind): they have nothing above a few kilohertz, so they are made with a quarter of the work
/// and drawn out smoothly to full rate at the end.
/// </summary>
internal sealed class SlowBus
{
    public const int Down = 4;

    public const float Rate = Signal.Rate / (float)Down;

    public SlowBus(int fullFrames)
    {
        FullFrames = fullFrames;
        L = new float[(fullFrames + Down - 1) / Down];
        R = new float[L.Length];
    }

    public int FullFrames { get; }

    public float[] L { get; }

    public float[] R { get; }

    public int Length => L.Length;

    private static int Index(int k, int length, bool loop) =>
        loop ? (k < 0 ? k + length : (k >= length ? k - length : k)) : Math.Clamp(k, 0, length - 1);

    /// <summary>A smooth curve through four neighbouring frames, at fraction f between the middle two.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float CatmullRom(float p0, float p1, float p2, float p3, float f) =>
        p1 + (0.5f * f * (p2 - p0 + (f * ((2f * p0) - (5f * p1) + (4f * p2) - p3 + (f * ((3f * (p1 - p2)) + p3 - p0))))));

    public static int At(float seconds) => (int)(seconds * Rate);

    public void Panned(float[] mono, int slowAt, float gain, float pan, bool wrap = true)
    {
        Signal.Add(L, mono, slowAt, gain * MathF.Sqrt((1f - pan) / 2f), wrap);
        Signal.Add(R, mono, slowAt, gain * MathF.Sqrt((1f + pan) / 2f), wrap);
    }

    /// <summary>
    /// Adds the bus into full-rate channels. What is near the bus's top is filtered off first, so
    /// drawing it out (by a smooth curve through the frames) leaves no mirrored band up high; a loop
    /// interpolates its last frames toward its first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixInto(float[] left, float[] right, bool loop)
    {
        foreach (var ch in new[] { L, R })
        {
            var chain = new[] { Biquad.LowPass(3000f, 0.6f, Rate), Biquad.LowPass(3000f, 0.6f, Rate) };
            Signal.RunLooped(ch, loop ? 0.2f : 0f, chain);
        }

        var n = Math.Min(left.Length, FullFrames);
        var len = L.Length;
        for (var i = 0; i < n; i++)
        {
            var k = i / Down;
            var f = (i % Down) * (1f / Down);
            var k0 = Index(k - 1, len, loop);
            var k2 = Index(k + 1, len, loop);
            var k3 = Index(k + 2, len, loop);
            left[i] += CatmullRom(L[k0], L[k], L[k2], L[k3], f);
            right[i] += CatmullRom(R[k0], R[k], R[k2], R[k3], f);
        }
    }
}
