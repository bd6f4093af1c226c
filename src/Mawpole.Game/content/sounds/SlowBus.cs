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

    public static int At(float seconds) => (int)(seconds * Rate);

    public void Panned(float[] mono, int slowAt, float gain, float pan, bool wrap = true)
    {
        Signal.Add(L, mono, slowAt, gain * MathF.Sqrt((1f - pan) / 2f), wrap);
        Signal.Add(R, mono, slowAt, gain * MathF.Sqrt((1f + pan) / 2f), wrap);
    }

    /// <summary>Adds the bus into full-rate channels, interpolating; a loop interpolates its last frames toward its first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MixInto(float[] left, float[] right, bool loop)
    {
        var n = Math.Min(left.Length, FullFrames);
        var last = L.Length - 1;
        for (var i = 0; i < n; i++)
        {
            var k = i / Down;
            var f = (i % Down) * (1f / Down);
            var k1 = k < last ? k + 1 : (loop ? 0 : last);
            left[i] += L[k] + ((L[k1] - L[k]) * f);
            right[i] += R[k] + ((R[k1] - R[k]) * f);
        }
    }
}
