using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Audio;

/// <summary>
/// The software mixer. At frame step 10 it mixes exactly the samples that the frame's unscaled
/// time covers (carrying the fraction of a sample to the next frame), so clips play, loop and end
/// on the game's clock whether the sink is a sound card, a file or nothing. Output is interleaved
/// stereo float at the sink's rate, passed through a soft limiter that never exceeds full scale.
/// Main thread only; the sink receives finished blocks.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    public const int DefaultSampleRate = 44100;

    public const int DefaultMaxVoices = 64;

    /// <summary>Length of the fade that ends a stopped or paused voice, so a cut never clicks.</summary>
    internal const int FadeFrames = 256;

    /// <summary>How far a sound to one side leans into one ear (1 would silence the other).</summary>
    private const float PanDepth = 0.8f;

    /// <summary>Above this level the limiter starts to bend the signal toward full scale.</summary>
    private const float LimiterKnee = 0.85f;

    private const int MaxBlock = 4096;
    private const int MaxTails = 64;

    private readonly List<AudioSource> m_Sources = [];
    private readonly List<AudioListener> m_Listeners = [];
    private readonly List<Voice> m_Tails = [];
    private Candidate[] m_Candidates = new Candidate[128];
    private readonly float[] m_Buffer = new float[2 * MaxBlock];
    private double m_Carry;
    private IAudioSink m_Sink = new NullAudioSink();
    private int m_Rate = DefaultSampleRate;
    private int m_MaxVoices = DefaultMaxVoices;
    private float m_MasterVolume = 1f;
    private bool m_WarnedNoListener;

    /// <summary>Mixes into the running engine's host's sink (a window's sound card; nowhere for a windowless host).</summary>
    public AudioMixer() => Sink = Core.EngineWorld.Current.Host.AudioSink;

    public override int Order => 1000;

    /// <summary>Where each block goes. The null sink (the default) drops it; the clock runs the same.</summary>
    public IAudioSink Sink
    {
        get => m_Sink;
        set
        {
            var sink = value ?? new NullAudioSink();
            var rate = sink.SampleRate;
            if (rate is < 8000 or > 192_000)
            {
                throw new ArgumentException($"The sink's sample rate {rate} is out of range", nameof(value));
            }

            m_Sink = sink;
            m_Rate = rate;
            m_Carry = 0d;
        }
    }

    /// <summary>Output sample frames per second (the sink's rate, 44.1 kHz by default).</summary>
    public int SampleRate => m_Rate;

    /// <summary>Voices heard at once; beyond it the least important and quietest ones go silent (and keep time).</summary>
    public int MaxVoices
    {
        get => m_MaxVoices;
        set => m_MaxVoices = Math.Clamp(value, 1, 4096);
    }

    public float MasterVolume
    {
        get => m_MasterVolume;
        set => m_MasterVolume = float.IsNaN(value) ? m_MasterVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sample frames mixed since the engine started.</summary>
    public long TotalFrames { get; private set; }

    /// <summary>Voices rendered in the last block.</summary>
    public int RenderedVoices { get; private set; }

    /// <summary>Voices that only kept time in the last block because the voice limit was reached.</summary>
    public int VirtualVoices { get; private set; }

    /// <summary>Sources with something to play.</summary>
    public int ActiveSources => m_Sources.Count;

    /// <summary>The listener in use: the most recently enabled one still enabled.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (var i = m_Listeners.Count - 1; i >= 0; i--)
            {
                if (m_Listeners[i].IsActiveAndEnabled)
                {
                    return m_Listeners[i];
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Volume factor of a 3D sound at <paramref name="distance"/>: 1 up to the minimum distance; then
    /// min/d (logarithmic, held at its value from the maximum distance on) or a straight fade to 0 at
    /// the maximum (linear).
    /// </summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        var min = MathF.Max(minDistance, 0.01f);
        var max = MathF.Max(maxDistance, min);
        if (!(distance > min))
        {
            return 1f;
        }

        if (mode == AudioRolloffMode.Linear)
        {
            return max <= min ? 0f : Math.Clamp((max - distance) / (max - min), 0f, 1f);
        }

        return min / MathF.Min(distance, max);
    }

    public override void Mix(float unscaledDt)
    {
        if (!(unscaledDt > 0f) || !float.IsFinite(unscaledDt))
        {
            return;
        }

        var exact = (unscaledDt * (double)m_Rate) + m_Carry;
        var frames = (long)Math.Floor(exact);
        m_Carry = exact - frames;
        MixFrames((int)Math.Min(frames, int.MaxValue));
    }

    /// <summary>Mixes exactly <paramref name="frames"/> sample frames now and writes them to the sink.</summary>
    public void MixFrames(int frames)
    {
        while (frames > 0)
        {
            var n = Math.Min(frames, MaxBlock);
            MixBlock(n);
            frames -= n;
        }
    }

    internal void Activate(AudioSource source)
    {
        if (!source.m_InMixer)
        {
            source.m_InMixer = true;
            m_Sources.Add(source);
        }
    }

    /// <summary>A voice stops being heard: let it fade out over a few milliseconds instead of cutting it.</summary>
    internal void Release(AudioSource source, Voice voice)
    {
        if (!voice.Rendered || voice.Clip is null || (voice.GainL <= 0f && voice.GainR <= 0f))
        {
            return;
        }

        if (m_Tails.Count >= MaxTails)
        {
            m_Tails.RemoveAt(0);
        }

        m_Tails.Add(new Voice
        {
            Clip = voice.Clip,
            Pos = voice.Pos,
            GainL = voice.GainL,
            GainR = voice.GainR,
            Step = StepFor(source.pitch, voice.Clip),
            Loop = ReferenceEquals(voice, source.m_Main) && source.loop,
            FadeLeft = FadeFrames,
        });
    }

    internal void AddListener(AudioListener listener)
    {
        m_Listeners.Remove(listener);
        m_Listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => m_Listeners.Remove(listener);

    private long StepFor(float pitch, AudioClip clip) =>
        (long)Math.Round(pitch * (double)clip.frequency / m_Rate * Voice.One);

    private void MixBlock(int n)
    {
        var buf = m_Buffer.AsSpan(0, 2 * n);
        buf.Clear();

        var listener = Listener;
        var listenerPos = Vector3.Zero;
        var listenerInv = Quaternion.Identity;
        if (listener is not null)
        {
            listenerPos = listener.Transform.Position;
            listenerInv = Quaternion.Inverse(listener.Transform.Rotation);
        }

        var count = Gather(listener is not null, listenerPos, listenerInv);
        var candidates = m_Candidates.AsSpan(0, count);
        var limit = m_MaxVoices;
        if (count > limit)
        {
            candidates.Sort(static (a, b) =>
            {
                var p = a.Priority.CompareTo(b.Priority);
                return p != 0 ? p : b.Audibility.CompareTo(a.Audibility);
            });
        }

        var rendered = 0;
        var anyFinishedShot = false;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref candidates[i];
            var heard = i < limit;
            var targetL = heard ? c.GainL : 0f;
            var targetR = heard ? c.GainR : 0f;
            var v = c.Voice;
            float startL, startR;
            if (v.Rendered)
            {
                startL = v.GainL;
                startR = v.GainR;
            }
            else if (heard && v.Pos == 0)
            {
                // A clip heard from its first sample starts at full level: its own attack shapes it.
                startL = targetL;
                startR = targetR;
            }
            else
            {
                startL = 0f;
                startR = 0f;
            }

            bool alive;
            if (startL == 0f && startR == 0f && targetL == 0f && targetR == 0f)
            {
                alive = Advance(v.Clip!, ref v.Pos, c.Step, c.Loop, n);
            }
            else
            {
                alive = Render(v.Clip!, ref v.Pos, c.Step, c.Loop, buf, n, startL, startR, targetL, targetR);
                rendered++;
            }

            v.GainL = targetL;
            v.GainR = targetR;
            v.Rendered = true;
            if (!alive)
            {
                if (c.IsMain)
                {
                    c.Source.MainEnded();
                }
                else
                {
                    v.Finished = true;
                    anyFinishedShot = true;
                }
            }
        }

        if (anyFinishedShot)
        {
            foreach (var s in m_Sources)
            {
                s.m_OneShots.RemoveAll(static v => v.Finished);
            }
        }

        RenderTails(buf, n);

        RenderedVoices = rendered;
        VirtualVoices = Math.Max(0, count - limit);
        Limit(buf, m_MasterVolume);
        TotalFrames += n;
        m_Sink.Write(buf);
    }

    private int Gather(bool hasListener, Vector3 listenerPos, Quaternion listenerInv)
    {
        var count = 0;
        for (var s = m_Sources.Count - 1; s >= 0; s--)
        {
            var src = m_Sources[s];
            var main = src.MainSounding;
            var shots = src.OneShotsSounding;
            if (!src.IsAlive || (!main && !shots))
            {
                src.m_InMixer = false;
                m_Sources.RemoveAt(s);
                continue;
            }

            if (!hasListener && src.spatialBlend > 0f && !m_WarnedNoListener)
            {
                m_WarnedNoListener = true;
                Log.Warning("No audio listener is enabled; 3D sounds are heard from the world origin");
            }

            SourceGains(src, listenerPos, listenerInv, out var gl, out var gr);
            if (main)
            {
                Add(ref count, new Candidate
                {
                    Source = src,
                    Voice = src.m_Main,
                    IsMain = true,
                    Loop = src.loop,
                    Step = StepFor(src.pitch, src.m_Main.Clip!),
                    GainL = gl,
                    GainR = gr,
                    Audibility = MathF.Max(gl, gr),
                    Priority = src.priority,
                });
            }

            if (shots)
            {
                foreach (var v in src.m_OneShots)
                {
                    var l = gl * v.Scale;
                    var r = gr * v.Scale;
                    Add(ref count, new Candidate
                    {
                        Source = src,
                        Voice = v,
                        Step = StepFor(src.pitch, v.Clip!),
                        GainL = l,
                        GainR = r,
                        Audibility = MathF.Max(l, r),
                        Priority = src.priority,
                    });
                }
            }
        }

        return count;
    }

    private void Add(ref int count, in Candidate c)
    {
        if (count == m_Candidates.Length)
        {
            Array.Resize(ref m_Candidates, m_Candidates.Length * 2);
        }

        m_Candidates[count++] = c;
    }

    private static void SourceGains(AudioSource src, Vector3 listenerPos, Quaternion listenerInv, out float gl, out float gr)
    {
        var vol = src.mute ? 0f : src.volume;
        var blend = src.spatialBlend;
        var p2 = src.panStereo;
        var l2 = MathF.Sqrt(1f - p2);
        var r2 = MathF.Sqrt(1f + p2);
        if (blend <= 0f)
        {
            gl = l2 * vol;
            gr = r2 * vol;
            return;
        }

        var d = src.Transform.Position - listenerPos;
        var dist = d.Length();
        var att = Attenuation(src.rolloffMode, dist, src.minDistance, src.maxDistance);
        var side = dist > 1e-4f ? Vector3.Transform(d, listenerInv).X / dist : 0f;
        var p3 = Math.Clamp(side * PanDepth, -1f, 1f);
        var l3 = att * MathF.Sqrt(1f - p3);
        var r3 = att * MathF.Sqrt(1f + p3);
        gl = (l2 + ((l3 - l2) * blend)) * vol;
        gr = (r2 + ((r3 - r2) * blend)) * vol;
    }

    private void RenderTails(Span<float> buf, int n)
    {
        for (var i = m_Tails.Count - 1; i >= 0; i--)
        {
            var t = m_Tails[i];
            var frames = Math.Min(n, t.FadeLeft);
            var endL = t.GainL * (1f - (frames / (float)t.FadeLeft));
            var endR = t.GainR * (1f - (frames / (float)t.FadeLeft));
            var alive = Render(t.Clip!, ref t.Pos, t.Step, t.Loop, buf[..(2 * frames)], frames, t.GainL, t.GainR, endL, endR);
            t.GainL = endL;
            t.GainR = endR;
            t.FadeLeft -= frames;
            if (!alive || t.FadeLeft <= 0)
            {
                m_Tails.RemoveAt(i);
            }
        }
    }

    /// <summary>Moves a voice on by n output frames without rendering it. False when a one-time clip has run out.</summary>
    internal static bool Advance(AudioClip clip, ref long pos, long step, bool loop, int n)
    {
        var end = (long)clip.samples << 32;
        pos += step * n;
        if (pos < end)
        {
            return true;
        }

        if (loop)
        {
            pos %= end;
            return true;
        }

        pos = end;
        return false;
    }

    /// <summary>
    /// Adds n output frames of a clip into the interleaved stereo buffer, reading it with linear
    /// interpolation from <paramref name="pos"/> on in steps of <paramref name="step"/>, with gains
    /// ramping from the start pair to the end pair. A loop reads its first frame after its last, so
    /// the wrap has no seam. False when a one-time clip has run out.
    /// </summary>
    internal static bool Render(AudioClip clip, ref long pos, long step, bool loop, Span<float> output, int n, float gl0, float gr0, float gl1, float gr1) =>
        Render(clip.Data, clip.channels == 2, ref pos, step, loop, output, n, gl0, gr0, gl1, gr1);

    private static unsafe bool Render(float[] clipData, bool stereo, ref long pos, long step, bool loop, Span<float> output, int n, float gl0, float gr0, float gl1, float gr1)
    {
        var frames = stereo ? clipData.Length / 2 : clipData.Length;
        var end = (long)frames << 32;
        var safeEnd = (long)(frames - 1) << 32;
        var dgl = (gl1 - gl0) / n;
        var dgr = (gr1 - gr0) / n;
        var gl = gl0;
        var gr = gr0;
        var p = pos;
        const float FracScale = 1f / 4294967296f;

        fixed (float* data = clipData)
        fixed (float* outBase = output)
        {
            var o = outBase;
            var i = 0;
            while (i < n)
            {
                if (p < safeEnd)
                {
                    // Every read in this run has a next frame inside the clip: no checks per sample.
                    var k = step <= 0 ? n - i : (int)Math.Min((safeEnd - p + step - 1) / step, n - i);
                    if (stereo)
                    {
                        for (var j = 0; j < k; j++)
                        {
                            var idx = (int)(p >> 32) * 2;
                            var f = (uint)p * FracScale;
                            var a = data[idx];
                            var b = data[idx + 1];
                            o[0] += (a + ((data[idx + 2] - a) * f)) * gl;
                            o[1] += (b + ((data[idx + 3] - b) * f)) * gr;
                            o += 2;
                            gl += dgl;
                            gr += dgr;
                            p += step;
                        }
                    }
                    else
                    {
                        for (var j = 0; j < k; j++)
                        {
                            var idx = (int)(p >> 32);
                            var f = (uint)p * FracScale;
                            var a = data[idx];
                            var s = a + ((data[idx + 1] - a) * f);
                            o[0] += s * gl;
                            o[1] += s * gr;
                            o += 2;
                            gl += dgl;
                            gr += dgr;
                            p += step;
                        }
                    }

                    i += k;
                }
                else
                {
                    // The last frame: its neighbour is the first frame of a loop, or itself.
                    var f = (uint)p * FracScale;
                    var last = frames - 1;
                    if (stereo)
                    {
                        var a = data[2 * last];
                        var b = data[(2 * last) + 1];
                        var na = loop ? data[0] : a;
                        var nb = loop ? data[1] : b;
                        o[0] += (a + ((na - a) * f)) * gl;
                        o[1] += (b + ((nb - b) * f)) * gr;
                    }
                    else
                    {
                        var a = data[last];
                        var s = a + (((loop ? data[0] : a) - a) * f);
                        o[0] += s * gl;
                        o[1] += s * gr;
                    }

                    o += 2;
                    gl += dgl;
                    gr += dgr;
                    p += step;
                    i++;
                }

                if (p >= end)
                {
                    if (!loop)
                    {
                        pos = end;
                        return false;
                    }

                    p %= end;
                }
            }
        }

        pos = p;
        return true;
    }

    /// <summary>Master volume, then a soft knee: untouched below the knee, bent smoothly toward (never past) full scale above it.</summary>
    internal static void Limit(Span<float> buf, float master)
    {
        const float Room = 1f - LimiterKnee;
        for (var i = 0; i < buf.Length; i++)
        {
            var x = buf[i] * master;
            var a = MathF.Abs(x);
            if (a > LimiterKnee)
            {
                if (!float.IsFinite(a))
                {
                    x = float.IsNaN(a) ? 0f : MathF.CopySign(1f, x);
                }
                else
                {
                    var over = (a - LimiterKnee) / Room;
                    x = MathF.CopySign(MathF.Min(LimiterKnee + (Room * over / (1f + over)), 1f), x);
                }
            }

            buf[i] = x;
        }
    }

    private struct Candidate
    {
        public AudioSource Source;
        public Voice Voice;
        public bool IsMain;
        public bool Loop;
        public long Step;
        public float GainL;
        public float GainR;
        public float Audibility;
        public int Priority;
    }
}
