using Mawpole.Engine.Core;

namespace Mawpole.Engine.Audio;

/// <summary>
/// Plays clips from its scene object: one main clip (play, pause, stop, loop, seek) and any number
/// of overlapping one-shots. Heard in 2D, in 3D from the object's position, or a blend of both.
/// The mixer advances it on the game's unscaled frame clock whether or not a sound card is open.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>A source keeps at most this many one-shots; the oldest gives way to a new one.</summary>
    public const int MaxOneShots = 16;

    internal readonly Voice m_Main = new();
    internal readonly List<Voice> m_OneShots = [];
    internal bool m_InMixer;

    private AudioClip? m_Clip;
    private bool m_Playing;
    private bool m_Paused;
    private bool m_Seeked;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private float m_SpatialBlend;
    private float m_PanStereo;
    private float m_MinDistance = 1f;
    private float m_MaxDistance = 500f;
    private int m_Priority = 128;

    /// <summary>Starts the clip when the source is enabled. Off unless a scene sets it.</summary>
    public bool playOnAwake;

    /// <summary>Repeats the main clip without a gap.</summary>
    public bool loop;

    /// <summary>Silences the source while it keeps running.</summary>
    public bool mute;

    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Kept for scenes that set it; the mixer does not shift pitch with motion.</summary>
    public float dopplerLevel = 1f;

    /// <summary>The main clip. Giving a different clip stops the one that plays and rewinds to the start.</summary>
    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip))
            {
                return;
            }

            if (m_Playing)
            {
                ReleaseMain();
            }

            m_Clip = value;
            m_Main.Clip = value;
            m_Playing = false;
            m_Paused = false;
            m_Seeked = false;
            m_Main.Reset();
        }
    }

    /// <summary>0 to 1. Values that are not numbers are ignored with a warning.</summary>
    public float volume
    {
        get => m_Volume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"Audio source \"{SafeName}\": volume NaN ignored");
                return;
            }

            m_Volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Playback speed, 0 to 3 (1 is normal). Values that are not numbers are ignored with a warning.</summary>
    public float pitch
    {
        get => m_Pitch;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning($"Audio source \"{SafeName}\": pitch NaN ignored");
                return;
            }

            m_Pitch = Math.Clamp(value, 0f, 3f);
        }
    }

    /// <summary>0 is plain 2D sound, 1 is fully placed in the world.</summary>
    public float spatialBlend
    {
        get => m_SpatialBlend;
        set => m_SpatialBlend = float.IsNaN(value) ? m_SpatialBlend : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Left (-1) to right (1) for the 2D part of the sound.</summary>
    public float panStereo
    {
        get => m_PanStereo;
        set => m_PanStereo = float.IsNaN(value) ? m_PanStereo : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Full volume up to this distance, in metres.</summary>
    public float minDistance
    {
        get => m_MinDistance;
        set => m_MinDistance = float.IsNaN(value) ? m_MinDistance : Math.Clamp(value, 0.01f, 1e6f);
    }

    /// <summary>Where the fade ends (silence for linear rolloff; held level for logarithmic), in metres.</summary>
    public float maxDistance
    {
        get => m_MaxDistance;
        set => m_MaxDistance = float.IsNaN(value) ? m_MaxDistance : Math.Clamp(value, 0.01f, 1e7f);
    }

    /// <summary>0 (most important) to 256. When voices run short the least important and quietest are dropped first.</summary>
    public int priority
    {
        get => m_Priority;
        set => m_Priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>True while the main clip plays (not paused, not stopped, not ended). One-shots do not count.</summary>
    public bool isPlaying => m_Playing && !m_Paused;

    /// <summary>True while anything of this source is heard: the main clip or a one-shot.</summary>
    public bool isSounding => isPlaying || (!m_Paused && m_OneShots.Count > 0);

    public bool isPaused => m_Playing && m_Paused;

    /// <summary>Number of one-shots still sounding.</summary>
    public int oneShotCount => m_OneShots.Count;

    /// <summary>Playback position of the main clip in seconds; setting it seeks exactly to the sample.</summary>
    public float time
    {
        get => m_Clip is null ? 0f : (float)(m_Main.Pos / (double)Voice.One / m_Clip.frequency);
        set
        {
            if (m_Clip is null)
            {
                return;
            }

            if (float.IsNaN(value))
            {
                Log.Warning($"Audio source \"{SafeName}\": time NaN ignored");
                return;
            }

            var frames = Math.Clamp((double)value, 0d, m_Clip.length) * m_Clip.frequency;
            Seek((long)Math.Round(frames * Voice.One));
        }
    }

    /// <summary>Playback position of the main clip in sample frames.</summary>
    public int timeSamples
    {
        get => m_Clip is null ? 0 : (int)(m_Main.Pos >> 32);
        set
        {
            if (m_Clip is null)
            {
                return;
            }

            Seek((long)Math.Clamp(value, 0, m_Clip.samples) << 32);
        }
    }

    /// <summary>
    /// Plays the main clip from <see cref="time"/> (0 after a stop or a natural end). A clip that is
    /// already playing starts again from 0, unless a new time was set since it began.
    /// A missing or empty clip plays nothing.
    /// </summary>
    public void Play()
    {
        if (m_Clip is null || m_Clip.samples == 0 || !CanSound("Play"))
        {
            return;
        }

        if (isPlaying && !m_Seeked)
        {
            ReleaseMain();
            m_Main.Reset();
        }

        if (m_Main.Pos >= (long)m_Clip.samples << 32)
        {
            m_Main.Reset();
        }

        m_Playing = true;
        m_Paused = false;
        m_Seeked = false;
        m_Main.Rendered = false;
        Mixer?.Activate(this);
    }

    /// <summary>Plays the clip once over whatever else this source plays; earlier one-shots go on.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.samples == 0 || !CanSound("PlayOneShot"))
        {
            return;
        }

        if (float.IsNaN(volumeScale))
        {
            Log.Warning($"Audio source \"{SafeName}\": one-shot volume NaN ignored");
            volumeScale = 1f;
        }

        if (m_OneShots.Count >= MaxOneShots)
        {
            Mixer?.Release(this, m_OneShots[0]);
            m_OneShots.RemoveAt(0);
        }

        m_OneShots.Add(new Voice { Clip = oneShot, Scale = Math.Clamp(volumeScale, 0f, 1f) });
        Mixer?.Activate(this);
    }

    /// <summary>Stops the main clip (rewinding it to 0) and every one-shot.</summary>
    public void Stop()
    {
        if (m_Playing)
        {
            ReleaseMain();
        }

        foreach (var v in m_OneShots)
        {
            Mixer?.Release(this, v);
        }

        m_OneShots.Clear();
        m_Playing = false;
        m_Paused = false;
        m_Seeked = false;
        m_Main.Reset();
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (m_Paused || (!m_Playing && m_OneShots.Count == 0))
        {
            return;
        }

        if (isPlaying)
        {
            ReleaseMain();
        }

        foreach (var v in m_OneShots)
        {
            Mixer?.Release(this, v);
            v.Rendered = false;
        }

        m_Main.Rendered = false;
        m_Paused = true;
    }

    /// <summary>Continues from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (!m_Paused)
        {
            return;
        }

        m_Paused = false;
        if (isSounding)
        {
            Mixer?.Activate(this);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    // ---- used by the mixer ----

    internal bool MainSounding => m_Playing && !m_Paused;

    internal bool OneShotsSounding => !m_Paused && m_OneShots.Count > 0;

    /// <summary>The main clip reached its end without looping.</summary>
    internal void MainEnded()
    {
        m_Playing = false;
        m_Seeked = false;
        m_Main.Reset();
    }

    private string SafeName => SceneObject is null ? "(unattached)" : Name;

    private static AudioMixer? Mixer => GameEngine.Current?.GetSystem<AudioMixer>();

    private void Seek(long pos)
    {
        if (isPlaying)
        {
            ReleaseMain();
        }

        m_Main.Pos = pos;
        m_Main.Rendered = false;
        m_Seeked = true;
    }

    private void ReleaseMain() => Mixer?.Release(this, m_Main);

    private bool CanSound(string what)
    {
        if (SceneObject is not null && IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"Audio source \"{SafeName}\": {what} ignored, the source is disabled");
        return false;
    }
}
