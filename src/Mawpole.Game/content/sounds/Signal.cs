using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>Buffers, envelopes and the small operations every sound recipe shares. Mono unless it says stereo.</summary>
internal static class Signal
{
    public const int Rate = 44100;

    public const float Tau = 2f * MathF.PI;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float[] New(float seconds) => new float[Frames(seconds)];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, float peak = 0.89f)
    {
        var max = 0f;
        foreach (var v in x)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 1e-9f)
        {
            Gain(x, peak / max);
        }

        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Gain(float[] x, float g)
    {
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }

        return x;
    }

    /// <summary>Short raised-cosine fades so a one-time clip starts and ends at silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fade(float[] x, float inSeconds, float outSeconds)
    {
        var fi = Math.Min(Frames(inSeconds), x.Length);
        for (var i = 0; i < fi; i++)
        {
            x[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fi));
        }

        var fo = Math.Min(Frames(outSeconds), x.Length);
        for (var i = 0; i < fo; i++)
        {
            x[x.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fo));
        }

        return x;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from frame <paramref name="offset"/>; with <paramref name="wrap"/> what passes the end comes round to the start (loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        var n = dst.Length;
        if (n == 0)
        {
            return;
        }

        if (!wrap)
        {
            var from = Math.Max(0, -offset);
            var to = Math.Min(src.Length, n - offset);
            for (var i = from; i < to; i++)
            {
                dst[offset + i] += src[i] * gain;
            }

            return;
        }

        var j = ((offset % n) + n) % n;
        var k = 0;
        while (k < src.Length)
        {
            var run = Math.Min(src.Length - k, n - j);
            var d = dst.AsSpan(j, run);
            var s = src.AsSpan(k, run);
            for (var i = 0; i < run; i++)
            {
                d[i] += s[i] * gain;
            }

            k += run;
            j = 0;
        }
    }

    /// <summary>The frame index <paramref name="at"/> brought into the buffer for a loop.</summary>
    public static int Wrap(int at, int length) => ((at % length) + length) % length;

    /// <summary>Drops the silent end of a rendered note so copies of it cost only what is heard.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Trim(float[] x, float threshold = 2e-5f)
    {
        var end = x.Length;
        while (end > 0 && MathF.Abs(x[end - 1]) < threshold)
        {
            end--;
        }

        return end == x.Length ? x : x[..end];
    }

    /// <summary>Touches the tables: the recipes' loops are compiled after this and read them without checks.</summary>
    public static void Warm() => _ = SineTable.Length;

    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MakeSineTable()
    {
        var t = new float[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++)
        {
            t[i] = MathF.Sin(Tau * i / SineTableSize);
        }

        return t;
    }

    /// <summary>Sine of a phase in cycles (any value), from a table: good to about -120 dB, far cheaper than MathF.Sin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin01(float phase)
    {
        var p = phase - MathF.Floor(phase);
        var x = p * SineTableSize;
        var i = (int)x;
        var f = x - i;
        i &= SineTableSize - 1;
        var a = SineTable[i];
        return a + ((SineTable[i + 1] - a) * f);
    }

    /// <summary>Attack then exponential decay, for hits: 0 before t=0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hit(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        return t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Linear attack, hold, linear release over a note of the given length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Ahr(float t, float attack, float length, float release)
    {
        if (t < 0f || t > length + release)
        {
            return 0f;
        }

        if (t < attack)
        {
            return t / attack;
        }

        return t <= length ? 1f : 1f - ((t - length) / release);
    }

    /// <summary>Smooth 0 to 1 step between a and b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float a, float b, float t)
    {
        var x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static float SoftClip(float x) => MathF.Tanh(x);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drive(float[] x, float drive)
    {
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = MathF.Tanh(x[i] * drive);
        }

        return x;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Interleaves two channels of equal length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Interleave(float[] left, float[] right)
    {
        var o = new float[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            o[2 * i] = left[i];
            o[(2 * i) + 1] = right[i];
        }

        return o;
    }

    /// <summary>
    /// Runs a chain of filters over a loop so that its end flows into its start: the chain first
    /// hears the last <paramref name="primeSeconds"/> of the loop, then the whole loop, whose output is kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RunLooped(float[] x, float primeSeconds, params Biquad[] chain)
    {
        var prime = Math.Min(Frames(primeSeconds), x.Length);
        for (var i = x.Length - prime; i < x.Length; i++)
        {
            var v = x[i];
            for (var k = 0; k < chain.Length; k++)
            {
                v = chain[k].Process(v);
            }
        }

        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i];
            for (var k = 0; k < chain.Length; k++)
            {
                v = chain[k].Process(v);
            }

            x[i] = v;
        }
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="n"/> frames from a longer take: the take's overrun past
    /// the end is faded (equal power) into the start, so the last frame flows into the first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Circular(float[] take, int n, float fadeSeconds)
    {
        var m = Math.Min(Frames(fadeSeconds), Math.Min(n, take.Length - n));
        var y = take[..n];
        for (var i = 0; i < m; i++)
        {
            var w = (i + 0.5f) / m * (MathF.PI / 2f);
            y[i] = (take[i] * MathF.Sin(w)) + (take[n + i] * MathF.Cos(w));
        }

        return y;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        var max = 0f;
        foreach (var v in x)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        return max;
    }

    /// <summary>White noise of the given length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Noise(SynthRandom rng, int frames)
    {
        var x = new float[frames];
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = rng.Signed();
        }

        return x;
    }

    /// <summary>Brown (red) noise: integrated white with a leak, roughly -6 dB per octave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Brown(SynthRandom rng, int frames)
    {
        var x = new float[frames];
        var z = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            z = (z * 0.997f) + (rng.Signed() * 0.06f);
            x[i] = z;
        }

        return x;
    }

    /// <summary>Pink noise (-3 dB per octave), from a sum of leaky integrators.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pink(SynthRandom rng, int frames)
    {
        var x = new float[frames];
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var w = rng.Signed();
            b0 = (0.99886f * b0) + (w * 0.0555179f);
            b1 = (0.99332f * b1) + (w * 0.0750759f);
            b2 = (0.96900f * b2) + (w * 0.1538520f);
            b3 = (0.86650f * b3) + (w * 0.3104856f);
            b4 = (0.55000f * b4) + (w * 0.5329522f);
            b5 = (-0.7616f * b5) - (w * 0.0168980f);
            x[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + (w * 0.5362f)) * 0.11f;
            b6 = w * 0.115926f;
        }

        return x;
    }
}
