using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Animation;

public class LegacyAnimationTests
{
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
        var blow = new AnimationClip("Blow");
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
        host.RunSeconds(1f);
        Assert.False(anim.IsPlaying); // nothing plays by itself

        Assert.True(anim.Play());
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlayingClip("Blow"));
        host.RunSeconds(0.5f);
        Assert.InRange(leaf.Transform.LocalEulerAngles.Y, 39f, 41f);
        Assert.Equal(0, door.Breaks);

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
        Assert.Equal(0.5f, anim["Blow"]!.Time, 3);
        host.RunSeconds(1f);
        Assert.Equal(1, door.Breaks);
        anim.Play("Blow");
        host.RunSeconds(1f);
        Assert.Equal(2, door.Breaks);
        Assert.False(anim.Play("Open"));
        Assert.True(Log.Contains("Animation on \"Door\": no clip \"Open\""));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 3.45f, 3, 36f)]       // 3.45 s of a 1 s loop: the event at 0.7 crossed three times; 0.45 s in
    [InlineData(WrapMode.PingPong, 2.5f, 2, 40f)]    // there and back crosses 0.7 twice; 2.5 s reads as 0.5 s
    [InlineData(WrapMode.ClampForever, 3f, 1, 80f)]
    public void Wrap_modes_repeat_or_hold(WrapMode mode, float seconds, int breaks, float angle)
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var (anim, door, leaf) = BuildDoor();
        anim.WrapMode = mode;
        anim.Play();
        host.RunSeconds(seconds);
        Assert.Equal(breaks, door.Breaks);
        Assert.True(anim.IsPlaying);
        Assert.Equal(angle, leaf.Transform.LocalEulerAngles.Y, 1);
    }
}
