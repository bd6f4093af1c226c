/*
 * Checks how mouse movement turns the player: yaw goes to the body and pitch to the eyes. Each
 * test makes the two objects, calls Init on them, feeds in mouse movement, and then calls
 * LookRotation after each host frame, since nothing else here applies the look. Pitch and Yaw turn
 * the resulting rotations back into degrees to compare.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.player;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.player;

public class MouseLookTests
{
    /// <summary>Signed pitch of a rotation about X, degrees (positive looks down).</summary>
    internal static float Pitch(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        // Rounding can push Y just past 1, where Asin gives NaN, hence the clamp. A forward vector
        // tilted up has a positive Y, so the sign is flipped to make looking up negative.
        return -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Signed heading in degrees: 0 along +Z, 90 along +X.
    /// </summary>
    internal static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(10f, -90f)]
    [InlineData(-10f, 90f)]
    [InlineData(47f, -90f)]
    [InlineData(-3.3f, 90f)]
    public void Pitch_is_held_within_straight_up_and_straight_down(float mouseY, float limit)
    {
        var host = TestGame.Empty();
        var body = new SceneObject("Body");
        var eyes = new SceneObject("Eyes", body);
        var look = new MouseLook();
        look.Init(body.Transform, eyes.Transform);
        host.Input.HoldMouseDelta(new Vector2(0f, mouseY));
        var extreme = 0f;
        // At two degrees a unit, 10 units reach 80 after four frames and would pass 90 on the
        // fifth; 47 units would pass it in one.
        for (var i = 0; i < 200; i++)
        {
            host.RunFrame();
            look.LookRotation(body.Transform, eyes.Transform);
            var pitch = Pitch(eyes.Transform.LocalRotation);
            Assert.InRange(pitch, -90.01f, 90.01f);
            // Keeps the pitch farthest from level, with its sign.
            extreme = MathF.Abs(pitch) > MathF.Abs(extreme) ? pitch : extreme;
        }

        // Mouse up (positive) looks up, which is a negative pitch.
        Assert.Equal(limit, extreme, 1);
        Assert.Equal(0f, Yaw(body.Transform.LocalRotation), 3);

        // And it comes straight back from the limit, with no dead travel to unwind.
        host.Input.HoldMouseDelta(new Vector2(0f, -mouseY / MathF.Abs(mouseY)));
        host.RunFrame();
        look.LookRotation(body.Transform, eyes.Transform);
        // One unit back moves two degrees off the limit: from -90 to -88, or from 90 to 88. Travel
        // stored up beyond the limit would leave the pitch stuck there.
        Assert.Equal(limit + (2f * MathF.Sign(limit) * -1f), Pitch(eyes.Transform.LocalRotation), 1);
    }

    [Theory]
    [InlineData(2f, 2f, 5f, 3f)]
    [InlineData(1.5f, 1.5f, -4f, 2f)]
    [InlineData(0.5f, 3f, 1f, -1f)]
    public void Each_unit_of_mouse_turns_by_its_sensitivity_with_no_time_factor(float xs, float ys, float dx, float dy)
    {
        var host = TestGame.Empty();
        var body = new SceneObject("Body");
        var eyes = new SceneObject("Eyes", body);
        var look = new MouseLook { XSensitivity = xs, YSensitivity = ys };
        look.Init(body.Transform, eyes.Transform);
        host.Input.MoveMouse(new Vector2(dx, dy));
        // A frame time of 0.05 would shrink the turn if it were multiplied in. The first case must
        // give the full 5 * 2 = 10 degrees of yaw and -3 * 2 = -6 of pitch.
        host.FrameTime = 0.05f;
        host.RunFrame();
        look.LookRotation(body.Transform, eyes.Transform);
        Assert.Equal(dx * xs, Yaw(body.Transform.LocalRotation), 3);
        Assert.Equal(-dy * ys, Pitch(eyes.Transform.LocalRotation), 3);
        Assert.Equal(0f, Yaw(eyes.Transform.LocalRotation), 3);
    }

    [Fact]
    public void Smoothing_eases_towards_the_target()
    {
        var host = TestGame.Empty();
        var body = new SceneObject("Body");
        var eyes = new SceneObject("Eyes", body);
        var look = new MouseLook { smooth = true, smoothTime = 5f };
        look.Init(body.Transform, eyes.Transform);
        host.Input.MoveMouse(new Vector2(10f, 0f));
        host.FrameTime = 0.02f;
        host.RunFrame();
        look.LookRotation(body.Transform, eyes.Transform);
        var first = Yaw(body.Transform.LocalRotation);
        // The target is 10 * 2 = 20 degrees, and one frame covers 5 * 0.02 = 0.1 of the way, so 2.
        Assert.Equal(2f, first, 1);
        // The mouse moved once, so these frames add no turn and just close the gap to 20.
        for (var i = 0; i < 100; i++)
        {
            host.RunFrame();
            look.LookRotation(body.Transform, eyes.Transform);
        }

        Assert.Equal(20f, Yaw(body.Transform.LocalRotation), 1);
    }
}
