using Mawpole.Engine.Core;

namespace Mawpole.Engine.Audio;

/// <summary>
/// Hands the mix from the game's frame clock to a sound device's own clock. The mixer writes each
/// frame's block on the main thread; the device side pulls the next block with <see cref="Read"/>,
/// from its own thread if it likes (one writer, one reader, no locks). When the device falls behind,
/// new blocks that do not fit are dropped, so the delay stays bounded; when it runs ahead it gets
/// silence for what is missing.
/// </summary>
public sealed class RingBufferAudioSink : IAudioSink
{
    private readonly float[] m_Ring;
    private readonly long m_Mask;
    private long m_WriteFrame;
    private long m_ReadFrame;
    private long m_Dropped;
    private long m_Missing;

    /// <param name="capacityFrames">Rounded up to a power of two; 8192 frames is about 0.19 s at 44.1 kHz.</param>
    public RingBufferAudioSink(int capacityFrames = 8192, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        var cap = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(capacityFrames, 64, 1 << 22));
        Capacity = cap;
        m_Mask = cap - 1;
        m_Ring = new float[2 * cap];
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int Capacity { get; }

    /// <summary>Frames written and not yet read.</summary>
    public int BufferedFrames => (int)(Volatile.Read(ref m_WriteFrame) - Volatile.Read(ref m_ReadFrame));

    /// <summary>Frames the device never got because the ring was full.</summary>
    public long DroppedFrames => Interlocked.Read(ref m_Dropped);

    /// <summary>Frames the device asked for while the ring was empty (filled with silence).</summary>
    public long MissingFrames => Interlocked.Read(ref m_Missing);

    /// <summary>Main thread: queue a block.</summary>
    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        var frames = interleavedStereo.Length / 2;
        var w = m_WriteFrame;
        var free = Capacity - (int)(w - Volatile.Read(ref m_ReadFrame));
        var take = Math.Min(frames, free);
        if (take < frames)
        {
            Interlocked.Add(ref m_Dropped, frames - take);
        }

        Copy(interleavedStereo[..(2 * take)], w, toRing: true, Span<float>.Empty);
        Volatile.Write(ref m_WriteFrame, w + take);
    }

    /// <summary>Device side: fill <paramref name="destination"/> (interleaved stereo) with the next frames; silence where none are queued. Returns the frames that came from the mix.</summary>
    public int Read(Span<float> destination)
    {
        var wanted = destination.Length / 2;
        var r = m_ReadFrame;
        var available = (int)(Volatile.Read(ref m_WriteFrame) - r);
        var take = Math.Min(wanted, available);
        Copy(ReadOnlySpan<float>.Empty, r, toRing: false, destination[..(2 * take)]);
        destination[(2 * take)..].Clear();
        if (take < wanted)
        {
            Interlocked.Add(ref m_Missing, wanted - take);
        }

        Volatile.Write(ref m_ReadFrame, r + take);
        return take;
    }

    private void Copy(ReadOnlySpan<float> source, long frame, bool toRing, Span<float> destination)
    {
        var count = toRing ? source.Length : destination.Length;
        var start = (int)((frame & m_Mask) * 2);
        var first = Math.Min(count, m_Ring.Length - start);
        if (toRing)
        {
            source[..first].CopyTo(m_Ring.AsSpan(start));
            source[first..].CopyTo(m_Ring);
        }
        else
        {
            m_Ring.AsSpan(start, first).CopyTo(destination);
            m_Ring.AsSpan(0, count - first).CopyTo(destination[first..]);
        }
    }
}
