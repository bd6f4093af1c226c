using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.enemy;

/// <summary>
/// A hunted night's ears, on the small night: the monster patrols south from the middle while
/// the game's own player stands some 25 m behind it (north-east) and runs or walks a few steps.
/// </summary>
public class HearingTests
{
    /// <summary>Out south from the middle: the first waypoint chosen is the second, 70 m off.</summary>
    private static readonly Vector3[] SouthPatrol = [EnemyWorld.Centre + new Vector3(0f, 0f, -60f), EnemyWorld.Centre + new Vector3(0f, 0f, -70f)];

    private static readonly Vector3 BehindIt = EnemyWorld.Centre + new Vector3(14f, 0f, 18f);

    /// <summary>The night, hunted, with the monster out on its patrol south and the player at its back.</summary>
    private static EnemyWorld HuntedPatrol(bool eyes)
    {
        var w = EnemyWorld.Start(playerAt: BehindIt, waypoints: SouthPatrol);
        GameSettings.SetDifficulty(Difficulty.Hunted);
        w.Eyes.Enabled = eyes;
        w.Mawpole.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        w.Spawn();
        w.Run(2f);
        return w;
    }

    /// <summary>The player's steps: forward (south, the way the player faces) for a moment, running or walking.</summary>
    private static Vector3 Steps(EnemyWorld w, bool run, float seconds)
    {
        var input = w.Host.Input;
        if (run)
        {
            input.HoldButton("Run");
        }

        input.Hold("Vertical", 1f);
        w.Run(seconds);
        input.Release("Vertical");
        input.Release("Run");
        return w.Player.Transform.Position;
    }

    private static Hearing Ears(EnemyWorld w) => w.Mawpole.GetComponent<Hearing>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_running_25_m_behind_its_patrol_draws_it_to_the_steps_and_a_walking_one_does_not(bool run)
    {
        var w = HuntedPatrol(eyes: false);
        var gap = w.FlatDistanceTo(w.Player.Transform.Position);
        Assert.InRange(gap, 24f, 27f);
        var stoppedAt = Steps(w, run, 0.8f);

        if (!run)
        {
            w.Run(5f);
            Assert.Equal(0, Ears(w).followedUp);
            Assert.False(w.Enemy.IsInvestigating);
            Assert.Equal(Enemy.Walking, w.Enemy.currentState);
            Assert.True(w.FlatDistanceTo(stoppedAt) > gap, "it should have walked on, away from the player");
            return;
        }

        Assert.Equal(1, Ears(w).followedUp);
        Assert.True(w.Enemy.IsInvestigating);
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);

        // It walks to where the steps were and stands there looking about.
        Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Idling, 20f));
        Assert.True(w.Enemy.IsInvestigating);
        Assert.True(w.FlatDistanceTo(stoppedAt) < 5f, $"it stopped {w.FlatDistanceTo(stoppedAt):0.0} m from the steps");
        var yaw = w.Mawpole.Transform.Rotation;
        var looking = Time.time;
        w.Run(1f);
        Assert.NotEqual(yaw, w.Mawpole.Transform.Rotation);

        // Then back to its patrol.
        Assert.True(w.RunUntil(() => !w.Enemy.IsInvestigating, 6f));
        Assert.InRange(Time.time - looking, Enemy.LookAroundSeconds - 0.1f, Enemy.LookAroundSeconds + 0.2f);
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);
        Assert.Contains(SouthPatrol, p => Vector3.Distance(p, w.Agent.destination) < 0.5f);
    }

    [Fact]
    public void A_sighting_on_the_way_to_the_steps_becomes_a_chase()
    {
        var w = HuntedPatrol(eyes: true);
        var input = w.Host.Input;
        input.HoldButton("Run");
        input.Hold("Vertical", 1f);
        var investigated = false;
        var chased = w.RunUntil(() =>
        {
            if (w.Enemy.IsInvestigating)
            {
                investigated = true;
                input.Release("Vertical");
                input.Release("Run");
            }

            return w.Enemy.currentState == Enemy.Chasing;
        }, 15f);
        Assert.True(investigated);
        Assert.True(chased);
        Assert.False(w.Enemy.IsInvestigating);
        Assert.Equal(1, Ears(w).followedUp);
        Assert.True(Log.Contains("Player is being Chased!", LogLevel.Warning));
    }

    [Fact]
    public void A_shot_is_heard_from_far_where_running_is_not_and_the_caption_says_so_with_the_side()
    {
        var w = EnemyWorld.Start();
        WeaponsBuilder.Equip(w.Player, WeaponClips.None);
        GameSettings.SetDifficulty(Difficulty.Hunted);
        GameSettings.SetSoundCaptions(true);
        w.Eyes.Enabled = false;
        w.Spawn();
        w.Run(1f);
        var gap = w.FlatDistanceTo(w.Player.Transform.Position);
        Assert.True(gap > 120f, $"only {gap:0} m apart");

        Steps(w, run: true, 1f);
        Assert.Equal(0, Ears(w).followedUp);

        // The rifle out (Q), and one shot into the dark.
        w.Host.Input.TapKey(KeyCode.Q);
        w.Host.RunFrame();
        w.Host.Input.TapMouse(0);
        w.Host.RunFrame();
        Assert.Equal(1, Ears(w).followedUp);
        Assert.True(w.Enemy.IsInvestigating);
        var at = w.Player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(w.Enemy.NoisePoint.X, w.Enemy.NoisePoint.Z), new Vector2(at.X, at.Z)) < 1f);
        Assert.Contains(Hearing.HeardCaption + "  right", SoundCaptions.Instance!.Shown);
        var first = w.Enemy.NoisePoint;

        // It heads for the shot.
        var before = w.FlatDistanceTo(at);
        w.Run(5f);
        Assert.True(w.FlatDistanceTo(at) < before - 5f);
        Assert.True(w.Enemy.IsInvestigating);

        // The player runs off to the side, unheard, and fires again: louder than the first shot
        // seems by now, so it moves the place it is going to, and no new caption comes.
        w.Host.Input.HoldButton("Run");
        w.Host.Input.Hold("Horizontal", 1f);
        w.Run(2f);
        w.Host.Input.Release("Horizontal");
        w.Host.Input.Release("Run");
        w.Run(0.3f);
        var second = w.Player.Transform.Position;
        Assert.True(Vector3.Distance(second, at) > 10f);
        Assert.Equal(first, w.Enemy.NoisePoint);
        w.Host.Input.TapMouse(0);
        w.Host.RunFrame();
        Assert.True(Vector2.Distance(new Vector2(w.Enemy.NoisePoint.X, w.Enemy.NoisePoint.Z), new Vector2(second.X, second.Z)) < 1f);
        Assert.Equal(1, Ears(w).followedUp);
        Assert.True(w.Enemy.IsInvestigating);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steps_inside_the_cabins_walls_are_muffled_for_an_idle_monster_10_m_off(bool walled)
    {
        var w = EnemyWorld.Start(playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, 13f), waypoints: [EnemyWorld.Centre]);
        GameSettings.SetDifficulty(Difficulty.Hunted);
        if (walled)
        {
            // The cabin turned side-on, its long side along the player's way, the player at its north end.
            var cabin = new SceneObject("Cabin");
            cabin.Transform.Position = EnemyWorld.Centre + new Vector3(0f, 0f, 11f);
            cabin.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
            EnemyBuilder.AddCabinWalls(cabin);
        }

        w.Eyes.Enabled = false;
        w.Spawn();
        Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Idling, 2f));
        var stoppedAt = Steps(w, run: true, 0.5f);
        Assert.True((walled ? 0 : 1) == Ears(w).followedUp, $"followed {Ears(w).followedUp}, last heard at {Ears(w).lastLevel:0.0} dB, state {w.Enemy.currentState}");
        Assert.Equal(!walled, w.Enemy.IsInvestigating);
        Assert.InRange(w.FlatDistanceTo(stoppedAt), 8f, 12f);
    }
}
