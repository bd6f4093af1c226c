using Mawpole.Hosting;

namespace Mawpole.Desktop.Tests;

public class CursorPolicyTests
{
    [Theory]
    [InlineData(false, "GamePlay", 1f, true, false, true)]   // first click into play captures
    [InlineData(false, "MainMenu", 1f, true, false, false)]  // clicks in menus point at buttons
    [InlineData(true, "GamePlay", 1f, false, true, false)]   // Esc gives the mouse back
    [InlineData(true, "GamePlay", 0f, false, false, false)]  // a pause panel gives it back
    [InlineData(false, "GamePlay", 0f, true, false, false)]  // clicking a paused panel does not capture
    [InlineData(true, "GamePlay", 1f, true, false, true)]    // stays captured while playing
    [InlineData(false, "GamePlay", 1f, true, false, false, true)] // a click on an on-screen button presses it
    public void The_mouse_is_captured_in_play_and_released_in_menus(bool locked, string scene, float timeScale, bool clicked, bool escape,
        bool expected, bool overUi = false) =>
        Assert.Equal(expected, CursorPolicy.Decide(locked, scene, timeScale, clicked, escape, overUi));

    [Theory]
    [InlineData(true, 0f, 1f, false, "GamePlay", true)]   // closed from the keyboard: straight back to looking
    [InlineData(true, 0f, 1f, true, "GamePlay", false)]   // closed by a click: the next click into play captures
    [InlineData(false, 0f, 1f, false, "GamePlay", false)] // the mouse was free before the panel
    [InlineData(true, 0f, 0f, false, "GamePlay", false)]  // still stopped
    [InlineData(true, 1f, 1f, false, "GamePlay", false)]  // nothing was closed this frame
    [InlineData(true, 0f, 1f, false, "MainMenu", false)]  // the level-failed screen ended in the menu
    public void A_panel_closed_from_the_keyboard_gives_the_mouse_back_to_looking(bool held, float lastTimeScale, float timeScale, bool clicked,
        string scene, bool expected) =>
        Assert.Equal(expected, CursorPolicy.Recapture(held, lastTimeScale, timeScale, clicked, scene));
}
