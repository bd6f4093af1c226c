/*
 * Checks the monster's states and which change may interrupt which: idle, walk, chase, flight,
 * scream and attack. The flight has no state name of its own and shows up as Chasing, so the tests
 * tell it apart by how it was started or by the agent's settings. InState brings a fresh monster
 * into a chosen state, and most tests turn the eyes off so that sight cannot change the state
 * behind their back. stateRoutine holds the running behaviour, and a change of state must end the
 * old one.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.enemy;

public class EnemyStateTests
{
    [Fact]
    public void A_player_standing_still_near_its_patrol_is_seen_chased_caught_and_killed()
    {
        var w = EnemyWorld.Start(playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, 12f), withScreens: true).Spawn();
        var eyes = w.Player.GetComponentInChildren<Camera>()!.Transform;
        Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Chasing, 0.5f));
        Assert.True(Log.Contains("Player is being Chased!", LogLevel.Warning));

        var eyesAtDeath = eyes.Position;
        Assert.True(w.RunUntil(() =>
        {
            // The player is already switched off in the frame where the attack shows, so the eyes
            // are followed only while the body is active, and the last value is kept.
            if (w.Player.ActiveSelf)
            {
                eyesAtDeath = eyes.Position;
            }

            return w.Enemy.currentState == Enemy.Attacking;
        }, 6f));

        // Caught within reach: the body is gone, and the death camera took over where the eyes were.
        Assert.True(w.FlatDistanceTo(w.Player.Transform.Position) <= EnemyBuilder.AttackRange + 0.2f);
        Assert.False(w.Player.ActiveSelf);
        var cam = w.DeathCam.SceneObject;
        Assert.True(cam.ActiveInHierarchy);
        // Without a parent the camera cannot be switched off together with the player's body.
        Assert.Null(cam.Parent);
        // The small allowance covers the last frame of movement and the first step of the glide.
        Assert.True(Vector3.Distance(cam.Transform.Position, eyesAtDeath) < 0.3f);

        // The blow: the camera stops short in front of the monster, the level-failed screen opens.
        var eyesOfIt = w.KillCam.enemyEyes.Transform;
        Assert.True(w.RunUntil(() => UIManager.Instance!.GameOverPanel.ActiveSelf, 3f));
        Assert.True(Log.Contains("Player Is Dead!", LogLevel.Info));
        Assert.Equal(0f, Time.timeScale);
        var frozen = cam.Transform.Position;
        Assert.True(Vector3.Distance(frozen, eyesOfIt.Position) < Vector3.Distance(eyesAtDeath, eyesOfIt.Position));
        var toEyes = Vector3.Normalize(eyesOfIt.Position - frozen);
        // Looser than a finished turn, about 26 degrees, because the blow stops the camera before
        // it has fully turned.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toEyes) > 0.9f);
        w.Host.RunSeconds(1f);
        Assert.Equal(frozen, cam.Transform.Position);
        Assert.Equal(Enemy.Attacking, w.Enemy.currentState);
    }

    /// <summary>Puts the monster of a fresh night into a state: the player stand-in is far off unless the attack needs it near.</summary>
    private static EnemyWorld InState(string state)
    {
        var near = state == Enemy.Attacking;
        // For the attack the player stands 2 m away, within reach. For idling the only waypoint is
        // where the monster already stands, so its walk ends at once.
        var w = EnemyWorld.Start(bare: true, playerAt: near ? EnemyWorld.Centre + new Vector3(0f, 0f, 2f) : null,
            waypoints: state == Enemy.Idling ? [EnemyWorld.Centre] : [EnemyWorld.A, EnemyWorld.B]);
        w.Eyes.Enabled = false;
        w.Spawn();
        switch (state)
        {
            case Enemy.Chasing or Enemy.Attacking:
                // Both states begin with the same call; the distance to the player alone decides
                // whether the chase turns straight into the attack.
                w.Enemy.ChaseAfterPlayer();
                break;
            case Enemy.Damaged:
                w.Enemy.DoDamage();
                // Going one second into the scream lets a second hit show whether it starts over.
                // The caller takes this same second off the expected time.
                w.Run(1f);
                break;
            case "flight":
                w.Enemy.WalkAway();
                w.Run(0.1f);
                break;
        }

        w.Host.RunFrame();
        Assert.Equal(state == "flight" ? Enemy.Chasing : state, w.Enemy.currentState);
        return w;
    }

    [Theory]
    [InlineData(Enemy.Idling, true)]
    [InlineData(Enemy.Walking, true)]
    [InlineData(Enemy.Chasing, true)]
    [InlineData("flight", true)]
    [InlineData(Enemy.Damaged, false)]
    [InlineData(Enemy.Attacking, false)]
    public void Damage_screams_and_then_flees_unless_it_is_busy(string state, bool hurts)
    {
        var w = InState(state);
        var before = w.Enemy.currentState;
        // With one second of the 3.2 s already gone, the flight is due 2.2 s from now. A restarted
        // scream would end a second too late for the range below. The other states never read this
        // value.
        var flightAt = state == Enemy.Damaged ? Time.time + Enemy.ScreamSeconds - 1f : float.NaN;
        w.Enemy.DoDamage();
        if (!hurts)
        {
            Assert.Equal(before, w.Enemy.currentState);
            if (state == Enemy.Damaged)
            {
                // The scream was not started again: the flight comes 3.2 s after the first hit.
                Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Chasing, 3f));
                Assert.InRange(Time.time, flightAt, flightAt + 0.1f);
            }
            else
            {
                w.Run(2f);
                Assert.Equal(before, w.Enemy.currentState);
            }

            return;
        }

        Assert.Equal(Enemy.Damaged, w.Enemy.currentState);
        Assert.True(w.Enemy.EnemyIsBusy());
        var hit = Time.time;
        Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Chasing, 4f));
        Assert.InRange(Time.time - hit, Enemy.ScreamSeconds, Enemy.ScreamSeconds + 0.1f);
        // The pursuit has the same state name, so the flight's own stopping distance shows which
        // of the two began.
        Assert.Equal(Enemy.FleeStop, w.Agent.stoppingDistance);
        Assert.Equal(w.Enemy.runSpeed, w.Agent.speed);
    }

    [Fact]
    public void Flight_ends_in_vanishing_and_the_next_chase_respawns_it_somewhere_reachable()
    {
        var w = EnemyWorld.Start(bare: true).Spawn();
        w.Eyes.Enabled = false;
        w.Run(1f);
        w.Enemy.DoDamage();
        Assert.True(w.RunUntil(() => !w.Mawpole.ActiveSelf, 90f));
        Assert.True(w.Enemy.willSpawnRandomly);
        Assert.True(Log.Contains("Valid Path Found!", LogLevel.Info));
        var vanished = w.Mawpole.Transform.Position;
        Assert.True(w.FlatDistanceTo(w.Agent.destination) <= Enemy.FleeArrival, $"{vanished} {w.Agent.destination}");

        // While it is gone nothing of it runs.
        w.Run(2f);
        Assert.Equal(vanished, w.Mawpole.Transform.Position);

        // Emptied so that both messages searched for below can come only from the new spawn and
        // not from the flight before it.
        Log.Clear();
        Assert.False(w.Director.TryToSpawnMawpole(true));
        w.Host.RunFrames(2);
        var back = w.Mawpole.Transform.Position;
        Assert.True(Vector3.Distance(back, vanished) > 1f);
        var texts = Log.Entries.Select(e => e.Text).ToList();
        // The new place has to be found before the chase starts, or the chase would set off from
        // where the monster vanished.
        Assert.True(texts.IndexOf("Valid Path Found!") < texts.IndexOf("Player is being Chased!"));
        Assert.Equal(Enemy.Chasing, w.Enemy.currentState);
        Assert.True(w.Agent.isOnNavMesh);
    }

    [Fact]
    public void A_monster_boxed_in_with_no_reachable_point_keeps_searching_but_slows_down()
    {
        // Four walls round the middle: inside, nothing far away can be reached.
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre], beforeBake: () =>
        {
            // The walls are put up before the grid is baked, so paths cannot lead through them.
            // Each reaches 4.5 m to either side while the next stands 4 m out, so the corners
            // overlap and leave no gap.
            EnemyWorld.Wall(new Vector3(100f, 2f, 104f), new Vector3(9f, 4f, 0.5f), "North");
            EnemyWorld.Wall(new Vector3(100f, 2f, 96f), new Vector3(9f, 4f, 0.5f), "South");
            EnemyWorld.Wall(new Vector3(104f, 2f, 100f), new Vector3(0.5f, 4f, 9f), "East");
            EnemyWorld.Wall(new Vector3(96f, 2f, 100f), new Vector3(0.5f, 4f, 9f), "West");
        }).Spawn();
        w.Eyes.Enabled = false;
        w.Run(0.5f);
        w.Enemy.DoDamage();
        w.Run(Enemy.ScreamSeconds + 20f);

        // Thirty tries frame after frame, then one a second, with one warning; still busy, still there.
        var tries = Log.CountOf("Path Is Not Reachable!");
        // The quick tries take about half a second at one per frame. The remaining 19.5 s bring
        // roughly one more each, so about 49 or 50 are expected.
        Assert.InRange(tries, Enemy.QuickPointTries + 18, Enemy.QuickPointTries + 21);
        Assert.Equal(1, Log.CountOf(Enemy.NoPointWarning));
        // The search happens before the flight begins, so the monster still counts as damaged and
        // refuses other orders while it looks.
        Assert.Equal(Enemy.Damaged, w.Enemy.currentState);
        Assert.True(w.Mawpole.ActiveSelf);
        Assert.True(w.FlatDistanceTo(EnemyWorld.Centre) < 0.5f);
    }

    [Fact]
    public void A_chase_that_starts_within_reach_goes_straight_to_the_attack_and_later_changes_still_stop_it()
    {
        var w = EnemyWorld.Start(bare: true, playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, 3f), waypoints: [EnemyWorld.A]).Spawn();
        w.Eyes.Enabled = false;
        w.Enemy.ChaseAfterPlayer();
        // No frame has run, so the attack began inside the call that started the chase.
        Assert.Equal(Enemy.Attacking, w.Enemy.currentState);
        Assert.False(w.Player.ActiveSelf);
        Assert.True(w.DeathCam.SceneObject.ActiveSelf);
        Assert.NotNull(w.Enemy.stateRoutine);
        // The attack starts while the chase is still being started. If the finished chase were
        // stored over it, stateRoutine would be done here and no later change could stop the
        // attack.
        Assert.False(w.Enemy.stateRoutine!.IsDone);

        // Every way in is refused now but the walk, which stops the attack.
        w.Enemy.DoDamage();
        w.Enemy.WalkAway();
        w.Enemy.ChaseAfterPlayer();
        w.Enemy.EyesTrigger();
        Assert.Equal(Enemy.Attacking, w.Enemy.currentState);
        var attack = w.Enemy.stateRoutine;
        // IdleWalk does not ask whether the monster is busy, unlike the four calls above, so
        // callers have to be sure that an attack or scream may be cut short.
        w.Enemy.IdleWalk();
        Assert.True(attack!.IsDone);
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);
        Assert.False(w.Enemy.stateRoutine!.IsDone);
    }
}
