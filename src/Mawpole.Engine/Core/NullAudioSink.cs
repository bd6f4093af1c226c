namespace Mawpole.Engine.Core;

/// <summary>No sound card: the mix is dropped, and the mixer's clock runs exactly as with one.</summary>
public sealed class NullAudioSink : IAudioSink
{
    /// <summary>Sample frames received and dropped.</summary>
    public long FramesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo) => FramesWritten += interleavedStereo.Length / 2;
}
