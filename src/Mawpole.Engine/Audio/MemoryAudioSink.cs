/*
 * Gathers each written block into one growing array, which Samples, Left and Right then expose for
 * reading back by frame.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Audio;

/// <summary>Keeps every block in memory: what tests read to check the mix sample by sample.</summary>
public sealed class MemoryAudioSink(int sampleRate = AudioMixer.DefaultSampleRate) : IAudioSink
{
    private float[] m_Samples = new float[8192];
    private int m_Count;

    public int SampleRate { get; } = sampleRate;

    /// <summary>Everything written, interleaved stereo.</summary>
    public ReadOnlySpan<float> Samples => m_Samples.AsSpan(0, m_Count);

    public int Frames => m_Count / 2;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (m_Count + interleavedStereo.Length > m_Samples.Length)
        {
            // Doubling keeps repeated small writes cheap, and a block larger than that gets
            // exactly the room it needs. A span taken from Samples earlier still points at the old
            // array.
            Array.Resize(ref m_Samples, Math.Max(m_Samples.Length * 2, m_Count + interleavedStereo.Length));
        }

        interleavedStereo.CopyTo(m_Samples.AsSpan(m_Count));
        m_Count += interleavedStereo.Length;
    }

    public float Left(int frame) => m_Samples[2 * frame];

    public float Right(int frame) => m_Samples[(2 * frame) + 1];

    /// <summary>
    /// Keeps the array, so the next Write overwrites from the start.
    /// </summary>
    public void Clear() => m_Count = 0;
}
