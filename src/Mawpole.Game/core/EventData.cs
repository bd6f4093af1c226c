namespace Mawpole.Game.core;

/// <summary>One story event's record on the bus: whether it happened and who listens.</summary>
public sealed class EventData
{
    public EventType eventType;
    public bool isTriggered;
    public List<Action> myEvent = [];

    public EventData()
    {
    }

    public EventData(EventType eventType) => this.eventType = eventType;

    public void ClearEvent() => myEvent.Clear();
}
