/*
 * Plays the monster in the real level, where terrain, navigation grid, player and screens all have
 * to fit together. The first test checks the level's layout by calculating paths, without letting
 * the monster walk. The others start a game, bring the monster out through the director and run
 * frames until a state or screen appears. Their time limits are generous, since the distances come
 * from the real map, and several failure messages give the monster's position to show where it got
 * stuck.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.ui;
using World = Mawpole.Game.Tests.world;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.enemy;

/// <summary>The monster in the night as it is played: the real forest, its navigation grid, the player, the screens.</summary>
public class EnemySceneTests
{
    /// <summary>
    /// Only x and z are used; the height passed in is replaced by that of the terrain.
    /// </summary>
    private static Vector3 Ground(Vector3 p) => TerrainShape.At(p.X, p.Z);

    [Fact]
    public void Every_leg_of_the_patrol_has_a_whole_path_and_the_spawn_volumes_stand_on_walkable_ground()
    {
        GameplayKit.Start();
        Assert.NotNull(NavMesh.activeData);
        var mawpole = EnemyManager.Instance!.mawpole;
        Assert.False(mawpole.SceneObject.ActiveSelf);
        var points = SceneObject.Find("MawpoleWaypoints")!.Children.Select(w => w.Transform.Position).ToList();
        Assert.Equal(EnemyBuilder.TrailWaypoints().Count, points.Count);
        Assert.True(points.Count >= 20);

        var path = new NavMeshPath();
        // The first leg starts where the monster waits, and every later one starts where the last
        // ended.
        var from = mawpole.Transform.Position;
        Assert.True(NavMesh.SamplePosition(from, out _, 0.5f), "the monster waits on walkable ground");

        // While the camp's thicket stands, nothing walks from the camp's side to the shed's; once
        // the blast has cleared it, the trail is the way through.
        var shed = TerrainShape.At(WorldSites.Shed);
        var block = SceneObject.FindObjectOfType<Mawpole.Game.world.UnexpectedKillings>()!.BlockPath;
        NavMesh.CalculatePath(from, shed, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.status);
        // A partial path stops at the nearest place it can reach, so its last corner shows how far
        // the thicket holds the monster back: more than 20 m short of the shed.
        Assert.True(Vector2.Distance(WorldSites.Flat(path.corners[^1]), WorldSites.Shed) > 20f, $"the way ends at {path.corners[^1]}");
        // This has to come before the loop over the legs, which are checked with the way open. No
        // frames are run in between, so the next calculation must already see the gap.
        block.SetActive(false);
        NavMesh.CalculatePath(from, shed, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        Assert.True(WorldSites.DistanceToPolyline(WorldSites.BlockAt, [.. path.corners.Select(WorldSites.Flat)]) < WorldSites.BlockGapHalf,
            "the way to the shed goes through the cleared gap");

        // Adding the first point again closes the round, so the leg from the last waypoint back to
        // the first is checked too.
        foreach (var to in points.Append(points[0]))
        {
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
            Assert.True(path.status == NavMeshPathStatus.Complete, $"no whole path from {from} to {to}");
            // A whole path can still be a poor one. For points 100 m apart, anything under 260 m
            // passes; the extra 10 m keeps short legs from failing over a small detour.
            Assert.True(path.Length() < Vector3.Distance(from, to) * 2.5f + 10f, $"a long way round from {from} to {to}");
            from = to;
        }

        foreach (var volume in SceneObject.Find("EnemySpawnTriggers")!.Children)
        {
            var ground = Ground(volume.Transform.Position);
            // The volume's centre is first dropped to the terrain, as its own height may be
            // further from the grid than the 1.5 m search allows.
            Assert.True(NavMesh.SamplePosition(ground, out var hit, 1.5f), $"{volume.Name} stands off the walkable ground");
            Assert.True(WorldSites.DistanceToPath(WorldSites.Flat(hit.position)) < 3f, $"{volume.Name} is off the trail");
            Assert.Equal(LayerMask.IgnoreRaycast, volume.Layer);
        }
    }

    [Fact]
    public void A_player_standing_still_by_its_patrol_is_caught_and_the_level_failed_screen_opens()
    {
        var host = GameplayKit.StartPlaying();
        var director = EnemyManager.Instance!;
        var mawpole = director.mawpole;

        // On the trail, ahead of where its first walks take it, facing it.
        var lair = mawpole.Transform.Position;
        var heading = SceneObject.Find("MawpoleWaypoints")!.Children[2].Transform.Position;
        // Four fifths of the way to the third waypoint, put on the terrain because a straight line
        // between two points can run above or below the ground.
        var at = Ground(Vector3.Lerp(lair, heading, 0.8f));
        var player = SceneObject.FindWithTag("Player")!;
        player.Transform.Position = at + new Vector3(0f, EnemyWorld.Stand + 0.05f, 0f);
        // The height difference is left out so that the player is turned but not tilted.
        player.Transform.Rotation = MathX.LookRotation(new Vector3(lair.X - at.X, 0f, lair.Z - at.Z));
        // The player was moved by writing to its transform, so physics is told of the new place
        // before the next frames run; otherwise it could still work with the old one.
        Physics.SyncTransforms();
        host.RunSeconds(0.5f);

        // False means it was not out before this call, so the call itself brought it out.
        Assert.False(director.TryToSpawnMawpole(false));
        Assert.Equal(Enemy.Walking, mawpole.currentState);
        Assert.True(host.RunUntil(() => mawpole.currentState == Enemy.Chasing, 40f), $"never saw the player: {mawpole.currentState} at {mawpole.Transform.Position}");
        Assert.True(host.RunUntil(() => mawpole.currentState == Enemy.Attacking, 20f));
        Assert.False(player.ActiveSelf);
        Assert.True(host.RunUntil(() => GameplayKit.Ui.GameOverPanel.ActiveSelf, 4f));
        Assert.True(Log.Contains("Player Is Dead!"));
        // Opening the level-failed screen stops game time.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_hit_makes_it_scream_run_off_and_vanish()
    {
        var host = GameplayKit.StartPlaying();
        var director = EnemyManager.Instance!;
        var mawpole = director.mawpole;
        director.TryToSpawnMawpole(false);
        host.RunSeconds(2f);

        mawpole.DoDamage();
        var source = mawpole.SceneObject.GetComponent<AudioSource>()!;
        Assert.Equal(Enemy.Damaged, mawpole.currentState);
        // Checked before the comparison, because a missing scream and an empty source would both
        // be null and count as the same.
        Assert.NotNull(mawpole.screamClip);
        Assert.Same(mawpole.screamClip, source.clip);
        Assert.True(source.isPlaying);

        var hurtAt = mawpole.Transform.Position;
        Assert.True(host.RunUntil(() => mawpole.currentState == Enemy.Chasing, 4f));
        // The destination is read only after the change to Chasing, as the place to flee to is
        // chosen once the scream is over.
        var flee = mawpole.agent.destination;
        Assert.True(Vector3.Distance(flee, hurtAt) > 50f, $"it runs only to {flee}");
        Assert.True(host.RunUntil(() => !mawpole.SceneObject.ActiveSelf, 180f), $"still running at {mawpole.Transform.Position} toward {flee}");
        // Measured flat, so a difference in height between the monster and its goal on a slope
        // does not matter.
        Assert.True(Vector2.Distance(WorldSites.Flat(mawpole.Transform.Position), WorldSites.Flat(flee)) <= Enemy.FleeArrival);
        Assert.True(director.EnemyIsActive() == false && mawpole.willSpawnRandomly);
    }

    /// <summary>
    /// A patrol far up the trails would keep the boat refusing for as long as it walks; stepping
    /// onto the jetty sends it off, and once it has vanished the boat can be had.
    /// </summary>
    [Fact]
    public void Stepping_onto_the_jetty_sends_a_far_off_patrol_away_so_the_boat_is_free()
    {
        var host = GameplayKit.StartPlaying();
        var director = EnemyManager.Instance!;
        var mawpole = director.mawpole;
        director.TryToSpawnMawpole(false);
        host.RunSeconds(2f);
        Assert.Equal(Enemy.Walking, mawpole.currentState);
        var volume = SceneObject.FindObjectOfType<WalkAwayVolume>()!;

        // On the shore, a few steps from the planks, and walk on.
        var along = Vector2.Normalize(WorldSites.JettyEnd - WorldSites.JettyShore);
        // The player is put 4 m back from the shore, in line with the jetty, so walking straight
        // ahead leads onto the planks.
        World.StoryKit.Put(host, WorldSites.JettyShore - (along * 4f));
        // Being near the jetty must not be enough; the count may rise only through the walk that
        // follows.
        Assert.Equal(0, volume.sentAway);
        World.StoryKit.Face(WorldSites.JettyEnd);
        host.Input.Hold("Vertical", 1f);
        Assert.True(host.RunUntil(() => volume.sentAway > 0, 5f), "the jetty did not notice the player");
        // The key is let go so that the player stays by the jetty instead of walking on during the
        // long wait.
        host.Input.Release("Vertical");
        // The monster is over 100 m away, so it was the volume and not a meeting with the player
        // that set it off.
        Assert.True(Vector3.Distance(mawpole.Transform.Position, World.StoryKit.Player.Transform.Position) > 100f);
        Assert.True(host.RunUntil(() => !director.EnemyIsActive(), 120f), $"still about at {mawpole.Transform.Position}, {mawpole.currentState}");
        // Still one after the whole flight: the player's stay did not send it off again and again.
        Assert.Equal(1, volume.sentAway);
    }
}
