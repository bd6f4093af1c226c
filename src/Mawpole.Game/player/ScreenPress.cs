using Mawpole.Engine.Core;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;

namespace Mawpole.Game.player;

/// <summary>
/// Whose a mouse press is. A press that lands on an on-screen control belongs to that control
/// (the pause or map button must not also fire the rifle), unless the control is the on-screen
/// stand-in for that very mouse button (the FIRE and ZOOM discs).
/// </summary>
public static class ScreenPress
{
    /// <summary>True when a press of <paramref name="mouseButton"/> now is meant for the game world.</summary>
    public static bool IsForTheWorld(int mouseButton)
    {
        var ui = GameEngine.Current?.FindSystem<UiSystem>();
        if (ui is not { IsPointerOverUi: true, PointerTarget: { } target })
        {
            return true;
        }

        return target.SceneObject.GetComponentInParent<TouchButton>() is { } touch && touch.mouseButton == mouseButton;
    }
}
