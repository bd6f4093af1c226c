using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;

namespace Mawpole.Game.player;

/// <summary>
/// Whose a press of an action bound to a mouse button is. A mouse click that lands on an on-screen
/// control belongs to that control (the pause or map button must not also fire the rifle), unless
/// the control is the on-screen stand-in for that very action (the FIRE and ZOOM discs). A press
/// from a key or the pad is always the world's, wherever the pointer rests.
/// </summary>
public static class ScreenPress
{
    /// <summary>True when a press of <paramref name="action"/> now is meant for the game world.</summary>
    public static bool IsForTheWorld(string action)
    {
        var ui = GameEngine.Current?.FindSystem<UiSystem>();
        if (ui is not { IsPointerOverUi: true, PointerTarget: { } target } || GameInput.Rig.HeldBesidesMouse(action))
        {
            return true;
        }

        return target.SceneObject.GetComponentInParent<TouchButton>() is { } touch && touch.buttonName == action;
    }
}
