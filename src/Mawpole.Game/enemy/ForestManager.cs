using System.Collections;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.ui;

namespace Mawpole.Game.enemy;

/// <summary>
/// Keeps the woods unquiet: about once a minute, most minutes, a scary sound from somewhere in
/// the trees, never from the same place or with the same sound as the one before.
/// </summary>
public sealed class ForestManager : Component
{
    /// <summary>The sound's loudness where it is made.</summary>
    public const float Volume = 0.6f;

    /// <summary>Share of the minutes that stay quiet.</summary>
    public const float QuietChance = 0.2f;

    /// <summary>The source that is moved about and plays the sounds.</summary>
    public AudioSource scarySFX = null!;

    public AudioClip[] scaryClips = [];

    /// <summary>Where a sound may come from.</summary>
    public SceneObject[] sfxPos = [];

    protected override void Start()
    {
        scarySFX?.AddInMusicLibrary();
        StartRoutine(PlaySoundsInBG());
    }

    private IEnumerator PlaySoundsInBG()
    {
        while (true)
        {
            // 55 to 64 whole seconds.
            yield return Wait.Seconds(Rand.Range(5, 15) + 50);
            if (Rand.Value <= QuietChance || scarySFX is null)
            {
                continue;
            }

            var placed = RandomizeSequence.GetRandomizedValue(out var place, sfxPos);
            var picked = RandomizeSequence.GetRandomizedValue(out var clip, scaryClips);
            if (placed && place is { IsAlive: true })
            {
                scarySFX.Transform.Position = place.Transform.Position;
            }

            if (picked)
            {
                scarySFX.volume = Volume;
                scarySFX.XPlayEffect(clip);
                SoundCaptions.Show(SoundCaptions.Woods, scarySFX.Transform.Position);
            }
        }
    }
}
