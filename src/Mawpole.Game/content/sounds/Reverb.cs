using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// A stereo room of parallel damped combs and series all-passes (the classic arrangement), sized
/// by <c>room</c> (0 small to 1 large) and darkened by <c>damping</c>. The forest's open air is a
/// large, dark room. The room runs at a half or a quarter of the sample rate: its tail is dark
/// anyway, and the clips are made in a fraction of the time.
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
    private readonly int m_Down;

    /// <param name="down">2 (half rate) or 4 (quarter rate, for long music where the room is dark).</param>
    public Reverb(float room = 0.8f, float damping = 0.5f, int down = 2)
    {
        m_Down = down is 4 ? 4 : 2;
        m_Feedback = 0.7f + (0.28f * Math.Clamp(room, 0f, 1f));
        m_Damping = Math.Clamp(damping, 0f, 0.95f);
        m_CombL = CombLengths.Select(n => new Line(n / m_Down)).ToArray();
        m_CombR = CombLengths.Select(n => new Line((n + Spread) / m_Down)).ToArray();
        m_ApL = AllPassLengths.Select(n => new Line(n / m_Down)).ToArray();
        m_ApR = AllPassLengths.Select(n => new Line((n + Spread) / m_Down)).ToArray();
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

        var rv = new Reverb(room, damping, down: 4);
        var prime = Math.Min(Signal.Frames(primeSeconds), n) & ~3;
        if (prime > 0)
        {
            rv.Run(mono.AsSpan(n - prime), null, null, 0f);
        }

        rv.Run(mono, left, right, wet, loop: true);
    }

    /// <summary>
    /// Adds <paramref name="gain"/> times the room's answer to <paramref name="input"/> into the two
    /// outputs (which may be the input itself: it is read in full first). Null outputs only let the
    /// room hear the input.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(ReadOnlySpan<float> input, float[]? outL, float[]? outR, float gain, bool loop = false)
    {
        var d = m_Down;
        var m = (input.Length + d - 1) / d;
        var x = new float[m];
        for (var k = 0; k < m; k++)
        {
            var sum = 0f;
            for (var j = 0; j < d; j++)
            {
                var i = (k * d) + j;
                sum += input[i < input.Length ? i : input.Length - 1];
            }

            x[k] = sum / d * InputGain;
        }

        var l = new float[m + 2];
        var r = new float[m + 2];
        if (m > 100_000)
        {
            // The two sides share nothing but the input: a long piece runs them side by side.
            System.Threading.Tasks.Parallel.Invoke(() => RunSide(x, l, m_CombL, m_ApL), () => RunSide(x, r, m_CombR, m_ApR));
        }
        else
        {
            RunSide(x, l, m_CombL, m_ApL);
            RunSide(x, r, m_CombR, m_ApR);
        }

        if (outL is null || outR is null)
        {
            return;
        }

        // A loop's room goes on into its own start; a one-time sound's holds its last value.
        l[m] = loop ? l[0] : l[m - 1];
        r[m] = loop ? r[0] : r[m - 1];
        l[m + 1] = loop && m > 1 ? l[1] : l[m];
        r[m + 1] = loop && m > 1 ? r[1] : r[m];
        var step = 1f / d;
        for (var i = 0; i < input.Length; i++)
        {
            var k = i / d;
            var f = (i % d) * step;
            var km = k > 0 ? k - 1 : (loop ? m - 1 : 0);
            outL[i] += SlowBus.CatmullRom(l[km], l[k], l[k + 1], l[k + 2], f) * gain;
            outR[i] += SlowBus.CatmullRom(r[km], r[k], r[k + 1], r[k + 2], f) * gain;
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
