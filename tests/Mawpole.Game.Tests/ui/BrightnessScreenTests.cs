/*
 * Drives the brightness choice through the real main menu, first as a new player meets it and then
 * on a later start with a stored value. Keys, pad, stick and mouse go in through the headless
 * host, and the result is read from the screen's text, from GameSettings and from the stored
 * preference. The value under the slider is only a proposal until it is confirmed, which is when
 * it is stored and the menu's buttons appear.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class BrightnessScreenTests
{
    /// <summary>
    /// Inactive objects are searched as well, so the screen can still be asked whether it is
    /// showing after it has been put away.
    /// </summary>
    private static BrightnessScreen Screen => SceneObject.FindObjectsOfType<BrightnessScreen>(includeInactive: true).Single();

    /// <summary>A key pressed for a frame and let go for one, as a quick finger does.</summary>
    private static void Tap(HeadlessHost host, KeyCode key)
    {
        host.Input.TapKey(key);
        host.RunFrames(2);
    }

    [Fact]
    public void On_the_first_start_the_brightness_screen_comes_before_the_buttons_and_arrows_the_stick_and_the_mouse_move_its_slider()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        host.RunSeconds(6f);
        Assert.True(Screen.IsShowing);
        Assert.Null(SceneObject.Find("START"));
        Assert.Equal("1.0", Screen.valueText.text);
        var markAtOne = Screen.mark.color.X;
        Assert.InRange(markAtOne, 0.02f, 0.06f); // near black, as the night draws it

        Tap(host, KeyCode.RightArrow);
        Tap(host, KeyCode.RightArrow);
        host.Input.HoldKey(KeyCode.RightArrow); // held, it steps once
        host.RunFrames(10);
        host.Input.ReleaseKey(KeyCode.RightArrow);
        host.RunFrame();
        // Two taps and one long hold make three steps of 0.1 from 1.0.
        Assert.Equal("1.3", Screen.valueText.text);
        Assert.True(Screen.mark.color.X > markAtOne * 1.5f, "the mark does not lift with the brightness");

        host.Input.Hold("Horizontal", -0.9f); // the left stick
        // Three frames with the stick held over are still a single step back, from 1.3 to 1.2.
        host.RunFrames(3);
        host.Input.Release("Horizontal");
        host.RunFrame();
        Assert.Equal("1.2", Screen.valueText.text);

        // The mouse: pressed at the slider's right end and dragged to its left quarter.
        var track = Screen.track.screenRect;
        // The pointer is moved a frame before the button goes down, so that the press lands on the
        // track's right end.
        host.Input.MousePosition = new Vector2(track.XMax, track.Y + (track.Height / 2f));
        host.RunFrame();
        host.Input.HoldMouse(0);
        host.RunFrame();
        Assert.Equal("2.0", Screen.valueText.text);
        // A third of the way along reads 1.0 and the right end 2.0, so on an even scale the left
        // end is 0.5: 0.5 + 1.5 / 3 = 1.0. The pointer is also 10 pixels off the track, which
        // shows that a drag goes on outside it.
        host.Input.MousePosition = new Vector2(track.X + (track.Width / 3f), track.Y - 10f);
        host.RunFrame();
        host.Input.ReleaseMouse(0);
        host.RunFrame();
        Assert.Equal("1.0", Screen.valueText.text);
        // Moving the slider does not count as a choice; only the Return below stores a value.
        Assert.False(GameSettings.HasChosenBrightness);

        Tap(host, KeyCode.RightArrow);
        Tap(host, KeyCode.Return);
        Assert.False(Screen.IsShowing);
        Assert.NotNull(SceneObject.Find("START"));
        Assert.Equal(1.1f, GameSettings.Brightness, 3);
        Assert.Equal("1.1", Preferences.GetString(GameSettings.BRIGHTNESS_KEY));
    }

    [Fact]
    public void Once_chosen_the_menu_comes_straight_after_the_notice_and_the_settings_change_the_same_value()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        host.RunSeconds(6f);
        host.Input.TapKey(KeyCode.JoystickA); // CONTINUE on the pad, at 1.0
        host.RunFrame();
        // The stored text is the bare number, "1", while the screen shows "1.0".
        Assert.Equal("1", Preferences.GetString(GameSettings.BRIGHTNESS_KEY));

        // The next start: the stored preferences stay, the options are read again.
        var store = Preferences.Store;
        // Starting the kit again gives the preferences a new store, so the old one is put back and
        // the settings read from it. This has to come before the frames run, because the menu then
        // decides whether to ask.
        host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        Preferences.Store = store;
        GameSettings.Load();
        host.RunSeconds(6f);
        Assert.False(Screen.IsShowing);
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("SETTINGS"));
        var panel = SceneObject.FindObjectOfType<SettingsPanel>()!;
        Assert.Equal("1.0", panel.ValueOf("Brightness"));
        MenuTestKit.Click(host, panel.ButtonOf("Brightness -"));
        MenuTestKit.Click(host, panel.ButtonOf("Brightness -"));
        Assert.Equal("0.8", panel.ValueOf("Brightness"));
        Assert.Equal(0.8f, GameSettings.Brightness, 3);
        Assert.Equal("0.8", Preferences.GetString(GameSettings.BRIGHTNESS_KEY));
    }
}
