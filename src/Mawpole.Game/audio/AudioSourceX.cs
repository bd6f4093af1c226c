using Mawpole.Engine.Audio;

namespace Mawpole.Game.audio;

/// <summary>
/// Chainable plays on a component's own audio source that honour the game's sound switches, and
/// its registration for pausing. <c>XPlay</c> is for music (the chase, the dawn) and follows the
/// music switch; <c>XPlayEffect</c> and <c>XPlayOneShot</c> are for sound effects and follow the
/// effects switch.
/// </summary>
public static class AudioSourceX
{
    /// <summary>
    /// Music on a source of its own: while music is on and the clip is set, the source takes the
    /// clip, rewinds to 0 and plays. The source is then one the music switch silences and brings back.
    /// </summary>
    public static AudioSource XPlay(this AudioSource source, AudioClip? clip)
    {
        if (source is null || !AudioManager.IsMusicOn || clip is null)
        {
            return source!;
        }

        AudioManager.Instance?.NoteSource(source, music: true);
        source.clip = clip;
        source.time = 0f;
        source.Play();
        return source;
    }

    /// <summary>
    /// A sound effect that takes the source (a door, a roar, a loop of fire): the source takes the
    /// clip, rewinds to 0 and plays, silent while effects are off, so that switching them on brings
    /// in what is still sounding from where it has got to.
    /// </summary>
    public static AudioSource XPlayEffect(this AudioSource source, AudioClip? clip)
    {
        if (source is null || clip is null)
        {
            return source!;
        }

        AudioManager.Instance?.NoteSource(source, music: false);
        source.mute = !AudioManager.IsSfxOn;
        source.clip = clip;
        source.time = 0f;
        source.Play();
        return source;
    }

    /// <summary>While effects are on and the clip is set: plays it once over whatever the source plays.</summary>
    public static AudioSource XPlayOneShot(this AudioSource source, AudioClip? clip)
    {
        if (source is null || !AudioManager.IsSfxOn || clip is null)
        {
            return source!;
        }

        source.PlayOneShot(clip);
        return source;
    }

    public static AudioSource SetLoop(this AudioSource source, bool loop)
    {
        source.loop = loop;
        return source;
    }

    public static AudioSource SetVolume(this AudioSource source, float volume)
    {
        source.volume = volume;
        return source;
    }

    public static AudioSource SetPitch(this AudioSource source, float pitch)
    {
        source.pitch = pitch;
        return source;
    }

    /// <summary>Registers the source with the audio manager so the game's pause pauses it.</summary>
    public static AudioSource AddInMusicLibrary(this AudioSource source)
    {
        AudioManager.Instance?.AddNewAudioLibrary(source);
        return source;
    }
}
