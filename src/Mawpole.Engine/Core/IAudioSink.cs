namespace Mawpole.Engine.Core;

/// <summary>
/// Where the mix goes: the sound card, a WAV file, or nowhere. The mixer writes each frame's
/// block of interleaved stereo float samples at <see cref="SampleRate"/>; the sink must never
/// call back into game state (the device side may run on its own thread).
/// </summary>
public interface IAudioSink
{
    int SampleRate => 44100;

    void Write(ReadOnlySpan<float> interleavedStereo);
}
