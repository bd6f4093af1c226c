using Mawpole.Engine.Audio;

namespace Mawpole.Game.audio;

/// <summary>
/// Chainable plays on a component's own audio source that honour the game's sound switches, and
/// its registration for pausing. <c>XPlay</c> follows the music switch (the authored sounds that
/// restart a source: the shot, the door, the roars); <c>XPlayOneShot</c> follows the effects switch.
/// </summary>
public static class AudioSourceX
{
    /// <summary>While music is on and the clip is set: the source takes the clip, rewinds to 0 and plays.</summary>
    public static AudioSource XPlay(this AudioSource source, AudioClip? clip)
    {
        if (source is null || !AudioManager.IsMusicOn || clip is null)
        {
            return source!;
        }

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
