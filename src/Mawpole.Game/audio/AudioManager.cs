using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;

namespace Mawpole.Game.audio;

/// <summary>
/// The one audio manager: plays music and effects on its own two sources, keeps the music and
/// effects switches (stored when <see cref="SaveSettings"/> is set), and keeps a library of the
/// game's sources so that a pause silences all of them and a resume continues each where it was.
/// Survives scene changes; a later copy removes itself.
/// </summary>
public sealed class AudioManager : Component
{
    public const string SFX_KEY = "SFX_KEY";
    public const string MUSIC_KEY = "MUSIC_KEY";

    private static ref AudioManager? s_Instance => ref W.s_Instance;

    public static AudioManager? Instance => Singleton.Alive(s_Instance);

    /// <summary>Read the switches from stored preferences when enabled and write them back when disabled.</summary>
    public bool SaveSettings;

    public static ref bool IsSfxOn => ref W.IsSfxOn;

    public static ref bool IsMusicOn => ref W.IsMusicOn;

    private AudioSource sfx_source = null!;
    private AudioSource music_source = null!;
    private readonly List<KeepAudioTrack> audioTracks = [];
    private AudioClip? requestedMusic;

    // Which of the sources the game has played on carry music; every other one carries effects.
    private readonly HashSet<AudioSource> musicSources = [];
    private readonly HashSet<AudioSource> effectSources = [];
    private int m_PrunedOnFrame = -1;

    /// <summary>The library, in registration order.</summary>
    public IReadOnlyList<KeepAudioTrack> AudioTracks => audioTracks;

    protected override void Awake()
    {
        if (!Singleton.KeepFirst(ref s_Instance, this))
        {
            return;
        }

        var sfx = new SceneObject("SFX-Source", SceneObject);
        sfx_source = sfx.AddComponent<AudioSource>();
        sfx_source.maxDistance = 2000f;
        sfx_source.rolloffMode = AudioRolloffMode.Linear;

        var music = new SceneObject("Music-Source", SceneObject);
        music_source = music.AddComponent<AudioSource>();

        AddNewAudioLibrary(sfx_source);
        AddNewAudioLibrary(music_source);
        musicSources.Add(music_source);
    }

    /// <summary>Whether a source carries music (the music switch governs it) rather than effects.</summary>
    public bool IsMusicSource(AudioSource source) => musicSources.Contains(source);

    /// <summary>Remembers what a source carries, so the switches can silence it and bring it back.</summary>
    public void NoteSource(AudioSource source, bool music)
    {
        if (source is null)
        {
            return;
        }

        // The manager outlives every night: sources of destroyed objects go (looked for once a
        // frame at most), or each night's whole world would stay in memory through them.
        if (m_PrunedOnFrame != Time.frameCount)
        {
            m_PrunedOnFrame = Time.frameCount;
            musicSources.RemoveWhere(static s => !s.IsAlive);
            effectSources.RemoveWhere(static s => !s.IsAlive);
        }

        if (music)
        {
            effectSources.Remove(source);
            musicSources.Add(source);
            source.mute = !IsMusicOn;
        }
        else if (!musicSources.Contains(source))
        {
            effectSources.Add(source);
        }
    }

    /// <summary>
    /// After a switch has changed: every source the game knows is silenced or heard again by the
    /// switch of what it carries. What was still playing under the silence is heard from where it
    /// has got to.
    /// </summary>
    public void ApplySwitches()
    {
        musicSources.RemoveWhere(static s => !s.IsAlive);
        effectSources.RemoveWhere(static s => !s.IsAlive);
        foreach (var track in audioTracks)
        {
            if (track.IsSourceAlive)
            {
                track.source.mute = musicSources.Contains(track.source) ? !IsMusicOn : !IsSfxOn;
            }
        }

        foreach (var s in musicSources)
        {
            s.mute = !IsMusicOn;
        }

        foreach (var s in effectSources)
        {
            s.mute = !IsSfxOn;
        }
    }

    protected override void OnEnable()
    {
        if (s_Instance != this || !SaveSettings)
        {
            return;
        }

        IsSfxOn = ReadSwitch(SFX_KEY);
        IsMusicOn = ReadSwitch(MUSIC_KEY);
    }

    protected override void OnDisable()
    {
        if (s_Instance != this)
        {
            return;
        }

        SaveAudioSettings();
        audioTracks.Clear();
    }

    /// <summary>Loops <paramref name="bgClip"/> from its start on the music source, unless music is off, the clip is missing, or (when asked) it already plays.</summary>
    public void PlayMusic(AudioClip? bgClip, float volume, bool ReturnIfAlreadyPlaying)
    {
        requestedMusic = bgClip;
        if (!IsMusicOn || bgClip is null)
        {
            return;
        }

        if (ReturnIfAlreadyPlaying && music_source.isPlaying && ReferenceEquals(music_source.clip, bgClip))
        {
            return;
        }

        music_source.clip = bgClip;
        music_source.volume = volume;
        music_source.loop = true;
        music_source.time = 0f;
        music_source.Play();
    }

    /// <summary>An effect on the effects source: as an overlapping one-shot, or as its clip.</summary>
    public void PlaySfx(AudioClip? sfxClip, bool oneShot, float volume)
    {
        if (!IsSfxOn || sfxClip is null)
        {
            return;
        }

        if (oneShot)
        {
            sfx_source.PlayOneShot(sfxClip, volume);
            return;
        }

        sfx_source.clip = sfxClip;
        sfx_source.volume = volume;
        sfx_source.Play();
    }

    public AudioSource GetMusicSource() => music_source;

    public AudioSource GetSfxSource() => sfx_source;

    /// <summary>Playback position of the music source, in seconds.</summary>
    public float GetCurrentMusicTime() => music_source.time;

    /// <summary>The clip last asked for through <see cref="PlayMusic"/>, whether or not it could play.</summary>
    public AudioClip? GetRequestedMusic() => requestedMusic;

    /// <summary>Length in seconds of the music last asked for (0 when none was given), so a wait can fall back on the clock.</summary>
    public float GetRequestedMusicLength() => requestedMusic?.length ?? 0f;

    /// <summary>True when the music last asked for is what the music source is playing now.</summary>
    public bool IsRequestedMusicPlaying() =>
        requestedMusic is not null && music_source.isPlaying && ReferenceEquals(music_source.clip, requestedMusic);

    /// <summary>
    /// A routine wait that ends once the music last asked for has played past <paramref name="seconds"/>.
    /// When that music cannot play (music switched off, no clip, an empty clip) it ends after the same
    /// number of real seconds instead, so no screen waits forever for silence.
    /// </summary>
    public IWait WaitForMusicTime(float seconds) => new MusicTimeWait(this, seconds);

    public void AddNewAudioLibrary(AudioSource newSource)
    {
        if (newSource is null)
        {
            return;
        }

        foreach (var track in audioTracks)
        {
            if (ReferenceEquals(track.source, newSource))
            {
                Log.Warning("Same Source Found!");
                return;
            }
        }

        audioTracks.Add(new KeepAudioTrack(newSource));
    }

    public void CleanUpNullSources()
    {
        for (var i = 0; i < audioTracks.Count;)
        {
            if (!audioTracks[i].IsSourceAlive)
            {
                audioTracks.RemoveAt(i);
                continue;
            }

            i++;
        }
    }

    /// <summary>Pauses every tracked source, whatever the switches say; dead tracks are dropped on the way.</summary>
    public void StopAllSounds()
    {
        for (var i = 0; i < audioTracks.Count;)
        {
            if (!audioTracks[i].IsSourceAlive)
            {
                audioTracks.RemoveAt(i);
                continue;
            }

            audioTracks[i].PauseAudio();
            i++;
        }
    }

    /// <summary>
    /// Resumes every source that was playing when paused, from where it was. While music is off the
    /// sources that carry music stay stopped (with a warning); the effects go on all the same.
    /// </summary>
    public void ResumeAllSounds()
    {
        if (!IsMusicOn)
        {
            Log.Warning("Can't Resume Sounds Bcz Music State Is Set To False!");
        }

        for (var i = 0; i < audioTracks.Count;)
        {
            if (!audioTracks[i].IsSourceAlive)
            {
                audioTracks.RemoveAt(i);
                continue;
            }

            if (IsMusicOn || !musicSources.Contains(audioTracks[i].source))
            {
                audioTracks[i].ResumeAudio();
            }

            i++;
        }
    }

    public void SaveAudioSettings()
    {
        if (!SaveSettings)
        {
            return;
        }

        Preferences.SetString(SFX_KEY, IsSfxOn ? "True" : "False");
        Preferences.SetString(MUSIC_KEY, IsMusicOn ? "True" : "False");
        Preferences.Save();
    }

    /// <summary>"True" or "False" in any letter case; missing reads as on; anything else reads as on with a warning.</summary>
    private static bool ReadSwitch(string key)
    {
        var stored = Preferences.GetString(key, "True");
        if (string.Equals(stored, "True", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (string.Equals(stored, "False", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        Log.Warning($"Stored \"{key}\" holds \"{stored}\", not \"True\" or \"False\"; reading it as on");
        return true;
    }

    private sealed class MusicTimeWait : IWait
    {
        private readonly AudioManager m_Manager;
        private readonly float m_Seconds;
        private readonly float m_Start = Time.unscaledTime;

        public MusicTimeWait(AudioManager manager, float seconds)
        {
            m_Manager = manager;
            m_Seconds = seconds;
        }

        public bool IsDone
        {
            get
            {
                if (!m_Manager.IsAlive)
                {
                    return true;
                }

                var music = m_Manager.requestedMusic;
                if (!IsMusicOn || music is null || music.samples == 0)
                {
                    return Time.unscaledTime - m_Start >= m_Seconds;
                }

                return m_Manager.IsRequestedMusicPlaying() && m_Manager.GetCurrentMusicTime() > m_Seconds;
            }
        }
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public AudioManager? s_Instance;
        public bool IsSfxOn = true;
        public bool IsMusicOn = true;
    }
}
