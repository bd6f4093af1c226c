/*
 * Drives the UI with simulated mouse, keys and pad, and checks which button is clicked, hovered or
 * focused. MakeButton creates buttons that write their name into a shared click list, and ClickAt
 * plays a full press and release over several frames. Input set on the host takes effect in the
 * next RunFrame, so each test sets it, runs a frame and then looks. A first frame after the UI is
 * built lays out the rectangles and settles the starting focus.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Tests.UI;

public class UiInputTests
{
    private static Button MakeButton(SceneObject parent, string name, Vector2 position, List<string> clicks)
    {
        // The name serves as object name, caption and click record alike, so tests should give
        // each button a different one.
        var b = Ui.CreateButton(parent, name, name, 30f, Vector4.One, Vector4.One, () => clicks.Add(name));
        // Anchor and pivot are both the centre, so the position is an offset from the middle of
        // the screen, with positive Y upwards. 300 x 90 units cover 200 x 60 pixels on the test
        // screen.
        b.rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(300f, 90f), new Vector2(0.5f, 0.5f));
        return b;
    }

    /// <summary>
    /// Takes screen pixels, not canvas units, and uses three frames. The pointer moves first so
    /// that the button is already under it when the press comes.
    /// </summary>
    private static void ClickAt(HeadlessHost host, Vector2 pixel)
    {
        host.Input.MousePosition = pixel;
        host.RunFrame(); // the pointer arrives
        host.Input.TapMouse(0);
        host.RunFrames(2); // down, then up
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once()
    {
        var host = TestWorld.Start();
        var clicks = new List<string>();
        var canvas = Ui.CreateCanvas("c");
        var b = MakeButton(canvas.SceneObject, "start", Vector2.Zero, clicks);
        host.RunFrame();

        ClickAt(host, b.rectTransform.screenRect.Center);
        Assert.Equal(["start"], clicks);

        // Pressed on the button, released elsewhere: no click.
        host.Input.MousePosition = b.rectTransform.screenRect.Center;
        // Held rather than tapped, so that the pointer can leave the button between press and
        // release.
        host.Input.HoldMouse(0);
        host.RunFrames(2);
        Assert.Equal(SelectionState.Pressed, b.State);
        host.Input.MousePosition = new Vector2(5f, 5f);
        host.RunFrame();
        host.Input.ReleaseMouse(0);
        host.RunFrames(2);
        // Still the single click from the first half: a release away from the button adds none.
        Assert.Equal(["start"], clicks);
    }

    [Theory]
    [InlineData("plain", true)]
    [InlineData("not interactable", false)]
    [InlineData("group not interactable", false)]
    [InlineData("covered by a higher canvas", false)]
    [InlineData("covered by a group that lets the pointer through", true)]
    [InlineData("covered by an image that takes no pointer", true)]
    [InlineData("inactive", false)]
    public void What_lets_a_click_reach_a_button(string setup, bool clicked)
    {
        var host = TestWorld.Start();
        var clicks = new List<string>();
        var canvas = Ui.CreateCanvas("menu");
        var b = MakeButton(canvas.SceneObject, "b", Vector2.Zero, clicks);
        // The strings must match the data above exactly. "plain" has no case and leaves the button
        // as built, which gives the baseline that a click does arrive.
        switch (setup)
        {
            case "not interactable":
                b.interactable = false;
                break;
            case "group not interactable":
                canvas.SceneObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "covered by a higher canvas":
            case "covered by a group that lets the pointer through":
            case "covered by an image that takes no pointer":
                // The higher sorting order puts this canvas on top, and the stretched image covers
                // the whole screen, button included.
                var over = Ui.CreateCanvas("over", sortingOrder: 10);
                var cover = Ui.CreateImage(over.SceneObject, "black", new Vector4(0f, 0f, 0f, 1f));
                cover.rectTransform.Stretch();
                // The three covering setups share this code and are told apart by words in their
                // names. The plain higher canvas matches neither test and goes on blocking the
                // pointer.
                if (setup.Contains("group", StringComparison.Ordinal))
                {
                    over.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                }
                else if (setup.Contains("no pointer", StringComparison.Ordinal))
                {
                    cover.raycastTarget = false;
                }

                break;
            case "inactive":
                b.SceneObject.SetActive(false);
                break;
        }

        host.RunFrame();
        // The middle of the 1280 x 720 screen, where the button sits. Fixed pixels are used so
        // that the same spot is clicked in every setup.
        ClickAt(host, new Vector2(640f, 360f));
        Assert.Equal(clicked, clicks.Count == 1);
    }

    [Theory]
    [InlineData("arrow")]
    [InlineData("d-pad")]
    [InlineData("left stick")]
    public void The_focus_shows_at_once_moves_with_the_keys_or_the_pad_and_a_press_clicks_the_focused_button(string how)
    {
        var host = TestWorld.Start();
        var clicks = new List<string>();
        var canvas = Ui.CreateCanvas("menu");
        canvas.navigation = true;
        var top = MakeButton(canvas.SceneObject, "top", new Vector2(0f, 100f), clicks);
        var bottom = MakeButton(canvas.SceneObject, "bottom", new Vector2(0f, -100f), clicks);
        host.RunFrame();
        // No input has been given yet: a canvas with navigation on focuses its first button by
        // itself.
        Assert.True(top.IsSelected);

        switch (how)
        {
            case "arrow":
                host.Input.TapKey(KeyCode.DownArrow);
                break;
            case "d-pad":
                host.Input.TapKey(KeyCode.JoystickDpadDown);
                break;
            default:
                host.Input.LeftStick = new Vector2(0f, -1f);
                break;
        }

        host.RunFrame();
        // A stick keeps its value until it is changed, unlike a tap, so it is centred again to
        // stop it from moving the focus further.
        host.Input.LeftStick = Vector2.Zero;
        Assert.True(bottom.IsSelected);
        host.RunFrames(10); // the tint eases toward the focused look
        // Compared exactly, so ten frames, about 0.17 s, must be enough for the tint to arrive at
        // its goal and not just come near it.
        Assert.Equal(bottom.colors.selectedColor, bottom.CurrentTint);

        // Confirms with the same kind of device that moved the focus: Return for the keyboard, A
        // for the pad. One frame is enough, as the click comes on the press.
        host.Input.TapKey(how == "arrow" ? KeyCode.Return : KeyCode.JoystickA);
        host.RunFrame();
        Assert.Equal(["bottom"], clicks);

        // With two buttons, Tab from the bottom one must come round to the top one.
        host.Input.TapKey(KeyCode.Tab);
        host.RunFrame();
        Assert.True(top.IsSelected);
    }

    [Fact]
    public void The_focus_follows_the_mouse_onto_a_menu_button_and_stays_there_when_it_moves_off()
    {
        var host = TestWorld.Start();
        var clicks = new List<string>();
        var menu = Ui.CreateCanvas("menu");
        menu.navigation = true;
        var top = MakeButton(menu.SceneObject, "top", new Vector2(0f, 100f), clicks);
        var bottom = MakeButton(menu.SceneObject, "bottom", new Vector2(0f, -100f), clicks);
        // Navigation stays off here, which is what keeps this canvas out of the focus although it
        // lies above the menu.
        var controls = Ui.CreateCanvas("controls", 10);
        var disc = MakeButton(controls.SceneObject, "disc", new Vector2(500f, 0f), clicks);
        host.RunFrame();
        Assert.True(top.IsSelected);

        host.Input.MousePosition = bottom.rectTransform.screenRect.Center;
        host.RunFrame();
        Assert.True(bottom.IsSelected);
        // A corner with no button under it: losing the hover must not lose the focus.
        host.Input.MousePosition = new Vector2(5f, 5f);
        host.RunFrame();
        Assert.True(bottom.IsSelected);

        // An on-screen control outside the menus lights up under the pointer but takes no focus.
        host.Input.MousePosition = disc.rectTransform.screenRect.Center;
        host.RunFrame();
        Assert.True(disc.IsHovered);
        Assert.True(bottom.IsSelected);
        Assert.False(disc.IsSelected);
    }

    [Fact]
    public void A_navigable_canvas_with_nothing_to_press_on_it_leaves_the_focus_to_the_one_below()
    {
        var host = TestWorld.Start();
        var clicks = new List<string>();
        var menu = Ui.CreateCanvas("menu", 0);
        menu.navigation = true;
        var start = MakeButton(menu.SceneObject, "start", new Vector2(0f, 100f), clicks);
        var quit = MakeButton(menu.SceneObject, "quit", new Vector2(0f, -100f), clicks);
        // Higher than the menu and navigable, but its one button is inactive, so it has nothing to
        // focus and must not swallow the keys.
        var options = Ui.CreateCanvas("options", 50);
        options.navigation = true;
        var hidden = MakeButton(options.SceneObject, "hidden", Vector2.Zero, clicks);
        hidden.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.True(start.IsSelected);

        // Moves the focus off the first button. The last check needs this, since it tells a
        // remembered focus on quit from a fresh start at the top.
        host.Input.TapKey(KeyCode.DownArrow);
        host.RunFrame();
        host.Input.TapKey(KeyCode.Return);
        host.RunFrame();
        Assert.Equal(["quit"], clicks);

        // The options come up over the menu and take the focus; gone again, the menu has it back where it was.
        hidden.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.True(hidden.IsSelected);
        hidden.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.True(quit.IsSelected);
    }

    [Fact]
    public void Clicks_work_while_the_game_is_paused()
    {
        var host = TestWorld.Start();
        var clicks = new List<string>();
        var canvas = Ui.CreateCanvas("pause");
        var b = MakeButton(canvas.SceneObject, "resume", Vector2.Zero, clicks);
        // Input and clicks must not depend on scaled time, or a pause menu could not be left.
        Time.timeScale = 0f;
        host.RunFrame();
        ClickAt(host, b.rectTransform.screenRect.Center);
        Assert.Equal(["resume"], clicks);
        // The pointer still rests on the button after the click, and this flag too must be kept up
        // to date while time stands still.
        Assert.True(host.Engine.GetSystem<UiSystem>().IsPointerOverUi);
    }
}
