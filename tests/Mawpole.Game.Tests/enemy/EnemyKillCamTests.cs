/*
 * Checks the camera that takes over when the monster kills the player. ExecuteDeathCam starts a
 * glide from the player's eyes to a point in front of the monster, and OnHitPlayer ends it and
 * logs the death. Each frame covers a fixed share of the distance still left, speed 2 times a
 * frame of 1/60 s, so the tests compare ratios of distances. Start sets the plain numbers that
 * Goal repeats to work out the same end point independently.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Game.enemy;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.enemy;

public class EnemyKillCamTests
{
    /// <summary>The fixture's death camera with plain numbers: glide 2 a second, turn 4, 3 m ahead, 1 m up; the player 10 m south.</summary>
    private static (EnemyWorld World, EnemyKillCam Cam, Camera PlayerCam) Start(float yaw = 0f)
    {
        var w = EnemyWorld.Start(playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, -10f));
        w.Mawpole.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var cam = w.KillCam;
        cam.posLerpSpeed = 2f;
        cam.rotLerpSpeed = 4f;
        cam.animRange = 3f;
        cam.posOffset = new Vector3(0f, 1f, 0f);
        w.Run(0.5f);
        return (w, cam, w.Player.GetComponentInChildren<Camera>()!);
    }

    /// <summary>
    /// The facing is built from the yaw by sine and cosine: 0 points along +Z, and 90 gives an
    /// offset of (3, 1, 0). The 3 and the 1 must match animRange and posOffset in Start. The result
    /// follows the monster's present position, so it is to be read before anything moves.
    /// </summary>
    private static Vector3 Goal(EnemyWorld w, float yaw) =>
        w.Mawpole.Transform.Position + (new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad)) * 3f) + new Vector3(0f, 1f, 0f);

    [Fact]
    public void The_glide_starts_at_the_players_eyes_one_step_along_and_covers_a_thirtieth_of_the_way_each_frame()
    {
        var (w, cam, playerCam) = Start();
        var from = playerCam.Transform.Position;
        var goal = Goal(w, 0f);
        cam.ExecuteDeathCam();
        var t = cam.deathCam.Transform;
        Assert.True(cam.deathCam.SceneObject.ActiveInHierarchy);
        Assert.Null(cam.deathCam.SceneObject.Parent);
        // One step is taken inside the call itself, before any frame runs, so the camera is
        // already 1/30 of the way along.
        Assert.True(Vector3.Distance(t.Position, Vector3.Lerp(from, goal, 2f / 60f)) < 1e-4f);

        var left = Vector3.Distance(t.Position, goal);
        w.Host.RunFrame();
        Assert.Equal(1f - (2f / 60f), Vector3.Distance(t.Position, goal) / left, 4);

        // It ends up staring into the monster's eyes.
        w.Run(4f);
        var toEyes = Vector3.Normalize(cam.enemyEyes.Transform.Position - t.Position);
        // A dot product of 0.999 allows about 2.6 degrees between the view and the line to the
        // eyes.
        Assert.True(Vector3.Dot(t.Forward, toEyes) > 0.999f);

        // The blow: it stops where it is and stays on.
        var at = t.Position;
        cam.OnHitPlayer();
        w.Run(1f);
        Assert.Equal(at, t.Position);
        Assert.True(cam.deathCam.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, Log.CountOf("Player Is Dead!"));
    }

    [Fact]
    public void A_second_start_steps_it_twice_a_frame_until_the_blow_stops_both()
    {
        var (w, cam, _) = Start();
        var goal = Goal(w, 0f);
        cam.ExecuteDeathCam();
        cam.ExecuteDeathCam();
        var t = cam.deathCam.Transform;
        // Measured after both calls have taken their first step, so the ratio below covers one
        // frame only. Two running glides leave 29/30 squared, about 0.934, of the distance.
        var left = Vector3.Distance(t.Position, goal);
        w.Host.RunFrame();
        var f = 1f - (2f / 60f);
        Assert.Equal(f * f, Vector3.Distance(t.Position, goal) / left, 4);
        cam.OnHitPlayer();
        var at = t.Position;
        w.Host.RunFrames(5);
        Assert.Equal(at, t.Position);
    }

    [Fact]
    public void The_blow_before_any_glide_only_reports_the_death()
    {
        var (_, cam, _) = Start();
        cam.OnHitPlayer();
        Assert.True(Log.Contains("Player Is Dead!", LogLevel.Info));
        Assert.False(cam.deathCam.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_glide_ends_ahead_of_the_monster_along_its_facing_and_raised_in_world_axes(float yaw)
    {
        var (w, cam, _) = Start(yaw);
        // The end point is worked out before the monster turns. If the glide followed the later
        // facing, it would end metres away from here.
        var goal = Goal(w, yaw);
        cam.ExecuteDeathCam();

        // The monster turning afterwards does not move the end of the glide.
        w.Mawpole.Transform.Rotation = MathX.Euler(0f, yaw + 90f, 0f);
        // Eight seconds are 480 frames, which leave less than a millionth of the way, so the 0.01
        // m limit tests the end point and not the speed.
        w.Run(8f);
        Assert.True(Vector3.Distance(cam.deathCam.Transform.Position, goal) < 0.01f);
    }
}
