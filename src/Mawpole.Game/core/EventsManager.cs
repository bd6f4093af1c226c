using Mawpole.Engine.Core;

namespace Mawpole.Game.core;

/// <summary>
/// The story's event bus: subscribers register for an event and are called once, in order, when
/// it is triggered. The newest bus takes <see cref="Instance"/>.
/// </summary>
public sealed class EventsManager : Component
{
    private static ref EventsManager? s_Instance => ref W.s_Instance;

    public static EventsManager? Instance => Singleton.Alive(s_Instance);

    public List<EventData> eventData = [];

    /// <summary>Told of every event as it is delivered, once, in the order of the night (a recording keeps the order).</summary>
    public static event Action<EventType>? Delivered { add => W.Delivered += value; remove => W.Delivered -= value; }

    public EventsManager() => Reset();

    /// <summary>One record per event, in value order.</summary>
    public void Reset()
    {
        eventData.Clear();
        foreach (var t in Enum.GetValues<EventType>())
        {
            eventData.Add(new EventData(t));
        }
    }

    protected override void Awake() => Singleton.Overwrite(ref s_Instance, this);

    protected override void OnDestroy()
    {
        foreach (var e in eventData)
        {
            e.ClearEvent();
        }
    }

    public void Subscribe(EventType eType, Action subscriber)
    {
        foreach (var e in eventData)
        {
            if (e.eventType == eType)
            {
                e.myEvent.Add(subscriber);
                return;
            }
        }

        NotFound(eType);
    }

    public void Trigger(EventType eType)
    {
        foreach (var e in eventData)
        {
            if (e.eventType == eType && !e.isTriggered)
            {
                foreach (var s in e.myEvent.ToArray())
                {
                    try
                    {
                        s?.Invoke();
                    }
                    catch (Exception ex)
                    {
                        // A failing listener must not stop the others or leave the event undelivered.
                        Log.Error($"{eType} subscriber failed: {ex.GetType().Name}: {ex.Message}");
                    }
                }

                e.isTriggered = true;
                W.Delivered?.Invoke(eType);
                return;
            }
        }

        NotFound(eType);
    }

    /// <summary>
    /// Records the event as having happened without calling anyone: a night built again from a
    /// checkpoint puts the event's consequences back itself.
    /// </summary>
    public void MarkTriggered(EventType eType)
    {
        foreach (var e in eventData)
        {
            if (e.eventType == eType)
            {
                e.isTriggered = true;
                return;
            }
        }

        NotFound(eType);
    }

    public bool isEventTriggered(EventType eType)
    {
        foreach (var e in eventData)
        {
            if (e.eventType == eType)
            {
                return e.isTriggered;
            }
        }

        NotFound(eType);
        return false;
    }

    private static void NotFound(EventType eType) => Log.Error(eType + " : EventType is not found!");

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public EventsManager? s_Instance;
        public Action<EventType>? Delivered;
    }
}
