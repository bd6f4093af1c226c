namespace Mawpole.Engine.Audio;

/// <summary>
/// Sound held in memory: interleaved float samples, one or two channels, at its own rate.
/// Clips never change after they are made, so many sources can share one. A clip can also be
/// given a recipe instead of samples: it is made on first use (or when <see cref="Load"/> is
/// called, for instance by a background warm-up), so a game can start before all its sound exists.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> m_Data;
    private float[]? m_Ready;
    private int m_Frames = -1;

    /// <param name="name">Shown in logs and used as the file name when clips are exported.</param>
    /// <param name="interleaved">Samples, left and right interleaved for stereo. Values that are not finite become silence.</param>
    /// <param name="channels">1 or 2.</param>
    /// <param name="frequency">Samples per second of each channel.</param>
    public AudioClip(string name, float[] interleaved, int channels = 1, int frequency = AudioMixer.DefaultSampleRate)
        : this(name, channels, frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        m_Ready = Checked(interleaved, channels);
        m_Frames = m_Ready.Length / channels;
        m_Data = new Lazy<float[]>(m_Ready);
    }

    /// <summary>A clip whose samples <paramref name="recipe"/> makes on first use, once, on whichever thread asks first.</summary>
    public AudioClip(string name, int channels, int frequency, Func<float[]> recipe)
        : this(name, channels, frequency)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        m_Data = new Lazy<float[]>(() => Checked(recipe(), channels), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private AudioClip(string name, int channels, int frequency)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels");
        }

        if (frequency is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate out of range");
        }

        this.name = name ?? string.Empty;
        this.channels = channels;
        this.frequency = frequency;
        m_Data = null!;
    }

    public string name { get; }

    public int channels { get; }

    public int frequency { get; }

    /// <summary>Length in sample frames (one value per channel).</summary>
    public int samples => m_Frames >= 0 ? m_Frames : Data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>True once the samples exist.</summary>
    public bool IsLoaded => m_Ready is not null || m_Data.IsValueCreated;

    /// <summary>The samples, interleaved; shared, so treat them as read-only.</summary>
    internal float[] Data => m_Ready ?? Materialize();

    /// <summary>Makes the samples now if they are not made yet.</summary>
    public void Load() => _ = Data;

    public ReadOnlySpan<float> GetData() => Data;

    public override string ToString() => IsLoaded ? $"{name} ({length:0.###} s, {channels} ch)" : $"{name} (not made yet)";

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private float[] Materialize()
    {
        var data = m_Data.Value;
        m_Frames = data.Length / channels;
        m_Ready = data;
        return data;
    }

    private static float[] Checked(float[] interleaved, int channels)
    {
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

        return interleaved;
    }
}
