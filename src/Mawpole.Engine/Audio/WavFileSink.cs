using Mawpole.Engine.Core;

namespace Mawpole.Engine.Audio;

/// <summary>Writes the mix to a stereo WAV file, for tests and for listening to a run. Dispose to finish the file.</summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private readonly FileStream m_Stream;
    private readonly WavSampleFormat m_Format;
    private bool m_Disposed;

    public WavFileSink(string path, int sampleRate = AudioMixer.DefaultSampleRate, WavSampleFormat format = WavSampleFormat.Float32)
    {
        Path = path;
        SampleRate = sampleRate;
        m_Format = format;
        m_Stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WavFile.WriteHeader(m_Stream, 2, sampleRate, format, 0);
    }

    public string Path { get; }

    public int SampleRate { get; }

    public long FramesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        WavFile.WriteSamples(m_Stream, interleavedStereo, m_Format);
        FramesWritten += interleavedStereo.Length / 2;
    }

    /// <summary>Writes the final sizes into the header and closes the file.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        m_Stream.Position = 0;
        WavFile.WriteHeader(m_Stream, 2, SampleRate, m_Format, FramesWritten);
        m_Stream.Dispose();
    }
}
