using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// The building blocks of impacts: ringing modes, noise bursts, falling thumps, crackle and grit.
/// Each adds into a buffer from a start frame; with <c>wrap</c> it runs on round the start of a loop.
/// </summary>
internal static class Hits
{
    /// <summary>A struck body: decaying sine modes (frequency, decay time, level), started at frame <paramref name="at"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Modes(float[] dst, int at, ReadOnlySpan<(float Hz, float Decay, float Amp)> modes, float gain = 1f, bool wrap = false)
    {
        foreach (var (hz, decay, amp) in modes)
        {
            if (hz >= Signal.Rate * 0.45f)
            {
                continue;
            }

            var w = Signal.Tau * hz / Signal.Rate;
            var cr = MathF.Cos(w);
            var ci = MathF.Sin(w);
            var k = MathF.Exp(-1f / (decay * Signal.Rate));
            float re = 1f, im = 0f, a = amp * gain;
            var n = (int)Math.Min(decay * Signal.Rate * 5.5f, 20f * Signal.Rate);
            var cursor = new Cursor(dst, at, wrap);
            for (var i = 0; i < n && cursor.Valid; i++)
            {
                cursor.Add(im * a);
                var nr = (re * cr) - (im * ci);
                im = (re * ci) + (im * cr);
                re = nr;
                a *= k;
            }
        }
    }

    /// <summary>Band-limited noise with an attack and an exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] dst, int at, SynthRandom rng, float attack, float decay, float lowHz, float highHz, float gain, bool wrap = false)
    {
        var hp = new OnePole(lowHz);
        var lp1 = new OnePole(highHz);
        var lp2 = new OnePole(highHz);
        var env = new HitEnvelope(attack, decay);
        var n = env.Frames;
        var cursor = new Cursor(dst, at, wrap);
        for (var i = 0; i < n && cursor.Valid; i++)
        {
            var x = lp2.Low(lp1.Low(hp.High(rng.Signed())));
            cursor.Add(x * gain * env.Next());
        }
    }

    /// <summary>A low sine whose pitch falls from <paramref name="fromHz"/> toward <paramref name="toHz"/>: kicks, thuds, booms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thump(float[] dst, int at, float fromHz, float toHz, float pitchTime, float decay, float gain, bool wrap = false)
    {
        var phase = 0f;
        var env = new HitEnvelope(0.002f, decay);
        var n = env.Frames;
        var offset = fromHz - toHz;
        var fall = MathF.Exp(-1f / (pitchTime * Signal.Rate));
        var cursor = new Cursor(dst, at, wrap);
        for (var i = 0; i < n && cursor.Valid; i++)
        {
            phase += (toHz + offset) / Signal.Rate;
            offset *= fall;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            cursor.Add(Signal.Sin01(phase) * gain * env.Next());
        }
    }

    /// <summary>Sparse sharp clicks between two frames (fire, breaking wood, gravel), each a tiny filtered burst.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crackle(float[] dst, int from, int to, SynthRandom rng, float perSecond, float gain, float lowHz, float highHz, bool wrap = false)
    {
        var count = (int)((to - from) / (float)Signal.Rate * perSecond);
        for (var c = 0; c < count; c++)
        {
            var at = rng.Range(from, to);
            var g = gain * MathF.Pow(rng.Float(), 2.5f);
            var len = rng.Range(20, 160);
            var bp = Biquad.BandPass(rng.Range(lowHz, highHz), rng.Range(1.5f, 5f));
            var cursor = new Cursor(dst, at, wrap);
            for (var i = 0; i < len * 4 && cursor.Valid; i++)
            {
                var e = i < len ? 1f - (i / (float)len) : 0f;
                cursor.Add(bp.Process(rng.Signed() * e) * g * 3f);
            }
        }
    }

    /// <summary>
    /// Many tiny grains of noise in a cloud: the crunch of grass, gravel or leaves under a foot.
    /// The cloud's density follows a hit envelope.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Grit(float[] dst, int at, SynthRandom rng, float seconds, float grainsPerSecond, float lowHz, float highHz, float gain, float decay)
    {
        var bp = Biquad.BandPass(MathF.Sqrt(lowHz * highHz), MathF.Sqrt(lowHz * highHz) / (highHz - lowHz) * 1.2f);
        var hp = new OnePole(lowHz * 0.5f);
        var n = Signal.Frames(seconds);
        var p = grainsPerSecond / Signal.Rate;
        var grain = 0f;
        var env = new HitEnvelope(0.004f, decay);
        var cursor = new Cursor(dst, at, false);
        for (var i = 0; i < n && cursor.Valid; i++)
        {
            if (rng.Float() < p * env.Next())
            {
                grain = rng.Range(0.3f, 1f);
            }

            grain *= 0.985f;
            cursor.Add(bp.Process(hp.High(rng.Signed() * grain)) * gain);
        }
    }

    /// <summary>A linear attack then an exponential decay, stepped one frame at a time.</summary>
    internal struct HitEnvelope
    {
        private readonly int m_Attack;
        private readonly float m_Fall;
        private int m_I;
        private float m_Level;

        public HitEnvelope(float attack, float decay)
        {
            m_Attack = Math.Max(1, Signal.Frames(attack));
            m_Fall = MathF.Exp(-1f / (MathF.Max(decay, 1e-4f) * Signal.Rate));
            m_I = 0;
            m_Level = 1f;
            Frames = m_Attack + (int)(MathF.Max(decay, 1e-4f) * Signal.Rate * 6f);
        }

        /// <summary>Frames until the decay is below -52 dB.</summary>
        public int Frames { get; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            if (m_I < m_Attack)
            {
                return ++m_I / (float)m_Attack;
            }

            m_Level *= m_Fall;
            return m_Level;
        }
    }

    /// <summary>Walks a buffer from a start frame: stops at its end, or runs round it for a loop.</summary>
    internal struct Cursor
    {
        private readonly float[] m_Dst;
        private readonly bool m_Wrap;
        private int m_J;

        public Cursor(float[] dst, int at, bool wrap)
        {
            m_Dst = dst;
            m_Wrap = wrap && dst.Length > 0;
            m_J = m_Wrap ? Signal.Wrap(at, dst.Length) : at;
        }

        public readonly bool Valid => m_Wrap || m_J < m_Dst.Length;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(float v)
        {
            if (m_J >= 0)
            {
                m_Dst[m_J] += v;
            }

            if (++m_J == m_Dst.Length && m_Wrap)
            {
                m_J = 0;
            }
        }
    }
}
