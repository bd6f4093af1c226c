using Mawpole.Engine.Audio;

namespace Mawpole.Audio;

/// <summary>
/// Where the host sends the game's mix. The host opens the sound card at start-up and puts its
/// sink here; without a device it is a silent sink and the game runs on the same clocks.
/// </summary>
internal static class AudioOutput
{
    public static IAudioSink Sink { get; set; } = new SilentAudioSink();
}
