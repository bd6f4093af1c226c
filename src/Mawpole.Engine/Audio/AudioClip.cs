namespace Mawpole.Engine.Audio;

/// <summary>
/// Sound held in memory: interleaved float samples, one or two channels, at its own rate.
/// Clips never change after they are made, so many sources can share one.
/// </summary>
public sealed class AudioClip
{
    /// <param name="name">Shown in logs and used as the file name when clips are exported.</param>
    /// <param name="interleaved">Samples, left and right interleaved for stereo. Values that are not finite become silence.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="frequency">Samples per second of each channel.</param>
    public AudioClip(string name, float[] interleaved, int channels = 1, int frequency = AudioMixer.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels");
        }

        if (frequency is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate out of range");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("A stereo clip needs an even number of samples", nameof(interleaved));
        }

        for (var i = 0; i < interleaved.Length; i++)
        {
            if (!float.IsFinite(interleaved[i]))
            {
                interleaved[i] = 0f;
            }
        }

        this.name = name ?? string.Empty;
        Data = interleaved;
        this.channels = channels;
        this.frequency = frequency;
        samples = interleaved.Length / channels;
    }

    public string name { get; }

    public int channels { get; }

    public int frequency { get; }

    /// <summary>Length in sample frames (one value per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The samples, interleaved; shared, so treat them as read-only.</summary>
    internal float[] Data { get; }

    public ReadOnlySpan<float> GetData() => Data;

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch)";
}
