/*
 * Pins down how the event bus delivers: an event goes out once, to its subscribers in the order
 * they joined, and is marked as triggered only after they have run. Later triggers and unknown
 * events end in a logged error instead of an exception. Most tests take a fresh bus from the
 * helper; the last two keep the host as well, because destroying an object or reloading a scene is
 * checked after running a frame.
 */
using Mawpole.Engine.Core;
using Mawpole.Game.core;

namespace Mawpole.Game.Tests.core;

public class EventsManagerTests
{
    /// <summary>
    /// Starts an empty game before adding the component, which also makes the new bus the shared
    /// instance.
    /// </summary>
    private static EventsManager NewBus()
    {
        TestGame.Empty();
        return new SceneObject("bus").AddComponent<EventsManager>();
    }

    [Fact]
    public void The_bus_holds_one_record_per_event_in_value_order()
    {
        var bus = NewBus();
        Assert.Same(bus, EventsManager.Instance);
        // Record order matters because a record can then be looked up by the event's number, as a
        // later test does.
        Assert.Equal(Enum.GetValues<EventType>(), bus.eventData.Select(e => e.eventType));
        Assert.All(bus.eventData, e => Assert.False(e.isTriggered));
    }

    [Fact]
    public void A_second_trigger_calls_nobody_and_reports_by_name()
    {
        var bus = NewBus();
        var calls = 0;
        bus.Subscribe(EventType.OnCarvanBlast, () => calls++);
        bus.Trigger(EventType.OnCarvanBlast);
        bus.Trigger(EventType.OnCarvanBlast);
        Assert.Equal(1, calls);
        // An event already delivered is reported with the same "not found" text as one without a
        // record, and exactly one error is expected.
        Assert.Equal(["OnCarvanBlast : EventType is not found!"], Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void Subscribers_see_the_event_undelivered_while_they_run()
    {
        var bus = NewBus();
        // Starts as null so that a callback that never ran fails the check below, instead of
        // passing as false.
        bool? during = null;
        bus.Subscribe(EventType.OnFemaleGettingKilled, () => during = bus.isEventTriggered(EventType.OnFemaleGettingKilled));
        bus.Trigger(EventType.OnFemaleGettingKilled);
        Assert.False(during);
        Assert.True(bus.isEventTriggered(EventType.OnFemaleGettingKilled));
    }

    [Fact]
    public void The_same_callback_twice_is_called_twice_in_subscription_order()
    {
        var bus = NewBus();
        var order = new List<string>();
        // Kept in a variable so that the very same delegate is subscribed twice; the bus must not
        // merge the two.
        Action a = () => order.Add("a");
        bus.Subscribe(EventType.OnGamePlayStart, a);
        bus.Subscribe(EventType.OnGamePlayStart, () => order.Add("b"));
        bus.Subscribe(EventType.OnGamePlayStart, a);
        bus.Trigger(EventType.OnGamePlayStart);
        Assert.Equal(["a", "b", "a"], order);
    }

    [Fact]
    public void Subscribing_after_delivery_stores_the_callback_and_never_calls_it()
    {
        var bus = NewBus();
        // Triggering with no subscribers still marks the event as delivered, which is what shuts
        // out the callback added next.
        bus.Trigger(EventType.OnFallingBoulders);
        var called = false;
        bus.Subscribe(EventType.OnFallingBoulders, () => called = true);
        bus.Trigger(EventType.OnFallingBoulders);
        Assert.False(called);
        // The expected 2 is the stored count plus one, so the list holds just the late callback.
        Assert.Equal(2, bus.eventData[(int)EventType.OnFallingBoulders].myEvent.Count + 1);
    }

    [Theory]
    [InlineData(EventType.OnGetCaught, false, 0)]
    [InlineData((EventType)42, false, 1)]
    public void Asking_about_an_event_reports_only_when_it_has_no_record(EventType type, bool expected, int errors)
    {
        var bus = NewBus();
        Assert.Equal(expected, bus.isEventTriggered(type));
        Assert.Equal(errors, Log.Count(LogLevel.Error));
        if (errors > 0)
        {
            Assert.True(Log.Contains("42 : EventType is not found!", LogLevel.Error));
        }
    }

    [Fact]
    public void Destroying_the_bus_drops_subscribers_but_keeps_flags()
    {
        var host = TestGame.Empty();
        var bus = new SceneObject("bus").AddComponent<EventsManager>();
        bus.Subscribe(EventType.OnGamePlayStart, () => { });
        bus.Trigger(EventType.OnGamePlayStart);
        SceneObject.Destroy(bus.SceneObject);
        // The frame lets the destruction take effect. The local reference still reaches the
        // records afterwards, so the emptied lists and the surviving flag can be read.
        host.RunFrame();
        Assert.Null(EventsManager.Instance);
        Assert.All(bus.eventData, e => Assert.Empty(e.myEvent));
        Assert.True(bus.eventData[0].isTriggered);
    }

    [Fact]
    public void A_restarted_gameplay_scene_brings_a_fresh_bus()
    {
        var host = TestGame.Start(Mawpole.Game.scenes.SceneNames.GamePlay);
        EventsManager.Instance!.Trigger(EventType.OnGamePlayStart);
        SceneManager.LoadScene(Mawpole.Game.scenes.SceneNames.GamePlay);
        host.RunFrame();
        Assert.False(EventsManager.Instance!.isEventTriggered(EventType.OnGamePlayStart));
    }
}
