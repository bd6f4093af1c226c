/*
 * Compares the engine's mixer with a deliberately plain one on the same set of looping voices.
 * Setup creates each voice twice, as an AudioSource in the scene and as a NaiveSpatialVoice with
 * the same samples, pitch, position and rolloff, so a change to one side needs the same change on
 * the other. Both benchmarks then mix 60 blocks of 735 samples, and playback positions run on
 * between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;

namespace Mawpole.Benchmarks;

/// <summary>
/// One second of audio (60 frames of 735 samples) with 64 looping 3D voices spread around the
/// listener at assorted pitches: the engine's block mixer beside a naive mixer that asks every
/// voice for every sample through a virtual call and works out its distance and pan each time.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private const int Voices = 64;
    private const int FramesPerSecond = 60;
    private const int SamplesPerFrame = 735;

    private HeadlessHost m_Host = null!;
    private AudioMixer m_Mixer = null!;
    private NaiveMixer m_Naive = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();
        m_Host = new HeadlessHost(seed: 7);
        m_Host.Start("Bench", new SceneBuilder("Bench", _ => { }));
        m_Mixer = m_Host.Engine.GetSystem<AudioMixer>();
        m_Mixer.Sink = new NullAudioSink();

        // One seeded generator feeds the clip noise first and the voice placement after it, so
        // adding or removing a draw changes everything that follows.
        var rng = new Random(7);
        var clips = new AudioClip[8];
        for (var c = 0; c < clips.Length; c++)
        {
            // Lengths run from 44,100 to 107,100 samples, so the voices reach their loop points at
            // different times.
            var data = new float[44100 + (c * 9000)];
            for (var i = 0; i < data.Length; i++)
            {
                data[i] = 0.05f * MathF.Sin(i * (0.01f + (c * 0.003f))) + (0.02f * ((float)rng.NextDouble() - 0.5f));
            }

            clips[c] = new AudioClip("bench" + c, data);
        }

        var ears = new SceneObject("Ears");
        ears.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        ears.AddComponent<AudioListener>();

        // The listener's pose is read once here, so the ears must stay still for both mixers to
        // hear the same scene.
        m_Naive = new NaiveMixer(ears.Transform.Position, ears.Transform.Rotation);
        for (var v = 0; v < Voices; v++)
        {
            var o = new SceneObject("Voice" + v);
            // X and Z lie within 40 of the origin and Y within 0 to 4, so the farthest corner is
            // about 56.7 away, inside maxDistance of 60.
            o.Transform.Position = new Vector3(((float)rng.NextDouble() - 0.5f) * 80f, (float)rng.NextDouble() * 4f, ((float)rng.NextDouble() - 0.5f) * 80f);
            var s = o.AddComponent<AudioSource>();
            s.clip = clips[v % clips.Length];
            s.loop = true;
            s.spatialBlend = 1f;
            s.rolloffMode = v % 2 == 0 ? AudioRolloffMode.Logarithmic : AudioRolloffMode.Linear;
            s.minDistance = 2f;
            s.maxDistance = 60f;
            s.pitch = 0.9f + (0.2f * (float)rng.NextDouble());
            s.volume = 0.8f;
            s.Play();
            m_Naive.Add(new NaiveSpatialVoice(s.clip.GetData().ToArray(), s.pitch, o.Transform.Position, s.rolloffMode, s.minDistance, s.maxDistance, s.volume));
        }

        // One block is mixed first because the check reads how many voices were rendered; a
        // missing voice would flatter the engine's figure.
        m_Mixer.MixFrames(SamplesPerFrame);
        if (m_Mixer.RenderedVoices != Voices)
        {
            throw new InvalidOperationException($"expected {Voices} voices, mixed {m_Mixer.RenderedVoices}");
        }
    }

    [Benchmark(Baseline = true, Description = "naive: per-sample virtual call per voice")]
    public float NaivePerSampleVirtualCalls()
    {
        var sum = 0f;
        for (var f = 0; f < FramesPerSecond; f++)
        {
            sum += m_Naive.Mix(SamplesPerFrame);
        }

        // Returned so that the work has a result the benchmark runner consumes.
        return sum;
    }

    [Benchmark(Description = "mixer: 64 3D voices, 1 s in 60 frames")]
    public long BlockMixer()
    {
        for (var f = 0; f < FramesPerSecond; f++)
        {
            m_Mixer.MixFrames(SamplesPerFrame);
        }

        return m_Mixer.TotalFrames;
    }

    private abstract class NaiveVoice
    {
        public abstract void Next(ref float left, ref float right);
    }

    private sealed class NaiveSpatialVoice(float[] data, float pitch, Vector3 position, AudioRolloffMode mode, float min, float max, float volume) : NaiveVoice
    {
        /// <summary>
        /// Fractional read position, kept at or above 0 and below data.Length between calls.
        /// </summary>
        private double m_Pos;

        /// <summary>
        /// Add fills in both listener fields, so Next must not run on a voice before that.
        /// </summary>
        public Vector3 Listener;
        public Quaternion ListenerInverse;

        public override void Next(ref float left, ref float right)
        {
            var d = position - Listener;
            var dist = d.Length();
            var att = AudioMixer.Attenuation(mode, dist, min, max);
            // The sideways share of the direction in the listener's space, from -1 to 1. At almost
            // zero distance it becomes 0, which avoids the division and centres the sound.
            var side = dist > 1e-4f ? Vector3.Transform(d, ListenerInverse).X / dist : 0f;
            var pan = Math.Clamp(side * 0.8f, -1f, 1f);
            var i = (int)m_Pos;
            var f = (float)(m_Pos - i);
            var a = data[i];
            // Blends two neighbouring samples: at position 10.25 it takes sample 10 plus a quarter
            // of the step to 11. The modulo pairs the last sample with the first, so the loop seam
            // is blended too.
            var s = a + ((data[(i + 1) % data.Length] - a) * f);
            // The squares of the two pan gains add up to 2, which keeps power constant: pan 0.8
            // gives about 0.45 left and 1.34 right.
            left += s * att * MathF.Sqrt(1f - pan) * volume;
            right += s * att * MathF.Sqrt(1f + pan) * volume;
            m_Pos += pitch;
            if (m_Pos >= data.Length)
            {
                // One subtraction is enough because the pitch, 0.9 to 1.1, is far smaller than any
                // clip.
                m_Pos -= data.Length;
            }
        }
    }

    private sealed class NaiveMixer(Vector3 listener, Quaternion rotation)
    {
        private readonly List<NaiveVoice> m_Voices = [];
        /// <summary>
        /// Interleaved left and right for one block, so Mix must not be asked for more than
        /// SamplesPerFrame frames.
        /// </summary>
        private readonly float[] m_Out = new float[2 * SamplesPerFrame];

        public void Add(NaiveSpatialVoice v)
        {
            v.Listener = listener;
            v.ListenerInverse = Quaternion.Inverse(rotation);
            m_Voices.Add(v);
        }

        public float Mix(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                float l = 0f, r = 0f;
                foreach (var v in m_Voices)
                {
                    v.Next(ref l, ref r);
                }

                m_Out[2 * i] = Math.Clamp(l, -1f, 1f);
                m_Out[(2 * i) + 1] = Math.Clamp(r, -1f, 1f);
            }

            return m_Out[0];
        }
    }
}
