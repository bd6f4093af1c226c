/*
 * Covers the simpler animation component that plays clips directly, without a state graph:
 * starting and stopping, restarting, wrap modes, and sampling at a chosen time. Most tests use
 * BuildDoor, whose leaf turns at a steady rate, so an angle tells the time reached, and whose
 * single event is counted by the Door component. The last test leaves the frame loop out, sets the
 * clip's time by hand and compares the pose with the curves themselves.
 */
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>
    /// Sits on the object that carries the animation, and counts how often the clip's event
    /// arrives.
    /// </summary>
    private sealed class Door : Component
    {
        public int Breaks;

        public void BreakTheDoor() => Breaks++;
    }

    /// <summary>A door that swings 80 degrees over a second and breaks at 0.7 s.</summary>
    private static (Mawpole.Engine.Animation.Animation Anim, Door Door, SceneObject Leaf) BuildDoor()
    {
        var frame = new SceneObject("Door");
        var leaf = new SceneObject("Leaf", frame);
        var blow = new MotionClip("Blow");
        // Linear keys make the angle 80 times the time in seconds, so 0.5 s reads as 40 degrees.
        // Eased keys would break the angles the tests expect elsewhere.
        blow.SetRotationKeys("Leaf", [(0f, Vector3.Zero), (1f, new Vector3(0, 80, 0))], linear: true);
        blow.AddEvent(0.7f, "BreakTheDoor");
        var door = frame.AddComponent<Door>();
        var anim = frame.AddComponent<Mawpole.Engine.Animation.Animation>();
        anim.Clip = blow;
        return (anim, door, leaf);
    }

    [Fact]
    public void The_default_clip_plays_once_fires_its_event_once_and_holds_the_last_pose()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (anim, door, leaf) = BuildDoor();
        // A whole second passes without a call to Play, long enough for the event to fire if the
        // clip had started on its own.
        host.RunSeconds(1f);
        Assert.False(anim.IsPlaying); // nothing plays by itself

        Assert.True(anim.Play());
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlayingClip("Blow"));
        host.RunSeconds(0.5f);
        Assert.InRange(leaf.Transform.LocalEulerAngles.Y, 39f, 41f);
        Assert.Equal(0, door.Breaks);

        // In all 2.5 s have been played, well past the end at 1 s. The clip has stopped, but the
        // leaf must keep its last angle rather than swing back.
        host.RunSeconds(2f);
        Assert.Equal(1, door.Breaks);
        Assert.False(anim.IsPlaying);
        Assert.Equal(80f, leaf.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Playing_again_while_playing_goes_on_and_after_the_end_starts_over()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (anim, door, _) = BuildDoor();
        anim.Play("Blow");
        host.RunSeconds(0.5f);
        anim.Play("Blow");
        // The second Play left the time alone. A restart would have put it back to 0.
        Assert.Equal(0.5f, anim["Blow"]!.Time, 3);
        host.RunSeconds(1f);
        Assert.Equal(1, door.Breaks);
        // The clip has ended by now, so this Play starts from 0 and crosses 0.7 s again, which
        // makes the second break.
        anim.Play("Blow");
        host.RunSeconds(1f);
        Assert.Equal(2, door.Breaks);
        // An unknown clip is reported by the return value and a warning, not by an exception.
        Assert.False(anim.Play("Open"));
        Assert.True(Log.Contains("Animation on \"Door\": no clip \"Open\""));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 3.45f, 3, 36f)]       // 3.45 s of a 1 s loop: the event at 0.7 crossed three times; 0.45 s in
    [InlineData(WrapMode.PingPong, 2.5f, 2, 40f)]    // there and back crosses 0.7 twice; 2.5 s reads as 0.5 s
    [InlineData(WrapMode.Hold, 3f, 1, 80f)]
    public void Wrap_modes_repeat_or_hold(WrapMode mode, float seconds, int breaks, float angle)
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var (anim, door, leaf) = BuildDoor();
        anim.WrapMode = mode;
        anim.Play();
        host.RunSeconds(seconds);
        Assert.Equal(breaks, door.Breaks);
        // Hold also counts as playing long after the end, unlike the door's default clip, which
        // stops there.
        Assert.True(anim.IsPlaying);
        Assert.Equal(angle, leaf.Transform.LocalEulerAngles.Y, 1);
    }

    /// <summary>
    /// The times take in both ends, points between keys and one just short of the end, where a
    /// sampled pose is most likely to stray from the curve.
    /// </summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.013f)]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    [InlineData(1.29f)]
    [InlineData(1.3f)] // the end of a clip whose length is not a whole number of samples
    public void Poses_follow_the_keyed_curves_closely_and_pick_up_edits(float time)
    {
        TestWorld.Start();
        var root = new SceneObject("Lamp");
        var arm = new SceneObject("Arm", root);
        var clip = new MotionClip("Swing") { WrapMode = WrapMode.Clamp };
        clip.SetRotationKeys("Arm", [(0f, new Vector3(0, 0, -30)), (0.6f, new Vector3(10, 40, 30)), (1.3f, new Vector3(-5, 80, -10))]);
        clip.SetPositionKeys("Arm", [(0f, Vector3.Zero), (0.7f, new Vector3(1, 2, 3)), (1.3f, new Vector3(0, 1, 0))]);
        var anim = root.AddComponent<Mawpole.Engine.Animation.Animation>();
        anim.Clip = clip;
        anim.Play();
        // Setting the time and calling Sample writes the pose at once, with no frame run, so the
        // time is exactly the one asked for.
        anim["Swing"]!.Time = time;
        anim.Sample();

        // These read the clip's curves directly and give the reference pose. The animated one may
        // differ from it slightly, hence the tolerances below.
        Vector3 Euler(float t) => new(
            clip.GetCurve("Arm", TransformProperty.RotationX)!.Evaluate(t),
            clip.GetCurve("Arm", TransformProperty.RotationY)!.Evaluate(t),
            clip.GetCurve("Arm", TransformProperty.RotationZ)!.Evaluate(t));
        Vector3 Position(float t) => new(
            clip.GetCurve("Arm", TransformProperty.PositionX)!.Evaluate(t),
            clip.GetCurve("Arm", TransformProperty.PositionY)!.Evaluate(t),
            clip.GetCurve("Arm", TransformProperty.PositionZ)!.Evaluate(t));

        var expected = MathX.Euler(Euler(time));
        // The rotations are compared by where each one points the forward axis.
        Assert.True(MathX.Angle(Vector3.Transform(Vector3.UnitZ, expected), arm.Transform.Forward) < 0.2f);
        Assert.True(Vector3.Distance(Position(time), arm.Transform.LocalPosition) < 0.005f);

        var before = arm.Transform.LocalPosition.Y;
        var curve = clip.GetCurve("Arm", TransformProperty.PositionY)!;
        // Adding 10 to every value and keeping the tangents shifts the whole curve up without
        // changing its shape, so the pose must rise by exactly 10 at any time. Values remembered
        // from before the edit would leave it where it was.
        curve.Keys = [.. curve.Keys.Select(k => new CurveKey(k.Time, k.Value + 10f, k.InTangent, k.OutTangent))];
        anim.Sample();
        Assert.Equal(before + 10f, arm.Transform.LocalPosition.Y, 3);
    }
}
