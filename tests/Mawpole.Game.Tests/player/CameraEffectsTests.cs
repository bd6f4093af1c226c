/*
 * Checks the camera motions one at a time, without a player: the head bob, the landing dip, the
 * field-of-view kick and the shake call. The bob is stepped by direct calls, while the dip and the
 * kick are routines started on some component and moved on by running frames of the headless host.
 * Most timing tests set the frame time to 0.02 s, so that a count of frames turns straight into
 * seconds. The kick tests stop one routine before starting its opposite when the first is still
 * under way, since both write the same field of view.
 */
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Rendering;
using Mawpole.Game.player;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.player;

public class CameraEffectsTests
{
    /// <summary>
    /// The camera hangs under a body so that its local position is an offset from a parent, which
    /// is what the bob starts from.
    /// </summary>
    private static Camera NewCamera(Vector3 localPosition, float fov = 60f)
    {
        var body = new SceneObject("Body");
        var cam = new SceneObject("Eyes", body).AddComponent<Camera>();
        cam.Transform.LocalPosition = localPosition;
        cam.fieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(1.5f, 7f)]
    [InlineData(3.5f, 7f)]
    [InlineData(3.5f, 13f)]
    [InlineData(0.8f, 2.5f)]
    public void Head_bob_completes_a_cycle_after_twice_its_interval_and_stays_within_range(float interval, float speed)
    {
        TestGame.Empty();
        var start = new Vector3(0.1f, 0.7f, 0f);
        var bob = new CurveControlledBob();
        bob.Setup(NewCamera(start), interval);

        // Whole steps only: the travel per call is speed × step, so pick a count that lands on 2 intervals.
        var perCall = speed * Time.fixedDeltaTime;
        // For interval 1.5 and speed 7 a call travels 0.14, so 3 / 0.14 rounds to 21 calls and
        // 2.94 travelled, a cycle of 1.96. For interval 0.8 and speed 2.5 it is 32 calls and 2 to
        // within rounding.
        var calls = (int)MathF.Round(2f * interval / perCall);
        var travel = 0f;
        float maxX = float.MinValue, minX = float.MaxValue, maxY = float.MinValue, minY = float.MaxValue;
        var halfwayX = 0f;
        for (var i = 0; i < calls; i++)
        {
            var p = bob.DoHeadBob(speed);
            Assert.Equal(0f, p.Z);
            maxX = MathF.Max(maxX, p.X - start.X);
            minX = MathF.Min(minX, p.X - start.X);
            maxY = MathF.Max(maxY, p.Y - start.Y);
            minY = MathF.Min(minY, p.Y - start.Y);
            // Travel is added after the sample, so this picks the call nearest to half an
            // interval, a quarter of the two-unit curve, where the sideways sway should be at its
            // positive peak.
            if (MathF.Abs(travel - (0.5f * interval)) < perCall / 2f)
            {
                halfwayX = p.X - start.X;
            }

            travel += perCall;
        }

        // Back where it began: on the curve (modulo its 2 units) and on the camera.
        var cycle = calls * perCall / interval;
        // The position wraps at 2, so 1.9999 and 0.0001 are neighbours; taking the shorter way
        // round keeps a rounding error at the wrap from failing the test.
        var diff = MathF.Abs((cycle % 2f) - bob.CyclePositionX);
        Assert.True(MathF.Min(diff, 2f - diff) < 1e-3f, $"cycle at {bob.CyclePositionX}, expected {cycle % 2f}");
        // Speed 0 adds no travel, so this reads the curve where the last call left it. The end may
        // be off by part of a step, hence the 0.02 of slack.
        var end = bob.DoHeadBob(0f);
        Assert.InRange(end.X - start.X, -0.02f, 0.02f);
        Assert.InRange(end.Y - start.Y, -0.02f, 0.02f);
        // Whole steps can pass either side of the peak, so the low bound is 0.3 rather than the
        // full 0.33.
        Assert.InRange(maxX, 0.3f, 0.33f + 1e-5f);
        Assert.InRange(-minX, 0.3f, 0.33f + 1e-5f);
        Assert.InRange(maxY, 0.3f, 0.33f + 1e-5f);
        Assert.InRange(-minY, 0.3f, 0.33f + 1e-5f);
        Assert.InRange(halfwayX, 0.3f, 0.33f + 1e-5f);
    }

    [Fact]
    public void Vertical_bob_runs_at_its_ratio_and_wraps_at_the_curve_length()
    {
        TestGame.Empty();
        var bob = new CurveControlledBob { VerticaltoHorizontalRatio = 2f };
        // With an interval of 1, travel and curve units are the same number.
        bob.Setup(NewCamera(Vector3.Zero), 1f);
        for (var i = 0; i < 75; i++)
        {
            bob.DoHeadBob(1f);
        }

        // 75 steps of 0.02 is 1.5 units across and 3 units up and down, wrapped once at 2.
        Assert.Equal(1.5f, bob.CyclePositionX, 3);
        Assert.Equal(1f, bob.CyclePositionY, 3);
    }

    [Fact]
    public void Landing_dip_goes_down_and_back_over_two_halves_by_physics_steps()
    {
        var host = TestGame.Empty();
        // One frame is then one physics step, so index n of the list below holds the offset after
        // n steps.
        host.FrameTime = 0.02f;
        var dip = new LerpControlledBob { BobDuration = 0.1f, BobAmount = 0.1f };
        // The component only serves to run the routine; its shake is not used here.
        var owner = new SceneObject("Owner").AddComponent<CameraShakerCalling>();
        owner.StartRoutine(dip.DoBobCycle());
        var seen = new List<float> { dip.Offset() };
        for (var i = 0; i < 12; i++)
        {
            host.RunFrame();
            seen.Add(dip.Offset());
        }

        // Down by 0.02 a step to the full 0.1 after 0.1 s, back up over the next 0.1 s, then at rest.
        Assert.Equal(0f, seen[0]);
        Assert.Equal(0.02f, seen[1], 3);
        Assert.Equal(0.1f, seen.Max(), 3);
        // Five steps of 0.02 reach 0.1, so the peak belongs at index 5, with one step allowed
        // either way.
        Assert.InRange(seen.IndexOf(seen.Max()), 4, 6);
        Assert.All(seen, o => Assert.InRange(o, 0f, 0.1f + 1e-5f));
        // Three steps after a peak at index 5 about 0.04 should be left, which shows a gradual
        // return and not a jump to zero.
        Assert.True(seen[8] > 0.01f);
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void Landing_dip_stopped_midway_keeps_its_offset()
    {
        var host = TestGame.Empty();
        host.FrameTime = 0.02f;
        var dip = new LerpControlledBob { BobDuration = 0.2f, BobAmount = 0.1f };
        var owner = new SceneObject("Owner").AddComponent<CameraShakerCalling>();
        owner.StartRoutine(dip.DoBobCycle());
        // 0.1 s of a 0.2 s half, so the dip is still on its way down when it is stopped.
        host.RunFrames(5);
        var held = dip.Offset();
        owner.StopAllRoutines();
        host.RunFrames(20);
        Assert.True(held > 0.01f);
        // Stopping the routine must not reset the offset; it stays exactly as last written,
        // however many frames follow.
        Assert.Equal(held, dip.Offset());
    }

    [Fact]
    public void A_kick_cut_off_halfway_turns_back_from_where_it_reached()
    {
        var host = TestGame.Empty();
        host.FrameTime = 0.02f;
        var cam = NewCamera(Vector3.Zero, 60f);
        var kick = new FOVKick { FOVIncrease = 4f, IncreaseCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        kick.Setup(cam);
        Assert.Equal(60f, kick.originalFov);

        cam.StartRoutine(kick.FOVKickUp());
        host.RunFrames(25);
        var reached = cam.fieldOfView;
        // 25 frames are 0.5 s, half of the one-second rise on a linear curve: 60 + 4 × 0.5 = 62.
        Assert.Equal(62f, reached, 1);

        // Left running, the upward routine would go on writing the field of view against the
        // downward one.
        cam.StopAllRoutines();
        cam.StartRoutine(kick.FOVKickDown());
        Assert.Equal(reached, cam.fieldOfView, 1);
        host.RunFrame();
        Assert.InRange(cam.fieldOfView, reached - 0.2f, reached);

        // The way back from halfway takes the 0.5 s already spent, not a full second. After 0.4 s
        // a tenth of the kick is left, 60.4 degrees; ten more frames end it.
        host.RunFrames(20);
        Assert.InRange(cam.fieldOfView, 60f, 60.5f);
        host.RunFrames(10);
        // Compared without tolerance: the kick must restore the starting value itself, or repeated
        // kicks would let the view drift.
        Assert.Equal(60f, cam.fieldOfView);
    }

    [Fact]
    public void A_full_kick_tops_out_and_a_reversed_one_never_jumps_to_the_top()
    {
        var host = TestGame.Empty();
        host.FrameTime = 0.02f;
        var cam = NewCamera(Vector3.Zero, 60f);
        var kick = new FOVKick { FOVIncrease = 3f, IncreaseCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f) };
        kick.Setup(cam);
        cam.StartRoutine(kick.FOVKickUp());
        var highest = 0f;
        // 1.2 s, a little longer than the rise, so the top is surely reached.
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            highest = MathF.Max(highest, cam.fieldOfView);
        }

        Assert.Equal(63f, highest, 1);

        // Down for a third of the way, then up again: it climbs from where it was.
        cam.StartRoutine(kick.FOVKickDown());
        // 0.3 s down from the top leaves curve time 0.7; a smoothstep ease gives 0.784 there, so
        // about 62.35 degrees.
        host.RunFrames(15);
        var partWay = cam.fieldOfView;
        cam.StopAllRoutines();
        cam.StartRoutine(kick.FOVKickUp());
        Assert.True(partWay < 62.6f);
        // Read before a frame has run: the restart must take up the partial value and stay clear
        // of the full 63.
        Assert.InRange(cam.fieldOfView, partWay, 62.8f);
    }

    /// <summary>
    /// The last row lacks both and expects the camera's message, so the camera is checked before
    /// the curve.
    /// </summary>
    [Theory]
    [InlineData(false, true, "FOVKick camera is null, please supply the camera to the constructor")]
    [InlineData(true, false, "FOVKick Increase curve is null, please define the curve for the field of view kicks")]
    [InlineData(false, false, "FOVKick camera is null, please supply the camera to the constructor")]
    public void Kick_set_up_refuses_a_missing_camera_or_curve(bool withCamera, bool withCurve, string message)
    {
        TestGame.Empty();
        var kick = new FOVKick { IncreaseCurve = withCurve ? AnimationCurve.Linear(0f, 0f, 1f, 1f) : null };
        var ex = Assert.Throws<InvalidOperationException>(() => kick.Setup(withCamera ? NewCamera(Vector3.Zero) : null));
        Assert.Equal(message, ex.Message);
        // The second row hands over a usable camera, so this also holds that a failed set-up
        // stores nothing.
        Assert.Null(kick.Camera);
    }

    [Fact]
    public void Unauthored_shake_call_shakes_with_magnitude_1_roughness_1_in_02_out_05()
    {
        var host = TestGame.Empty();
        var cam = NewCamera(Vector3.Zero);
        cam.SceneObject.AddComponent<CameraShake>();
        var caller = new SceneObject("Rifle").AddComponent<CameraShakerCalling>();
        host.RunFrame();

        var shake = caller.ShakeCameraInstance();
        Assert.NotNull(shake);
        Assert.Equal(1f, shake.Magnitude);
        Assert.Equal(1f, shake.Roughness);
        Assert.Equal(new Vector3(0.15f), shake.PositionInfluence);
        Assert.Equal(Vector3.One, shake.RotationInfluence);

        // 60 frames a second: built up after 0.2 s, gone after 0.7 s.
        host.RunFrames(11);
        Assert.Equal(CameraShakePhase.Rising, shake.Phase);
        host.RunFrames(2);
        Assert.Equal(CameraShakePhase.Falling, shake.Phase);
        host.RunFrames(27);
        Assert.False(shake.IsFinished);
        host.RunFrames(5);
        Assert.True(shake.IsFinished);
    }

    [Fact]
    public void Shake_call_without_a_camera_shaker_does_nothing()
    {
        var host = TestGame.Empty();
        var caller = new SceneObject("Rifle").AddComponent<CameraShakerCalling>();
        host.RunFrame();
        // The caller gets null, not an exception, so code that uses the returned shake has to
        // allow for it.
        Assert.Null(caller.ShakeCameraInstance());
    }
}
