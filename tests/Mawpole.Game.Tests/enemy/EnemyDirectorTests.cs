/*
 * Checks how the monster is brought out, sent away and hidden, first through the director alone
 * and then through spawn volumes. Each test starts its own night and runs the frames itself, so
 * time passes only where a test asks for it. The volume tests share two helpers: WithVolume sets
 * up a volume with a walker outside it, and Pass moves that walker in and out once. A volume acts
 * only after OnFemaleGettingKilled has been raised, and an entry can come to nothing by chance, so
 * tests that need one spawn repeat the pass up to twenty times.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.enemy;

public class EnemyDirectorTests
{
    /// <summary>
    /// The sample count is the length times the mixer's rate, cut to a whole number. All samples
    /// are zero, but the clip still has a real length, which the timing checks on a volume's sound
    /// depend on.
    /// </summary>
    private static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * AudioMixer.DefaultSampleRate)]);

    [Fact]
    public void Spawning_brings_it_out_once_and_a_second_call_changes_nothing_even_while_it_is_busy()
    {
        var w = EnemyWorld.Start(bare: true);
        w.Eyes.Enabled = false;
        Assert.False(w.Director.EnemyIsActive());
        // The result says whether the monster was already switched on, not whether the call
        // succeeded: this first call brings it out and returns false, and the later ones return
        // true.
        Assert.False(w.Director.TryToSpawnMawpole(false));
        Assert.True(w.Director.EnemyIsActive());
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);
        Assert.Equal(w.Mawpole.Transform.Position, w.Director.EnemyCurrentPos());

        w.Enemy.DoDamage();
        // Keeping the running routine lets the test tell an untouched scream from one that was
        // stopped and started again, which the state name alone would not show.
        var scream = w.Enemy.stateRoutine;
        Assert.True(w.Director.TryToSpawnMawpole(true));
        Assert.True(w.Director.TryToSpawnMawpole(false));
        Assert.Equal(Enemy.Damaged, w.Enemy.currentState);
        Assert.Same(scream, w.Enemy.stateRoutine);
        Assert.False(scream!.IsDone);
    }

    [Fact]
    public void Walk_away_does_nothing_to_a_monster_that_is_not_out_and_is_refused_while_it_is_busy()
    {
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre]);
        w.Eyes.Enabled = false;
        w.Director.WalkAway();
        Assert.False(w.Mawpole.ActiveSelf);
        Assert.Null(w.Enemy.currentState);

        w.Spawn();
        w.Enemy.DoDamage();
        w.Director.WalkAway();
        Assert.Equal(Enemy.Damaged, w.Enemy.currentState);

        // Once it runs, it can be sent away again, and told to chase again (the flight counts as a chase).
        Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Chasing, 4f));
        // The flight and the chase share the state name Chasing, so the routine is compared
        // instead: sending it away again must end the old flight and leave a new routine running.
        var flight = w.Enemy.stateRoutine;
        w.Director.WalkAway();
        Assert.True(flight!.IsDone);
        Assert.False(w.Enemy.stateRoutine!.IsDone);
        w.Enemy.ChaseAfterPlayer();
        w.Host.RunFrame();
        Assert.Equal(Enemy.Chasing, w.Enemy.currentState);
        Assert.Equal(w.Enemy.playerTarget.Transform.Position.X, w.Agent.destination.X, 2);
    }

    [Fact]
    public void A_monster_switched_on_under_a_switched_off_parent_is_not_about_and_cannot_be_spawned()
    {
        var w = EnemyWorld.Start(bare: true);
        var holder = new SceneObject("Holder");
        w.Mawpole.SetParent(holder);
        holder.SetActive(false);
        w.Mawpole.SetActive(true);
        // Two different switches are read here. EnemyIsActive follows the whole hierarchy and
        // gives false, while the spawn call goes by the monster's own switch, finds it on and
        // returns true without making it visible.
        Assert.False(w.Director.EnemyIsActive());
        Assert.True(w.Director.TryToSpawnMawpole(true));
        Assert.False(w.Mawpole.ActiveInHierarchy);
    }

    [Fact]
    public void A_patrol_spawn_after_it_vanished_walks_on_from_where_it_went()
    {
        var w = EnemyWorld.Start(bare: true).Spawn();
        w.Eyes.Enabled = false;
        w.Run(2f);
        w.Mawpole.SetActive(false);
        // The place is noted while it is hidden, so the exact comparison below shows that a patrol
        // spawn does not move it. The flag willSpawnRandomly is still set afterwards, as this kind
        // of spawn does not use it up.
        var gone = w.Mawpole.Transform.Position;
        w.Run(1f);
        Assert.False(w.Director.TryToSpawnMawpole(false));
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);
        Assert.Equal(gone, w.Mawpole.Transform.Position);
        Assert.True(w.Enemy.willSpawnRandomly);
    }

    // ------------------------------------------------------------------ spawn volumes

    private sealed record Volumes(EnemyWorld World, EnemySpawnTrigger Trigger, SceneObject Walker);

    private static readonly Vector3 VolumeAt = new(60f, 2f, 150f);

    private static Volumes WithVolume(bool chase = false, AudioClip[]? clips = null, string tag = "Player")
    {
        var w = EnemyWorld.Start(bare: true);
        w.Eyes.Enabled = false;
        // Only null is replaced by the two default clips. An empty array is passed on as it is,
        // which is how a volume without sounds is made.
        var trigger = EnemyBuilder.CreateSpawnTrigger("Spawn_Test", VolumeAt, EnemyBuilder.SpawnVolumeSize, chase, clips ?? [Silence("Spawn_A", 1.5f), Silence("Spawn_B", 1.5f)]);
        // The walker begins 30 m north of the volume's centre, so the first pass counts as a fresh
        // entry.
        var walker = EnemyWorld.StandIn(new Vector3(60f, 0f, 180f));
        walker.Tag = tag;
        return new Volumes(w, trigger, walker);
    }

    /// <summary>Walks into the volume and out again.</summary>
    private static void Pass(Volumes v)
    {
        // The walker is set down at the centre and then 30 m beyond it. The frames after each move
        // let the engine notice the entry and the exit; without them two passes would blur into
        // one.
        v.Walker.Transform.Position = new Vector3(VolumeAt.X, EnemyWorld.Stand, VolumeAt.Z);
        v.World.Host.RunFrames(3);
        v.Walker.Transform.Position = new Vector3(VolumeAt.X, EnemyWorld.Stand, VolumeAt.Z + 30f);
        v.World.Host.RunFrames(3);
    }

    [Fact]
    public void Volumes_wait_for_the_womans_death_then_bring_it_out_with_a_sound_where_it_shows_up()
    {
        var v = WithVolume();
        var w = v.World;
        // Twenty passes rule out luck: with nine entries in ten taking effect, the chance that all
        // twenty fail is 0.1 to the power of 20.
        for (var i = 0; i < 20; i++)
        {
            Pass(v);
        }

        Assert.False(w.Mawpole.ActiveSelf);
        Assert.False(v.Trigger.isTriggered);

        w.Bus.Trigger(EventType.OnFemaleGettingKilled);
        var passes = 0;
        while (!v.Trigger.isTriggered && passes < 20)
        {
            Pass(v);
            passes++;
        }

        Assert.True(v.Trigger.isTriggered);
        Assert.True(w.Mawpole.ActiveSelf);
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);

        // Half a second on, a spawn sound plays where the monster is; it stays there.
        Assert.True(w.RunUntil(() => SceneObject.Find("HorrorSound") is not null, 1f));
        var sound = SceneObject.Find("HorrorSound")!;
        var source = sound.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        Assert.StartsWith("Spawn_", source.clip!.name, StringComparison.Ordinal);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(0f, source.dopplerLevel);
        Assert.Equal(AudioRolloffMode.Linear, source.rolloffMode);
        Assert.True(Vector3.Distance(sound.Transform.Position, w.Mawpole.Transform.Position) < 1f);

        // The volume goes a second after its sound ends; the sound's object stays.
        w.Run(1.5f + 0.9f);
        Assert.True(v.Trigger.IsAlive);
        // The sound lasts 1.5 s and the volume waits 1 s more, 2.5 s in all. The check above falls
        // at about 2.4 s and this run goes on to 2.7 s, one on each side of the mark.
        w.Run(0.3f);
        Assert.False(v.Trigger.IsAlive);
        Assert.True(sound.IsAlive);
    }

    [Fact]
    public void A_volume_entered_while_the_monster_is_out_stays_armed_and_silent()
    {
        var v = WithVolume();
        var w = v.World;
        w.Bus.Trigger(EventType.OnFemaleGettingKilled);
        w.Spawn();
        for (var i = 0; i < 10; i++)
        {
            Pass(v);
        }

        w.Run(1f);
        Assert.False(v.Trigger.isTriggered);
        Assert.Null(SceneObject.Find("HorrorSound"));

        // Hiding the monster is the only change, so the spawn that follows proves the refused
        // entries did not use the volume up.
        w.Mawpole.SetActive(false);
        var passes = 0;
        while (!v.Trigger.isTriggered && passes++ < 20)
        {
            Pass(v);
        }

        Assert.True(w.Mawpole.ActiveSelf);
    }

    [Fact]
    public void Only_the_tagged_walker_counts()
    {
        var v = WithVolume(tag: "Untagged");
        v.World.Bus.Trigger(EventType.OnFemaleGettingKilled);
        for (var i = 0; i < 10; i++)
        {
            Pass(v);
        }

        Assert.False(v.World.Mawpole.ActiveSelf);
        Assert.False(v.Trigger.isTriggered);
    }

    [Fact]
    public void About_one_entry_in_ten_does_nothing()
    {
        var v = WithVolume();
        var w = v.World;
        w.Bus.Trigger(EventType.OnFemaleGettingKilled);
        var spawns = 0;
        const int entries = 200;
        for (var i = 0; i < entries; i++)
        {
            Pass(v);
            if (v.Trigger.isTriggered)
            {
                spawns++;
                // The volume is armed again by hand for the next entry. Pending calls are
                // cancelled because a pass takes only six frames, so the sound due half a second
                // after a spawn would otherwise come during later passes.
                v.Trigger.isTriggered = false;
                v.Trigger.CancelInvoke();
                w.Mawpole.SetActive(false);
            }
        }

        // 180 expected; 4 standard deviations either side.
        Assert.InRange(spawns, 163, 197);
    }

    [Fact]
    public void A_hunting_volume_after_a_vanishing_respawns_it_and_the_sound_plays_where_it_reappeared()
    {
        var v = WithVolume(chase: true);
        var w = v.World;
        w.Bus.Trigger(EventType.OnFemaleGettingKilled);
        w.Spawn();
        w.Run(0.5f);
        w.Mawpole.SetActive(false);
        var gone = w.Mawpole.Transform.Position;
        var passes = 0;
        while (!v.Trigger.isTriggered && passes++ < 20)
        {
            Pass(v);
        }

        Assert.True(w.Mawpole.ActiveSelf);
        var back = w.Mawpole.Transform.Position;
        // A hunting spawn after a vanishing picks a new place, unlike a patrol spawn, which
        // carries on from the old one.
        Assert.True(Vector3.Distance(back, gone) > 1f);
        Assert.Equal(Enemy.Chasing, w.Enemy.currentState);
        Assert.True(w.RunUntil(() => SceneObject.Find("HorrorSound") is not null, 1f));
        // The limit is wider than for a patrol because the monster is already running when the
        // sound is placed.
        Assert.True(Vector3.Distance(SceneObject.Find("HorrorSound")!.Transform.Position, back) < 3f);
    }

    [Fact]
    public void A_volume_without_sounds_switches_itself_off_at_once()
    {
        var v = WithVolume(clips: []);
        v.World.Bus.Trigger(EventType.OnFemaleGettingKilled);
        var passes = 0;
        while (!v.Trigger.isTriggered && passes++ < 20)
        {
            Pass(v);
        }

        // This passes the half second after which a sound would be placed. With no clip to play,
        // the volume is switched off but not destroyed.
        v.World.Run(0.6f);
        Assert.False(v.Trigger.SceneObject.ActiveSelf);
        Assert.True(v.Trigger.IsAlive);
        Assert.Null(SceneObject.Find("HorrorSound"));
    }
}
