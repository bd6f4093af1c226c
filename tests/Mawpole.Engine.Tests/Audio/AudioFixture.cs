/*
 * Builds the shared setup for the audio tests: a headless world, its mixer, and a memory sink that
 * keeps what the mixer writes. A test creates the fixture, adds a listener or sources to its
 * world, starts them, then calls Mix to read the result as samples. The clip helpers are static
 * and need no world, while sources and listeners are scene objects and so need the fixture built
 * first.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;

namespace Mawpole.Engine.Tests.Audio;

/// <summary>A running world whose mixer writes into memory, plus small clips with known samples.</summary>
internal sealed class AudioFixture
{
    public AudioFixture(float frameTime = 1f / 60f)
    {
        Host = TestWorld.Start(frameTime: frameTime);
        Mixer = Host.Engine.GetSystem<AudioMixer>();
        Sink = new MemoryAudioSink();
        Mixer.Sink = Sink;
    }

    public HeadlessHost Host { get; }

    public AudioMixer Mixer { get; }

    public MemoryAudioSink Sink { get; }

    public static AudioClip Constant(float value, int frames, int channels = 1)
    {
        var data = new float[frames * channels];
        Array.Fill(data, value);
        return new AudioClip("constant", data, channels);
    }

    /// <summary>A sine with a whole number of periods in the clip, so it loops without a seam.</summary>
    public static AudioClip Sine(float hz, int periods, float amplitude = 0.5f)
    {
        // The length is rounded to whole frames: 3 periods of 441 Hz at 44100 Hz give 300.
        var frames = (int)Math.Round(periods * AudioMixer.DefaultSampleRate / hz);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // The phase comes from periods over frames, not from hz, so the wrap stays exact even
            // when the length was rounded.
            data[i] = amplitude * MathF.Sin(2f * MathF.PI * periods * i / frames);
        }

        return new AudioClip("sine", data);
    }

    public AudioSource Source(AudioClip? clip, string name = "Speaker", Vector3? position = null)
    {
        var o = new SceneObject(name);
        if (position is { } p)
        {
            o.Transform.Position = p;
        }

        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    public AudioListener Listener(Vector3 position, float yawDegrees = 0f)
    {
        var o = new SceneObject("Ears");
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        return o.AddComponent<AudioListener>();
    }

    /// <summary>Mixes n frames and returns what they sounded like.</summary>
    public float[] Mix(int frames)
    {
        // Clearing first limits the result to this call. Frames are interleaved stereo, so frame i
        // is at 2 * i (left) and 2 * i + 1 (right).
        Sink.Clear();
        Mixer.MixFrames(frames);
        return Sink.Samples.ToArray();
    }
}
