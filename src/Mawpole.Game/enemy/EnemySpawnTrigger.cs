using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.audio;
using Mawpole.Game.core;

namespace Mawpole.Game.enemy;

/// <summary>
/// A volume on the player's way that, once the woman has been killed, brings the monster out when
/// the player walks in (nine times in ten), with a sound where it shows up. It works once.
/// </summary>
public sealed class EnemySpawnTrigger : Component
{
    /// <summary>Chance of an entry bringing the monster out when everything else allows it.</summary>
    public const float SpawnChance = 0.9f;

    /// <summary>Seconds after the spawn before its sound plays.</summary>
    public const float SoundDelay = 0.5f;

    public string tagToCompare = "Player";
    public bool chasePlayer;
    public AudioClip[] spawnClips = [];
    public bool isTriggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(tagToCompare) || isTriggered || Rand.Value > SpawnChance)
        {
            return;
        }

        if (EventsManager.Instance?.isEventTriggered(EventType.OnFemaleGettingKilled) != true)
        {
            return;
        }

        // A hunted night may be letting the player breathe: the volume stays armed for later.
        if (PacingDirector.HoldsOff)
        {
            return;
        }

        if (EnemyManager.Instance!.TryToSpawnMawpole(chasePlayer))
        {
            return;
        }

        isTriggered = true;
        Invoke(nameof(CreateHorrorSound), SoundDelay);
    }

    /// <summary>The spawn's sound, where the monster is now; the volume goes a second after it ends.</summary>
    public void CreateHorrorSound()
    {
        if (spawnClips.Length == 0)
        {
            SceneObject.SetActive(false);
            return;
        }

        var clip = spawnClips[Rand.Range(0, spawnClips.Length)];
        var o = new SceneObject("HorrorSound");
        o.Transform.Position = EnemyManager.Instance!.EnemyCurrentPos();
        var s = o.AddComponent<AudioSource>();
        s.spatialBlend = 1f;
        s.dopplerLevel = 0f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.AddInMusicLibrary().XPlayEffect(clip);
        Invoke(nameof(Expire), (clip?.length ?? 0f) + 1f);
    }

    private void Expire() => Destroy(SceneObject);
}
