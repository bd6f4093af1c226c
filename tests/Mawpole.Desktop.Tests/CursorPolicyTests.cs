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
}
