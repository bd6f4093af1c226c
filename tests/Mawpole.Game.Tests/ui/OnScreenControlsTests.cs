/*
 * Drives the on-screen touch buttons through a headless host and checks when they are shown and
 * whether a finger or a click on JUMP counts as a press. Input is fed to the host, frames are run
 * so the game can react, and then the JUMP button and GameInput are read. Which device was used
 * last decides the outcome in Auto mode, so the order of the inputs within a test matters. The
 * option is set through GameSettings, which is static.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class OnScreenControlsTests
{
    private static Button Jump => SceneObject.Find("JumpButton")!.GetComponent<Button>()!;

    /// <summary>The JUMP disc is drawn, and a finger on it jumps.</summary>
    private static bool Shown() => CanvasGroup.EffectiveAlpha(Jump.SceneObject) > 0.99f && Jump.IsInteractable();

    /// <summary>
    /// Holds a finger on JUMP for three frames and reports whether the action was down in at least
    /// one of them. In Auto the buttons may still be hidden when the finger lands, so the press can
    /// come a frame late. The two frames after the release let the touch end before the next input.
    /// </summary>
    private static bool TouchJumps(HeadlessHost host)
    {
        var jumped = false;
        host.Input.HoldTouch(Jump.rectTransform.screenRect.Center);
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame();
            jumped |= GameInput.GetButton("Jump");
        }

        host.Input.ReleaseTouch();
        host.RunFrames(2);
        return jumped;
    }

    private static void PressKey(HeadlessHost host, KeyCode key)
    {
        host.Input.TapKey(key);
        host.RunFrames(2);
    }

    /// <summary>
    /// The five values in a row are read at the start, after a finger on JUMP, after a key, after a
    /// finger on the ground and after the stick. Auto gives false, true, false, true, false:
    /// touches bring the buttons and the other devices hide them.
    /// </summary>
    [Theory]
    [InlineData(OnScreenControlsMode.Auto, new[] { false, true, false, true, false })]
    [InlineData(OnScreenControlsMode.On, new[] { true, true, true, true, true })]
    [InlineData(OnScreenControlsMode.Off, new[] { false, false, false, false, false })]
    public void The_touch_buttons_show_as_the_option_says_after_touches_keys_the_mouse_and_the_pad(OnScreenControlsMode mode, bool[] shown)
    {
        var host = GameplayKit.StartPlaying();
        GameSettings.SetOnScreenControls(mode);
        host.RunFrame();
        var seen = new List<bool> { Shown() };

        var jumped = TouchJumps(host); // a finger on JUMP
        seen.Add(Shown());
        PressKey(host, KeyCode.A); // the keyboard
        seen.Add(Shown());
        host.Input.TapTouch(new Vector2(640f, 500f)); // a finger on the ground
        host.RunFrames(2);
        seen.Add(Shown());
        host.Input.Hold("Horizontal", 0.8f); // the pad's stick
        host.RunFrame();
        host.Input.Release("Horizontal");
        host.RunFrame();
        seen.Add(Shown());

        Assert.Equal(shown, seen);
        Assert.Equal(mode != OnScreenControlsMode.Off, jumped); // in Auto the first touch brings the buttons and takes them
        Assert.True(SceneObject.Find("PauseButton")!.GetComponent<Button>()!.IsInteractable()); // pause and map stay
    }

    [Fact]
    public void In_auto_the_mouse_hides_them_and_a_click_where_a_hidden_button_is_does_not_press_it()
    {
        var host = GameplayKit.StartPlaying();
        Assert.True(TouchJumps(host));
        Assert.True(Shown());

        // The offset of 6 keeps the pointer over the button while still moving it, so the click
        // below lands where JUMP would be if it were shown.
        host.Input.MousePosition = Jump.rectTransform.screenRect.Center + new Vector2(6f, 0f); // the mouse moves over it
        host.RunFrame();
        Assert.False(Shown());
        host.Input.HoldMouse(0);
        host.RunFrames(2);
        Assert.False(GameInput.GetButton("Jump"));
        host.Input.ReleaseMouse(0);
        host.RunFrame();

        // The setting is stored with the others and stepped on the settings panel.
        GameSettings.NextOnScreenControls();
        Assert.Equal(OnScreenControlsMode.On, GameSettings.OnScreenControls);
        Assert.Equal("On", Engine.Platform.Preferences.GetString(GameSettings.ONSCREEN_KEY));
        host.RunFrame();
        Assert.True(Shown());
    }
}
