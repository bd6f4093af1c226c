/*
 * Walks character controllers through trigger volumes and checks what a TriggerEvents volume does
 * when entered: raise an event on the bus, run its OnEnter callbacks and show a message. Start
 * builds the ground, the event bus and the subtitles; Volume places a trigger ahead, and then a
 * player driven by held input or a Walker crosses it under real physics. The volume acts on the
 * tag it is set to and then deactivates itself, so the tests look at both its effects and whether
 * it is still armed.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.core;

public class TriggerEventsTests
{
    /// <summary>Something else that walks the trail: a capsule pushed along +Z or −Z.</summary>
    private sealed class Walker : Component
    {
        public float Speed;

        /// <summary>
        /// The constant 1 m/s downward keeps the capsule on the ground, and fixedDeltaTime turns
        /// metres per second into the distance of one physics step.
        /// </summary>
        protected override void FixedUpdate() =>
            GetComponent<CharacterController>()!.Move(new Vector3(0f, -1f, Speed) * Time.fixedDeltaTime);
    }

    private sealed record World(HeadlessHost Host, EventsManager Bus, SubtitlesManager Subtitles);

    private static World Start()
    {
        var host = PlayerWorld.Start();
        var bus = new SceneObject("EventsManager").AddComponent<EventsManager>();
        var subs = SubtitlesUi.Place(SceneManager.Active);
        PlayerWorld.Ground();
        return new World(host, bus, subs);
    }

    /// <summary>
    /// The default tag is one the volume does not answer to; pass another to make the walker count.
    /// It stands still until Speed is set.
    /// </summary>
    private static Walker Stranger(float x, float z, string tag = "Untagged")
    {
        var o = SceneObject.Create("Stranger", new Vector3(x, PlayerWorld.StandY(), z));
        o.Tag = tag;
        var cc = o.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.35f;
        cc.skinWidth = 0.05f;
        return o.AddComponent<Walker>();
    }

    /// <summary>
    /// With the default z the box lies 5 m ahead of someone starting at z = 0 and walking along +Z.
    /// </summary>
    private static TriggerEvents Volume(string name = "Volume", float z = 5f) =>
        TriggerVolumesBuilder.Create(name, new Vector3(0f, 1f, z), new Vector3(8f, 3f, 2f));

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Fires_once_for_the_tagged_object_only(bool triggerEvent, bool callMessage)
    {
        var w = Start();
        // The event and both callbacks write to one list, so it proves their order as well as
        // their number: event first, then the callbacks as they were added.
        var order = new List<string>();
        w.Bus.Subscribe(EventType.OnFallingBoulders, () => order.Add("event"));
        var volume = Volume();
        volume.triggerEvent = triggerEvent;
        volume.eType = EventType.OnFallingBoulders;
        volume.OnEnter.Add(() => order.Add("first"));
        volume.OnEnter.Add(() => order.Add("second"));
        volume.messageEvent = new MessageEvent { callMessage = callMessage, message = "Did something just move?" };

        // Someone else crosses first: the volume stays armed.
        var stranger = Stranger(2f, 0f);
        // 4 m/s for 3 s is about 12 m, well through the volume at z = 5.
        stranger.Speed = 4f;
        w.Host.RunSeconds(3f);
        Assert.True(stranger.Transform.Position.Z > 8f);
        Assert.False(volume.isTriggered);
        Assert.True(volume.SceneObject.ActiveSelf);
        Assert.Empty(order);

        // The player takes the lane at x = -2, clear of the stranger's at x = 2.
        var player = PlayerWorld.Player(w.Host, at: new Vector3(-2f, PlayerWorld.StandY(), 0f));
        w.Host.Input.Hold("Vertical", 1f);
        w.Host.RunSeconds(3f);
        Assert.True(player.Transform.Position.Z > 8f);
        Assert.True(volume.isTriggered);
        Assert.False(volume.SceneObject.ActiveSelf);
        string[] expected = triggerEvent ? ["event", "first", "second"] : ["first", "second"];
        Assert.Equal(expected, order);
        Assert.Equal(triggerEvent, w.Bus.isEventTriggered(EventType.OnFallingBoulders));
        // Comparing two booleans covers both cases: the text must be there when callMessage is set
        // and must not be there otherwise.
        Assert.Equal(callMessage, w.Subtitles.textPopup.text == "Did something just move?");

        // Back through and in again: it is spent.
        w.Host.Input.Hold("Vertical", -1f);
        w.Host.RunSeconds(3f);
        w.Host.Input.Hold("Vertical", 1f);
        w.Host.RunSeconds(3f);
        Assert.Equal(expected, order);
    }

    [Fact]
    public void A_thought_with_the_default_times_shows_at_the_next_frame_holds_3_s_and_fades_over_2_s()
    {
        var w = Start();
        var volume = Volume();
        volume.messageEvent = new MessageEvent { callMessage = true, message = "It's so quiet." };
        var player = PlayerWorld.Player(w.Host, at: new Vector3(0f, PlayerWorld.StandY(), 2f));
        w.Host.Input.Hold("Vertical", 1f);
        // Stops on the frame in which the volume fires, so the subtitle can be checked both before
        // and after the next frame.
        Assert.True(w.Host.RunUntil(() => volume.isTriggered, 3f));
        var fired = Time.time;
        Assert.Equal(0f, w.Subtitles.subtitleGroup.alpha);

        w.Host.RunFrame();
        Assert.Equal(1f, w.Subtitles.subtitleGroup.alpha);
        Assert.Equal("It's so quiet.", w.Subtitles.textPopup.text);
        Assert.True(w.Host.RunUntil(() => w.Subtitles.subtitleGroup.alpha < 1f, 10f));
        // The extra 0.1 s allows for the frame on which the text appears and the one on which the
        // change is noticed.
        Assert.InRange(Time.time - fired, 3f, 3.1f);
        Assert.True(w.Host.RunUntil(() => w.Subtitles.subtitleGroup.alpha == 0f, 10f));
        // Three seconds of hold and two of fade make five from the moment of firing.
        Assert.InRange(Time.time - fired, 5f, 5.1f);
        Assert.True(player.IsAlive);
    }

    [Fact]
    public void A_second_volume_for_a_spent_event_is_refused_by_the_bus_and_still_speaks()
    {
        var w = Start();
        var calls = 0;
        w.Bus.Subscribe(EventType.OnGetCaught, () => calls++);
        var first = Volume("First", 4f);
        var second = Volume("Second", 8f);
        foreach (var v in new[] { first, second })
        {
            v.triggerEvent = true;
            v.eType = EventType.OnGetCaught;
            // Each volume speaks its own name, so the text left on screen tells which one spoke
            // last.
            v.messageEvent = new MessageEvent { callMessage = true, message = v.Name };
        }

        PlayerWorld.Player(w.Host, at: new Vector3(0f, PlayerWorld.StandY(), 0f));
        // Cleared so that the count below covers just this walk.
        Log.Clear();
        w.Host.Input.Hold("Vertical", 1f);
        w.Host.RunSeconds(4f);

        // The first volume uses up the event. The bus answers the second with a log line and does
        // not call the subscriber again, yet the second volume still deactivates and shows its
        // message.
        Assert.Equal(1, calls);
        Assert.Equal(1, Log.CountOf("OnGetCaught : EventType is not found!"));
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal("Second", w.Subtitles.textPopup.text);
    }

    [Fact]
    public void A_volume_tagged_for_something_else_ignores_the_player()
    {
        var w = Start();
        var calls = 0;
        var volume = Volume();
        volume.tagToCompare = "Enemy";
        volume.OnEnter.Add(() => calls++);
        PlayerWorld.Player(w.Host, at: new Vector3(0f, PlayerWorld.StandY(), 0f));
        w.Host.Input.Hold("Vertical", 1f);
        w.Host.RunSeconds(3f);
        Assert.Equal(0, calls);
        Assert.True(volume.SceneObject.ActiveSelf);

        // Sending the right tag through the same volume shows that the player was ignored for the
        // tag and not because the volume was dead.
        Stranger(0f, 0f, "Enemy").Speed = 4f;
        w.Host.RunSeconds(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_callback_leaves_the_rest_of_the_volume_working()
    {
        var w = Start();
        var calls = new List<int>();
        var volume = Volume();
        // The failing callback is added first, so the one after it and the message prove that the
        // exception did not end the volume's work. It has to surface as an error in the log
        // instead.
        volume.OnEnter.Add(() => throw new InvalidOperationException("no boulders here"));
        volume.OnEnter.Add(() => calls.Add(2));
        volume.messageEvent = new MessageEvent { callMessage = true, message = "Rocks?" };
        PlayerWorld.Player(w.Host, at: new Vector3(0f, PlayerWorld.StandY(), 0f));
        w.Host.Input.Hold("Vertical", 1f);
        w.Host.RunSeconds(3f);
        Assert.Equal([2], calls);
        Assert.False(volume.SceneObject.ActiveSelf);
        Assert.Equal("Rocks?", w.Subtitles.textPopup.text);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no boulders here", StringComparison.Ordinal));
    }
}
