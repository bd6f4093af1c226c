using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// An on-screen button that a binding of the input rig presses too, for the player whose cursor
/// is held for looking or who plays on a gamepad: the press clicks the button exactly as a click
/// would, so it does nothing while the button is hidden or locked. Only while the game runs.
/// </summary>
public sealed class BoundButton : Component
{
    /// <summary>The rig's button that presses it ("Hint").</summary>
    public string action = string.Empty;

    protected override void Update()
    {
        if (Time.timeScale == 1f && action.Length > 0 && GameInput.GetButtonDown(action) && GetComponent<Button>() is { } button)
        {
            button.Click();
        }
    }
}
