using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Raylib_cs;

namespace Mawpole.Audio;

/// <summary>
/// Streams the mix to the sound card. The mixer writes each frame's block here on the main
/// thread; <see cref="Pump"/>, also on the main thread, hands the device whole buffers as it
/// asks for them. The game's clock never waits on the device: if the device falls behind, the
/// oldest samples are dropped; if it runs dry, it gets silence.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    /// <summary>Frames (stereo pairs) per device buffer: about 23 ms.</summary>
    public const int BufferFrames = 1024;

    private readonly float[] m_Ring;
    private readonly float[] m_Block = new float[BufferFrames * 2];
    private int m_Read;
    private int m_Count;
    private AudioStream m_Stream;

    private RaylibAudioSink(AudioStream stream, int sampleRate)
    {
        m_Stream = stream;
        SampleRate = sampleRate;
        m_Ring = new float[sampleRate / 2 * 2];
    }

    public int SampleRate { get; }

    public long Dropped { get; private set; }

    /// <summary>Opens the default device, or logs one warning and returns null when there is none.</summary>
    public static RaylibAudioSink? Open(int sampleRate = 44100)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened; the game runs silent");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioSink(stream, sampleRate);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"No sound device could be opened ({e.Message}); the game runs silent");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        foreach (var s in interleavedStereo)
        {
            if (m_Count == m_Ring.Length)
            {
                // The device is slower than the game: forget the oldest sample.
                m_Read = (m_Read + 1) % m_Ring.Length;
                m_Count--;
                Dropped++;
            }

            m_Ring[(m_Read + m_Count) % m_Ring.Length] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            m_Count++;
        }
    }

    /// <summary>Refills every device buffer that has been played. Call once a frame on the main thread.</summary>
    public void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(m_Stream))
        {
            var n = Math.Min(m_Count, m_Block.Length);
            for (var i = 0; i < n; i++)
            {
                m_Block[i] = m_Ring[(m_Read + i) % m_Ring.Length];
            }

            Array.Clear(m_Block, n, m_Block.Length - n);
            m_Read = (m_Read + n) % m_Ring.Length;
            m_Count -= n;
            fixed (float* p = m_Block)
            {
                Raylib.UpdateAudioStream(m_Stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (m_Stream.Buffer != 0)
        {
            Raylib.StopAudioStream(m_Stream);
            Raylib.UnloadAudioStream(m_Stream);
            m_Stream = default;
        }

        Raylib.CloseAudioDevice();
    }
}
