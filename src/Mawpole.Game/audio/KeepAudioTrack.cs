using Mawpole.Engine.Audio;

namespace Mawpole.Game.audio;

/// <summary>
/// One source in the audio manager's library, with what it was doing when the game paused so it
/// can go on from there. The source may die with its scene while the track stays behind.
/// </summary>
public sealed class KeepAudioTrack(AudioSource _source)
{
    public AudioSource source = _source;

    public bool wasPlaying;

    public bool wasLooping;

    public float clipPos;

    /// <summary>False once the source's scene object is gone.</summary>
    public bool IsSourceAlive => source is not null && source.IsAlive;

    /// <summary>Remembers playing, loop and position, then silences the source if it was playing.</summary>
    public void PauseAudio()
    {
        wasPlaying = source.isPlaying;
        wasLooping = source.loop;
        clipPos = source.time;
        if (wasPlaying || source.isSounding)
        {
            // A one-shot still ringing (a footstep, a gasp) ends here too: nothing is heard while paused.
            source.Stop();
        }
    }

    /// <summary>Goes on where <see cref="PauseAudio"/> stopped, if the source was playing then.</summary>
    public void ResumeAudio()
    {
        if (!wasPlaying)
        {
            return;
        }

        source.loop = wasLooping;
        source.time = clipPos;
        source.Play();
    }

    public void ResetTrack()
    {
        wasPlaying = false;
        wasLooping = false;
        clipPos = 0f;
        source.Stop();
    }
}
