namespace Mawpole.Game.player;

/// <summary>Something the player can look at and use: the interaction ray selects it, lets it go, and uses it.</summary>
public interface IInteractable
{
    /// <summary>The ray has come to rest on the object: show it is usable.</summary>
    void OnRaycastEnter();

    /// <summary>The ray has left the object.</summary>
    void OnRaycastExit();

    /// <summary>The player pressed the interact key while looking at the object.</summary>
    void OnInteract();
}
