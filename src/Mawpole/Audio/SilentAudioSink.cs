using Mawpole.Engine.Core;
using Mawpole.Engine.Audio;

namespace Mawpole.Audio;

/// <summary>Takes the mix and drops it: no sound device, headless runs. Counts what it was given.</summary>
internal sealed class SilentAudioSink : IAudioSink
{
    public long SamplesDropped { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo) => SamplesDropped += interleavedStereo.Length;
}
