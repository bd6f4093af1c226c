/*
 * Drives the whole player through simulated input on simple ground, ramps and walls, and checks
 * where the body, the eyes and the view end up. Each test starts a host, builds the ground before
 * the player, holds or taps input, runs frames or seconds and then measures. Held input stays in
 * force until it is released or replaced, and several tests rely on that across their stages.
 * Expected speeds, ranges and depths come from the player builder's constants, so retuning those
 * moves most of the limits along with them.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.player;

public class FirstPersonControllerTests
{
    /// <summary>Ground speed with the keys held, after the player is up to speed.</summary>
    [Theory]
    [InlineData(1f, 0f, false, true, PlayerBuilder.WalkSpeed)]
    [InlineData(1f, 0f, true, true, PlayerBuilder.RunSpeed)]
    [InlineData(-1f, 0f, false, true, PlayerBuilder.WalkSpeed)]
    [InlineData(0f, 1f, true, true, PlayerBuilder.RunSpeed)]
    [InlineData(1f, 1f, false, true, PlayerBuilder.WalkSpeed)] // diagonal is no faster
    [InlineData(1f, -1f, true, true, PlayerBuilder.RunSpeed)]
    [InlineData(0.5f, 0f, false, true, PlayerBuilder.WalkSpeed * 0.5f)] // a half-pushed stick walks slower
    [InlineData(1f, 0f, true, false, PlayerBuilder.WalkSpeed)] // running not allowed: the key does nothing
    public void Walks_and_runs_on_flat_ground_at_the_authored_speeds(float vertical, float horizontal, bool run, bool canRun, float expected)
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        // The walk state is set before any input, so the run key is judged under this permission
        // from the first frame.
        fpc.SetWalkState(true, canRun);
        host.Input.Hold("Vertical", vertical);
        host.Input.Hold("Horizontal", horizontal);
        if (run)
        {
            host.Input.HoldKey(KeyCode.LeftShift);
        }

        // Half a second to settle and get up to speed, left out of the measured stretch.
        host.RunSeconds(0.5f);
        var from = fpc.Transform.Position;
        host.RunSeconds(2f);
        var to = fpc.Transform.Position;

        // Straight-line distance over two seconds, so drifting or stopping on the way would show
        // as too low a speed.
        Assert.Equal(expected, Vector2.Distance(from.Flat(), to.Flat()) / 2f, 1);
        Assert.Equal(PlayerWorld.StandY(), to.Y, 2);
        Assert.True(fpc.Cc().isGrounded);
        Assert.Equal(run && canRun, fpc.IsRunning());

        // The direction follows the keys in the body's frame (it faces +Z).
        var dir = Vector2.Normalize(to.Flat() - from.Flat());
        // Flattened positions hold world X and Z, so horizontal comes first. Inputs 1 and -1 give
        // about (-0.71, 0.71), forward and to the left.
        var want = Vector2.Normalize(new Vector2(horizontal, vertical));
        // A dot product above 0.999 allows less than 2.6° between the two directions.
        Assert.True(Vector2.Dot(dir, want) > 0.999f, $"moved along {dir}, wanted {want}");
    }

    [Fact]
    public void Moves_the_way_the_body_faces_after_turning()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        // Dividing by the sensitivity gives the mouse travel that turns the body by 60°.
        host.Input.MoveMouse(new Vector2(60f / PlayerBuilder.LookSensitivity, 0f)); // 60° to the right
        host.RunFrame();
        host.Input.Hold("Vertical", 1f);
        var from = fpc.Transform.Position;
        host.RunSeconds(1f);
        var d = Vector2.Normalize(fpc.Transform.Position.Flat() - from.Flat());
        // With the body turned 60° right of +Z, forward is (sin 60°, cos 60°), about 0.87 along X
        // and 0.5 along Z.
        Assert.Equal(MathF.Sin(60f * MathX.Deg2Rad), d.X, 2);
        Assert.Equal(MathF.Cos(60f * MathX.Deg2Rad), d.Y, 2);
    }

    [Fact]
    public void A_jump_clears_about_a_metre_and_landing_dips_sounds_and_delays_the_next_step()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var land = PlayerWorld.Clip("land", 2f);
        // The footstep table is empty, so jump and landing are the sounds this test adds to the
        // one-shot count.
        var fpc = PlayerWorld.Player(host, clips: new PlayerClips(new Dictionary<string, Engine.Audio.AudioClip[]>(), PlayerWorld.Clip("jump", 2f), land, null));
        var cam = fpc.playerCam!.Transform;
        var eyeY = cam.LocalPosition.Y;
        var stand = fpc.Transform.Position.Y;

        host.Input.TapButton("Jump");
        var highest = stand;
        var airborne = 0;
        var sawJumping = false;
        var shots = fpc.Source!.oneShotCount;
        // Ends at the first grounded frame after being airborne. Being grounded alone is not
        // enough, as the player still stands on the ground when the button is tapped; the cap of
        // 120 frames is 2 s.
        for (var i = 0; i < 120 && !(airborne > 0 && fpc.Cc().isGrounded); i++)
        {
            host.RunFrame();
            highest = MathF.Max(highest, fpc.Transform.Position.Y);
            if (fpc.Jumping && !sawJumping)
            {
                Assert.Equal(shots + 1, fpc.Source.oneShotCount); // the jump sound
                sawJumping = true;
            }
            airborne += fpc.Cc().isGrounded ? 0 : 1;
        }

        // The landing is seen in the update of the frame whose physics step touched down.
        Assert.True(sawJumping);
        Assert.InRange(highest - stand, 1.0f, 1.25f);
        Assert.InRange(airborne / 60f, 0.55f, 0.8f);
        Assert.False(fpc.Jumping);
        // Landing pushes the next footstep half a unit ahead of the current step cycle, so no step
        // sounds on top of the landing.
        Assert.Equal(0.5f, fpc.NextStep - fpc.StepCycle, 4);
        Assert.Equal(shots + 2, fpc.Source.oneShotCount);
        var lowest = cam.LocalPosition.Y;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            lowest = MathF.Min(lowest, cam.LocalPosition.Y);
        }

        // Frames may miss the lowest point of the dip, so 70% of the depth is enough, but it must
        // not go deeper than authored.
        Assert.InRange(eyeY - lowest, PlayerBuilder.LandingDipDepth * 0.7f, PlayerBuilder.LandingDipDepth + 1e-4f);
        Assert.Equal(eyeY, cam.LocalPosition.Y, 4);
        Assert.Equal(stand, fpc.Transform.Position.Y, 2);
    }

    [Fact]
    public void Jumping_not_allowed_ignores_the_button_and_a_jump_asked_in_the_air_waits_for_the_ground()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host, at: new Vector3(0f, 3f, 0f));
        fpc.m_CanJump = false;
        // Lets the player drop from 3 m and come to rest, so the height read next is the standing
        // height.
        host.RunSeconds(1f);
        var stand = fpc.Transform.Position.Y;
        host.Input.TapButton("Jump");
        host.RunSeconds(1f);
        Assert.Equal(stand, fpc.Transform.Position.Y, 3);

        // Dropped from 3 m, the button pressed on the way down is kept and jumps on landing.
        fpc.m_CanJump = true;
        // Put back in the air by hand, as the button must be pressed during a fall that no jump
        // began.
        fpc.Transform.Position = new Vector3(0f, 3f, 0f);
        host.RunFrames(3);
        Assert.False(fpc.Cc().isGrounded);
        host.Input.TapButton("Jump");
        host.RunFrame();
        var landedAt = -1;
        var rose = false;
        for (var i = 0; i < 120; i++)
        {
            var y = fpc.Transform.Position.Y;
            host.RunFrame();
            // Uses the height from before the frame: the first frame that begins within 5 cm of
            // standing height counts as the landing.
            if (landedAt < 0 && y - stand < 0.05f)
            {
                landedAt = i;
            }

            // Only height gained after the landing counts; the fall itself starts well over half a
            // metre up and would otherwise pass the test.
            rose |= landedAt >= 0 && fpc.Transform.Position.Y > stand + 0.5f;
        }

        Assert.True(rose);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(60f, false)]
    public void Climbs_slopes_up_to_its_limit_and_stays_on_them_going_down(float degrees, bool climbs)
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ramp(degrees);
        var fpc = PlayerWorld.Player(host, at: new Vector3(0f, PlayerWorld.StandY(), -3f));
        host.Input.Hold("Vertical", 1f);
        host.RunSeconds(3f);
        var top = fpc.Transform.Position;
        // The ramp rises from z = 0, so ground before it counts as level. At 35° and z = 5 the
        // surface is 0.70 × 5 = 3.5 m up.
        var rise = MathF.Tan(degrees * MathX.Deg2Rad) * MathF.Max(top.Z, 0f);
        if (climbs)
        {
            Assert.True(top.Z > 5f, $"got to z {top.Z}");
            // A capsule touches a slope beside its lowest point, so its height differs a little
            // from that on level ground.
            Assert.InRange(top.Y - PlayerWorld.StandY(rise), -0.2f, 0.2f);
        }
        else
        {
            Assert.True(top.Z < 1f, $"got to z {top.Z}");
            Assert.True(top.Y < 1.8f);
            return;
        }

        // Back down at a run: the stick-to-ground force keeps the feet on the slope all the way.
        host.Input.Hold("Vertical", -1f);
        host.Input.HoldKey(KeyCode.LeftShift);
        var everAirborne = 0;
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            // Frames near the foot, below z = 0.5, are left out, where the slope gives way to
            // level ground.
            everAirborne += fpc.Cc().isGrounded || fpc.Transform.Position.Z < 0.5f ? 0 : 1;
        }

        Assert.True(everAirborne <= 2, $"left the slope in {everAirborne} frames");
        Assert.True(fpc.Transform.Position.Z < top.Z - 5f);
    }

    [Fact]
    public void Walls_stop_the_player()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        PlayerWorld.Wall(3f);
        var fpc = PlayerWorld.Player(host);
        host.Input.Hold("Vertical", 1f);
        host.Input.HoldKey(KeyCode.LeftShift);
        host.RunSeconds(3f);
        // The wall's face is at z = 3, so the centre must stop a radius short of it, with up to
        // 0.2 m to spare and no overlap.
        Assert.InRange(fpc.Transform.Position.Z, 3f - PlayerBuilder.Radius - 0.2f, 3f - PlayerBuilder.Radius);
    }

    [Fact]
    public void Walking_off_a_ledge_falls_from_rest_not_from_the_ground_force()
    {
        // The frame equals the physics step, so each frame below is one step of the fall and can
        // be checked by itself.
        var host = PlayerWorld.Start(0.02f);
        PlayerWorld.Ground(2f, new Vector2(0f, 0f), new Vector2(10f, 10f), name: "Ledge");
        PlayerWorld.Ground(0f, new Vector2(0f, 0f), new Vector2(200f, 200f));
        var fpc = PlayerWorld.Player(host, at: new Vector3(0f, PlayerWorld.StandY(2f), 3f));
        host.Input.Hold("Vertical", 1f);
        var left = false;
        for (var i = 0; i < 100 && !left; i++)
        {
            host.RunFrame();
            // Stops at the very first ungrounded frame, since the check on zero vertical speed
            // holds for that step alone.
            left = !fpc.Cc().isGrounded;
        }

        Assert.True(left);
        Assert.False(fpc.Jumping);

        // The first airborne step starts from zero vertical speed, then gravity builds.
        Assert.Equal(0f, fpc.MoveDir.Y);
        host.RunFrame();
        // One step of gravity exactly. Had the downward ground force been kept over the edge, the
        // speed would be larger.
        Assert.Equal(-9.81f * PlayerBuilder.GravityMultiplier * 0.02f, fpc.MoveDir.Y, 3);
        host.RunSeconds(1.5f);
        Assert.Equal(PlayerWorld.StandY(0f), fpc.Transform.Position.Y, 2);
    }

    [Fact]
    public void Without_control_there_is_no_look_no_move_and_no_fall()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        // Placed in mid-air, so any gravity still at work would show in the position.
        var fpc = PlayerWorld.Player(host, at: new Vector3(0f, 5f, 0f));
        var cam = fpc.playerCam!.Transform;
        fpc.SetControlState(false, false);
        var pos = fpc.Transform.Position;
        var body = fpc.Transform.Rotation;
        var eyes = cam.LocalRotation;

        host.Input.Hold("Vertical", 1f);
        host.Input.HoldKey(KeyCode.LeftShift);
        host.Input.HoldMouseDelta(new Vector2(5f, 3f));
        host.Input.TapButton("Jump");
        host.RunSeconds(2f);

        Assert.False(fpc.CanControl);
        // Compared exactly: two seconds with all inputs active must not move or turn anything at
        // all.
        Assert.Equal(pos, fpc.Transform.Position);
        Assert.Equal(body, fpc.Transform.Rotation);
        Assert.Equal(eyes, cam.LocalRotation);

        fpc.SetControlState(true, true);
        // The held mouse movement has to end first, or the body would keep turning and the run
        // would bend round.
        host.Input.HoldMouseDelta(Vector2.Zero);
        host.Input.MoveMouse(new Vector2(5f, 0f));
        host.RunSeconds(2f);
        Assert.True(fpc.Cc().isGrounded);
        // Forward and shift are still held from before, so handing control back is enough to set
        // off. The 2 s include the fall.
        Assert.True(Vector2.Distance(pos.Flat(), fpc.Transform.Position.Flat()) > 10f);
        Assert.NotEqual(body, fpc.Transform.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Control_state_switches_the_crosshair_as_asked(bool show)
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        // Any component with an enabled switch will do for the crosshair.
        var crosshair = fpc.SceneObject.AddComponent<CameraShakerCalling>();
        fpc.crossHair = crosshair;
        fpc.SetControlState(false, show);
        Assert.Equal(show, crosshair.Enabled);
        // The two arguments are independent: the crosshair follows the second, whichever way
        // control goes.
        fpc.SetControlState(true, !show);
        Assert.Equal(!show, crosshair.Enabled);
    }

    [Fact]
    public void Pitch_stays_within_straight_up_and_down_with_the_mouse_held()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        var cam = fpc.playerCam!.Transform;
        // The large values try to leap past the limit within a frame, and the changes of sign
        // swing from one stop to the other.
        foreach (var dy in new[] { 40f, -40f, 400f, -400f })
        {
            host.Input.HoldMouseDelta(new Vector2(1f, dy));
            for (var i = 0; i < 60; i++)
            {
                host.RunFrame();
                Assert.InRange(MouseLookTests.Pitch(cam.LocalRotation), -90.01f, 90.01f);
            }

            // Moving the mouse up is positive but looking up is negative pitch, hence the minus
            // sign.
            Assert.Equal(-90f * MathF.Sign(dy), MouseLookTests.Pitch(cam.LocalRotation), 1);
        }
    }

    [Fact]
    public void Breaking_into_a_run_widens_the_view_and_walking_again_brings_it_back()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        var cam = fpc.playerCam!;
        host.Input.Hold("Vertical", 1f);
        host.RunSeconds(0.5f);
        // Walking alone must leave the view exactly as authored, or the widening measured below
        // would start from a wrong base.
        Assert.Equal(PlayerBuilder.FieldOfView, cam.fieldOfView);

        host.Input.HoldKey(KeyCode.LeftShift);
        host.RunSeconds(0.5f);
        var half = cam.fieldOfView;
        // Halfway through the one-second kick, so the view is clearly wider but not yet at its
        // full width.
        Assert.InRange(half - PlayerBuilder.FieldOfView, 1.5f, 3f);
        host.RunSeconds(1f);
        Assert.InRange(cam.fieldOfView - PlayerBuilder.FieldOfView, 3.8f, PlayerBuilder.FovKickDegrees);

        host.Input.ReleaseKey(KeyCode.LeftShift);
        host.RunFrames(2);
        // Two frames are enough to see it narrowing; waiting only for the end would not show when
        // the return began.
        Assert.True(cam.fieldOfView < PlayerBuilder.FieldOfView + PlayerBuilder.FovKickDegrees);
        host.RunSeconds(1.2f);
        Assert.Equal(PlayerBuilder.FieldOfView, cam.fieldOfView);
    }

    [Fact]
    public void Starting_to_run_while_standing_still_widens_nothing()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        host.Input.HoldKey(KeyCode.LeftShift);
        host.RunSeconds(1f);
        Assert.Equal(PlayerBuilder.FieldOfView, fpc.playerCam!.fieldOfView);
        // The key alone does not make a run; the player must be moving as well.
        Assert.False(fpc.IsRunning());
    }

    [Fact]
    public void Forcing_a_walk_takes_effect_at_once()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        host.Input.Hold("Vertical", 1f);
        host.Input.HoldKey(KeyCode.LeftShift);
        host.RunSeconds(1f);
        Assert.True(fpc.IsRunning());
        fpc.SetWalkState(true, false);
        // Checked before another frame runs: the call itself must end the run, not the next
        // update.
        Assert.True(fpc.m_IsWalking);
        Assert.False(fpc.IsRunning());
        Assert.False(fpc.CanRun());
        var from = fpc.Transform.Position;
        host.RunSeconds(1f);
        // Shift is still down, so the walking speed shows that the permission outweighs the key.
        Assert.Equal(PlayerBuilder.WalkSpeed, Vector2.Distance(from.Flat(), fpc.Transform.Position.Flat()), 1);
    }

    [Fact]
    public void Head_bob_sways_gently_while_walking_and_settles_when_standing()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        var cam = fpc.playerCam!.Transform;
        var rest = cam.LocalPosition;
        host.Input.Hold("Vertical", 1f);
        float minX = 0, maxX = 0, minY = 0, maxY = 0;
        // Three seconds of walking, time for the sway to reach both ends on each axis.
        for (var i = 0; i < 180; i++)
        {
            host.RunFrame();
            var d = cam.LocalPosition - rest;
            minX = MathF.Min(minX, d.X);
            maxX = MathF.Max(maxX, d.X);
            minY = MathF.Min(minY, d.Y);
            maxY = MathF.Max(maxY, d.Y);
        }

        // The 80% floor allows for frames that miss the peak; the ceiling is the authored range
        // plus rounding.
        Assert.InRange(maxX, PlayerBuilder.BobRangeX * 0.8f, PlayerBuilder.BobRangeX + 1e-4f);
        Assert.InRange(-minX, PlayerBuilder.BobRangeX * 0.8f, PlayerBuilder.BobRangeX + 1e-4f);
        Assert.InRange(maxY, PlayerBuilder.BobRangeY * 0.8f, PlayerBuilder.BobRangeY + 1e-4f);
        Assert.InRange(-minY, PlayerBuilder.BobRangeY * 0.8f, PlayerBuilder.BobRangeY + 1e-4f);

        host.Input.Release("Vertical");
        host.RunSeconds(0.5f);
        Assert.Equal(rest.Y, cam.LocalPosition.Y, 5);
    }

    [Fact]
    public void Without_head_bob_the_camera_never_moves()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        // Starts 2 m up so that a landing is included. With the bob off, the landing dip must
        // leave the camera alone too.
        var fpc = PlayerWorld.Player(host, at: new Vector3(0f, 2f, 0f));
        fpc.m_UseHeadBob = false;
        var cam = fpc.playerCam!.Transform;
        var rest = cam.LocalPosition;
        host.Input.Hold("Vertical", 1f);
        host.Input.TapButton("Jump");
        host.RunSeconds(2f);
        // An exact comparison after a fall, a walk and a jump press, each of which could otherwise
        // shift the eyes.
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void A_camera_shake_rides_on_the_walk_and_leaves_no_trace()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        var cam = fpc.playerCam!;
        var shaker = cam.GetComponent<CameraShake>()!;
        // The blast below sits on an unrelated object and can reach this camera only because its
        // shaker is the shared one.
        Assert.Same(shaker, CameraShake.Shared);
        var rest = cam.Transform.LocalPosition;
        var look = cam.Transform.LocalRotation;

        new SceneObject("Blast").AddComponent<CameraShakerCalling>().ShakeCameraInstance();
        var moved = 0f;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            moved = MathF.Max(moved, Vector3.Distance(cam.Transform.LocalPosition, rest));
            // The player stands still, so the whole distance from rest must be the shake's own
            // offset; anything else would build up frame by frame.
            Assert.True(Vector3.Distance(shaker.PositionOffset, cam.Transform.LocalPosition - rest) < 1e-5f);
        }

        Assert.True(moved > 0.01f);
        // With the 0.5 s already run this passes the 0.7 s the shake lasts, so position and offset
        // must be back exactly.
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        Assert.Equal(rest, cam.Transform.LocalPosition);
        // A dot product this close to 1 means the same rotation; a small tolerance is needed as
        // the look is recomputed.
        Assert.True(Quaternion.Dot(look, cam.Transform.LocalRotation) > 0.999999f);
    }

    [Fact]
    public void A_kick_without_a_curve_fails_the_set_up_and_leaves_the_controller_inert()
    {
        var host = PlayerWorld.Start();
        PlayerWorld.Ground();
        // Built directly, with no frame run yet, so the curve can be taken away before the
        // controller sets itself up.
        var player = PlayerBuilder.Create(new Vector3(0f, 3f, 0f), 0f, PlayerClips.None, new Dictionary<string, Engine.Physics.PhysicMaterial>());
        var fpc = player.GetComponent<FirstPersonController>()!;
        fpc.m_FovKick.IncreaseCurve = null;
        host.Input.Hold("Vertical", 1f);
        host.Input.HoldMouseDelta(new Vector2(3f, 0f));
        host.RunSeconds(1f);

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("FOVKick Increase curve is null, please define the curve for the field of view kicks", StringComparison.Ordinal));
        Assert.False(fpc.IsSetUp);
        // Still hanging 3 m up and facing the same way despite held input: after the failed set-up
        // neither gravity, movement nor look is applied.
        Assert.Equal(new Vector3(0f, 3f, 0f), player.Transform.Position);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
    }
}
