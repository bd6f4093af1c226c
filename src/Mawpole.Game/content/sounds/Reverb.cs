using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// A stereo room of parallel damped combs and series all-passes (the classic arrangement), sized
/// by <c>room</c> (0 small to 1 large) and darkened by <c>damping</c>. The forest's open air is a
/// large, dark room. The room runs at half the sample rate: its tail is dark anyway, and the
/// clips are made in half the time.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];
    private const int Spread = 23;
    private const float InputGain = 0.015f;

    private readonly Line[] m_CombL;
    private readonly Line[] m_CombR;
    private readonly Line[] m_ApL;
    private readonly Line[] m_ApR;
    private readonly float m_Feedback;
    private readonly float m_Damping;

    public Reverb(float room = 0.8f, float damping = 0.5f)
    {
        m_Feedback = 0.7f + (0.28f * Math.Clamp(room, 0f, 1f));
        m_Damping = Math.Clamp(damping, 0f, 0.95f);
        m_CombL = CombLengths.Select(n => new Line(n / 2)).ToArray();
        m_CombR = CombLengths.Select(n => new Line((n + Spread) / 2)).ToArray();
        m_ApL = AllPassLengths.Select(n => new Line(n / 2)).ToArray();
        m_ApR = AllPassLengths.Select(n => new Line((n + Spread) / 2)).ToArray();
    }

    /// <summary>Mono sound in a room, mono out: dry plus <paramref name="wet"/> of the room, with an optional ringing tail added.</summary>
    public static float[] Apply(float[] x, float wet, float room = 0.8f, float damping = 0.5f, float tailSeconds = 0f)
    {
        var o = new float[x.Length + Signal.Frames(tailSeconds)];
        x.CopyTo(o, 0);
        new Reverb(room, damping).Run(o, o, o, wet * 0.5f);
        return o;
    }

    /// <summary>
    /// A stereo loop through a room so that the tail of its end rings into its start: the room
    /// first hears the loop's last <paramref name="primeSeconds"/>, then the whole loop.
    /// </summary>
    public static void ApplyLooped(float[] left, float[] right, float wet, float room, float damping, float primeSeconds = 8f)
    {
        var n = left.Length;
        var mono = new float[n];
        for (var i = 0; i < n; i++)
        {
            mono[i] = 0.5f * (left[i] + right[i]);
        }

        var rv = new Reverb(room, damping);
        var prime = Math.Min(Signal.Frames(primeSeconds), n) & ~1;
        if (prime > 0)
        {
            rv.Run(mono.AsSpan(n - prime), null, null, 0f);
        }

        rv.Run(mono, left, right, wet);
    }

    /// <summary>
    /// Adds <paramref name="gain"/> times the room's answer to <paramref name="input"/> into the two
    /// outputs (which may be the input itself: it is read in full first). Null outputs only let the
    /// room hear the input.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(ReadOnlySpan<float> input, float[]? outL, float[]? outR, float gain)
    {
        var half = (input.Length + 1) / 2;
        var x = new float[half];
        for (var k = 0; k < half; k++)
        {
            var a = input[2 * k];
            var b = (2 * k) + 1 < input.Length ? input[(2 * k) + 1] : a;
            x[k] = (a + b) * 0.5f * InputGain;
        }

        var l = new float[half + 1];
        var r = new float[half + 1];
        RunSide(x, l, m_CombL, m_ApL);
        RunSide(x, r, m_CombR, m_ApR);
        if (outL is null || outR is null)
        {
            return;
        }

        l[half] = l[half - 1];
        r[half] = r[half - 1];
        for (var k = 0; k < half; k++)
        {
            var i = 2 * k;
            outL[i] += l[k] * gain;
            outR[i] += r[k] * gain;
            if (i + 1 < input.Length)
            {
                outL[i + 1] += 0.5f * (l[k] + l[k + 1]) * gain;
                outR[i + 1] += 0.5f * (r[k] + r[k + 1]) * gain;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunSide(float[] x, float[] acc, Line[] combs, Line[] allPasses)
    {
        // Four combs at a time: their feedback loops are independent, so they overlap in the pipeline.
        for (var c = 0; c + 3 < combs.Length; c += 4)
        {
            Comb4(x, acc, combs[c], combs[c + 1], combs[c + 2], combs[c + 3], m_Feedback, m_Damping);
        }

        foreach (var ap in allPasses)
        {
            var buf = ap.Buf;
            var j = ap.Index;
            for (var i = 0; i < x.Length; i++)
            {
                var b = buf[j];
                var v = acc[i];
                buf[j] = v + (b * 0.5f);
                acc[i] = b - v;
                if (++j == buf.Length)
                {
                    j = 0;
                }
            }

            ap.Index = j;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Comb4(float[] x, float[] acc, Line a, Line b, Line c, Line d, float fb, float damp)
    {
        var keep = 1f - damp;
        float[] ba = a.Buf, bb = b.Buf, bc = c.Buf, bd = d.Buf;
        int ja = a.Index, jb = b.Index, jc = c.Index, jd = d.Index;
        float sa = a.Store, sb = b.Store, sc = c.Store, sd = d.Store;
        for (var i = 0; i < x.Length; i++)
        {
            var xi = x[i];
            var ya = ba[ja];
            var yb = bb[jb];
            var yc = bc[jc];
            var yd = bd[jd];
            sa = (ya * keep) + (sa * damp);
            sb = (yb * keep) + (sb * damp);
            sc = (yc * keep) + (sc * damp);
            sd = (yd * keep) + (sd * damp);
            ba[ja] = xi + (sa * fb);
            bb[jb] = xi + (sb * fb);
            bc[jc] = xi + (sc * fb);
            bd[jd] = xi + (sd * fb);
            acc[i] += ya + yb + yc + yd;
            if (++ja == ba.Length)
            {
                ja = 0;
            }

            if (++jb == bb.Length)
            {
                jb = 0;
            }

            if (++jc == bc.Length)
            {
                jc = 0;
            }

            if (++jd == bd.Length)
            {
                jd = 0;
            }
        }

        (a.Index, b.Index, c.Index, d.Index) = (ja, jb, jc, jd);
        (a.Store, b.Store, c.Store, d.Store) = (sa, sb, sc, sd);
    }

    private sealed class Line(int length)
    {
        public readonly float[] Buf = new float[Math.Max(length, 1)];
        public int Index;
        public float Store;
    }
}
