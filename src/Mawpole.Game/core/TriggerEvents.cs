using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;

namespace Mawpole.Game.core;

/// <summary>
/// A trigger volume along the player's way: the first time the tagged object walks in, it raises
/// its story event, calls its authored callbacks, shows its subtitle, and switches itself off.
/// </summary>
public sealed class TriggerEvents : Component
{
    public bool isTriggered;

    /// <summary>Raise <see cref="eType"/> on the event bus when fired.</summary>
    public bool triggerEvent;

    public EventType eType = EventType.OnGamePlayStart;

    public string tagToCompare = "Player";

    /// <summary>Calls into other objects, in the authored order.</summary>
    public List<Action> OnEnter = [];

    public MessageEvent messageEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.CompareTag(tagToCompare) || isTriggered)
        {
            return;
        }

        isTriggered = true;
        if (triggerEvent)
        {
            EventsManager.Instance?.Trigger(eType);
        }

        if (OnEnter is not null)
        {
            foreach (var call in OnEnter.ToArray())
            {
                try
                {
                    call?.Invoke();
                }
                catch (Exception ex)
                {
                    // One broken callback must not keep the others, the subtitle or the switch-off from happening.
                    Log.Error($"{Name} callback failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }

        messageEvent?.PopupMessage();
        SceneObject.SetActive(false);
    }
}
