namespace Mawpole.Engine.Audio;

public enum WavSampleFormat
{
    /// <summary>32-bit float: exact, shows any level above full scale.</summary>
    Float32,

    /// <summary>16-bit integers: plays everywhere; levels beyond full scale are cut.</summary>
    Pcm16,
}
