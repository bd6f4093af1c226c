using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.audio;

namespace Mawpole.Game.player;

/// <summary>The footstep sounds of one kind of ground, known by its physic material.</summary>
public sealed class DynamicFootSteps
{
    public PhysicMaterial? physicMaterial;

    /// <summary>At least two; slot 0 holds the one played last.</summary>
    public AudioClip?[] m_FootstepSounds = [];

    /// <summary>Plays one of the clips, never the one before it.</summary>
    public void PlaySound(AudioSource source)
    {
        var sounds = m_FootstepSounds;
        if (sounds is null || sounds.Length < 2)
        {
            Log.Warning("Atleast two footsteps are required for physicsMat : " + physicMaterial?.name);
            return;
        }

        var n = Rand.Range(1, sounds.Length);
        var clip = sounds[n];
        if (clip is null || source is null)
        {
            return;
        }

        source.clip = clip;
        source.XPlayOneShot(clip);
        sounds[n] = sounds[0];
        sounds[0] = clip;
    }
}
