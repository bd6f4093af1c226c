using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.Tests.player;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.audio;

/// <summary>The night's sounds by name, each set going the way the night sets it going, with the source it plays on.</summary>
internal static class NightSounds
{
    /// <summary>Starts the night (or the rifle's range), runs <paramref name="ready"/>, then sets the sound going.</summary>
    public static (HeadlessHost Host, AudioSource Source) Play(string sound, Action? ready = null)
    {
        if (sound == "the rifle's shot")
        {
            var armed = new ArmedPlayer().TakeRifle();
            ready?.Invoke();
            armed.Fire();
            return (armed.Host, armed.Rifle.GetComponent<AudioSource>()!);
        }

        var host = GameplayKit.StartPlaying();
        ready?.Invoke();
        var events = EventsManager.Instance!;
        switch (sound)
        {
            case "the night's music":
                return (host, AudioManager.Instance!.GetMusicSource());
            case "the ending's music":
            {
                var ending = GamePlayHandler.Instance!.endingCutcam;
                ending.PlayFromStart();
                host.RunFrame();
                return (host, ending.SceneObject.GetComponents<AudioSource>()[0]);
            }

            case "the monster's scream":
            {
                var director = EnemyManager.Instance!;
                director.TryToSpawnMawpole(false);
                host.RunFrame();
                director.mawpole.DoDamage(); // as a bullet does
                host.RunFrame();
                return (host, director.mawpole.source);
            }

            case "the killing in the camp":
                events.Trigger(EventType.OnUnexpectedKillings); // as the roaring creature does
                host.RunSeconds(0.2f);
                return (host, SceneObject.FindObjectOfType<UnexpectedKillings>()!.sourceOnDeadBody);
            case "the boulders":
                events.Trigger(EventType.OnFallingBoulders); // as its trigger volume does
                host.RunFrame();
                return (host, SceneObject.FindObjectOfType<FallingBoulder>()!.source);
            case "the door breaking":
            {
                var door = SceneObject.FindObjectOfType<BreakDoor>()!;
                door.BreakTheDoor(); // as the blow of its animation does
                host.RunFrame();
                return (host, door.source!);
            }

            case "the wreck's fire":
            {
                var wreck = SceneObject.FindObjectsOfType<BrokenCarvan>(includeInactive: true).Single();
                wreck.SceneObject.Transform.SetParent(null);
                wreck.SceneObject.SetActive(true);
                host.RunSeconds(3f); // it lands and settles, and its fire takes hold
                return (host, wreck.source);
            }

            case "the forest's sounds":
            {
                // They come a minute apart; coarse frames get there sooner.
                host.FrameTime = 0.1f;
                var forest = SceneObject.FindObjectOfType<ForestManager>()!;
                Assert.True(host.RunUntil(() => forest.scarySFX.isPlaying, 200f), "the forest stayed quiet");
                return (host, forest.scarySFX);
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(sound), sound, null);
        }
    }
}
