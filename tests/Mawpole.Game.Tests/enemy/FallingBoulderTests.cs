/*
 * Drives the boulder group through the event bus: OnFallingBoulders must swap its two children and
 * play the crash, and a repeat must do nothing. The checks follow Trigger with no frame between,
 * so the swap and the sound have to happen inside that call.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.Tests.enemy;

public class FallingBoulderTests
{
    [Fact]
    public void When_the_boulders_fall_the_second_look_goes_the_first_comes_with_the_crash_and_only_once()
    {
        var host = TestGame.Empty();
        var bus = new SceneObject("EventsManager").AddComponent<EventsManager>();
        var group = new SceneObject("Boulders");
        var fallen = new SceneObject("Fallen", group);
        var standing = new SceneObject("Standing", group);
        // Hidden before the component is added, so the group begins with only the standing stones
        // showing.
        fallen.SetActive(false);
        var source = group.AddComponent<AudioSource>();
        var crash = new AudioClip("Boulders", new float[AudioMixer.DefaultSampleRate * 3]);
        group.AddComponent<FallingBoulder>().boulderClip = crash;
        host.RunFrames(3);
        Assert.False(fallen.ActiveSelf);
        Assert.True(standing.ActiveSelf);
        Assert.False(source.isPlaying);

        bus.Trigger(EventType.OnFallingBoulders);
        Assert.True(fallen.ActiveSelf);
        Assert.False(standing.ActiveSelf);
        Assert.True(source.isPlaying);
        Assert.Same(crash, source.clip);

        // A second trigger is refused by the bus; the stones stay down and nothing sounds again.
        host.RunSeconds(4f);
        Assert.False(source.isPlaying);
        // Switched back on by hand, so that a second swap would show. The 3 s crash has also run
        // out by now, so a replay would show too.
        standing.SetActive(true);
        bus.Trigger(EventType.OnFallingBoulders);
        Assert.True(standing.ActiveSelf);
        Assert.False(source.isPlaying);
        Assert.True(Log.Contains("OnFallingBoulders : EventType is not found!"));
    }
}
