/*
 * Drives the gameplay scene's panels, touch buttons, fade and death screen through a headless
 * host, and checks what they do to time, sound, ads and input. A test starts the scene through
 * GameplayKit first, because the UI manager and the named buttons are looked up in the running
 * scene. It then taps a key, clicks a button or calls the UI manager, and runs frames so that the
 * input is picked up before it asserts. Open panels hold Time.timeScale at 0 while the host's
 * frames go on, so waits under a panel pass in real time and Time.time stands still.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class UIManagerTests
{
    /// <summary>
    /// Shares the kit's frame length, so tolerances written as a number of frames follow it if it
    /// changes.
    /// </summary>
    private const float Frame = GameplayKit.Frame;

    /// <summary>
    /// Picks the route the pausing test takes both into and out of the pause, so each route is
    /// checked from end to end.
    /// </summary>
    public enum Way
    {
        Buttons,
        EscapeKey,
    }

    /// <summary>The pause panel's title, its line, the goal, the difficulty and its buttons each keep to their own room: none is written over another.</summary>
    [Fact]
    public void The_pause_panels_lines_and_buttons_do_not_lie_over_one_another()
    {
        var host = GameplayKit.StartPlaying();
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        var panel = GameplayKit.Ui.PausePanel;
        Assert.True(panel.ActiveSelf);
        // Hidden buttons are left out, since they may share room with visible ones without
        // anything being drawn twice.
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        // A label inside a button is skipped because it lies on its own button by design, and
        // would be reported as an overlap. Empty texts draw nothing, so they are skipped too.
        var parts = panel.GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.text.Length > 0 && t.SceneObject.GetComponentInParent<Button>() is null)
            .Select(t => (Name: $"\"{t.text}\"", Rect: t.rectTransform.screenRect))
            .Concat(buttons.Select(b => (Name: b.Name, Rect: b.rectTransform.screenRect)))
            .ToList();
        Assert.Contains(parts, p => p.Name.StartsWith("\"Objective: ", StringComparison.Ordinal));
        Assert.Contains(parts, p => p.Name.StartsWith("\"Difficulty: ", StringComparison.Ordinal));
        for (var i = 0; i < parts.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (var j = i + 1; j < parts.Count; j++)
            {
                // Only an overlap with both width and height counts, so parts that merely share an
                // edge pass.
                Assert.False(parts[i].Rect.Intersect(parts[j].Rect) is { Width: > 0f, Height: > 0f }, $"{parts[i].Name} lies over {parts[j].Name}");
            }
        }
    }

    [Theory]
    [InlineData(Way.Buttons)]
    [InlineData(Way.EscapeKey)]
    public void Pausing_stops_time_and_every_registered_sound_and_resuming_continues_them(Way way)
    {
        var host = GameplayKit.StartPlaying();
        host.RunSeconds(HouseAds.QuietStartSeconds); // past the night's first minute, when the networks fill again
        var ui = GameplayKit.Ui;
        var sound = GameplayKit.LoopingSound("Crickets");
        var music = AudioManager.Instance!.GetMusicSource();
        host.RunSeconds(1f);
        // The sound's position and the game clock are noted just before the pause, to show later
        // that neither ran on during it.
        var heardTo = sound.time;
        var clock = Time.time;

        if (way == Way.Buttons)
        {
            MenuTestKit.Click(host, SceneObject.Find("PauseButton")!.GetComponent<Button>()!);
        }
        else
        {
            host.Input.TapKey(KeyCode.Escape);
            host.RunFrame();
        }

        Assert.True(ui.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(sound.isSounding);
        Assert.False(music.isSounding);
        Assert.False(Screen.cursorLocked);
        Assert.True(Screen.cursorVisible);
        Assert.Contains(AdSystem.Current.Cards, c => c.Kind == AdCardKind.Interstitial);

        host.RunSeconds(10f); // the interstitial closes by itself headless; the pause holds
        Assert.Equal(0f, Time.timeScale);
        Assert.False(sound.isSounding);
        // Ten real seconds have passed, yet scaled time may have moved only by the few frames
        // around the pause itself.
        Assert.InRange(Time.time - clock, 0f, 4 * Frame);

        if (way == Way.Buttons)
        {
            MenuTestKit.Click(host, SceneObject.Find("RESUME")!.GetComponent<Button>()!);
        }
        else
        {
            host.Input.TapKey(KeyCode.Escape);
            host.RunFrame();
        }

        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(sound.isPlaying);
        Assert.True(music.isPlaying);
        Assert.InRange(sound.time - heardTo, 0f, 6 * Frame); // on from where it stopped, not from the start
    }

    [Fact]
    public void The_pause_key_does_nothing_before_play_has_started()
    {
        // Start, unlike StartPlaying, leaves the scene before play has begun, which is the state
        // this test needs. Three seconds of running must not change that.
        var host = GameplayKit.Start();
        host.RunSeconds(3f);
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrame();
        Assert.False(GameplayKit.Ui.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_controls_panel_pauses_and_its_button_or_the_key_closes_it()
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        var sound = GameplayKit.LoopingSound("Wind");
        // Both ways of closing run in the same scene, so the second pass also shows that the panel
        // opens and pauses again after having been closed once.
        foreach (var byKey in new[] { false, true })
        {
            ui.OpenControls();
            Assert.True(ui.ControlsPanel.ActiveSelf);
            Assert.Equal(0f, Time.timeScale);
            Assert.False(sound.isSounding);
            host.RunSeconds(1f);
            if (byKey)
            {
                host.Input.TapKey(KeyCode.Escape);
                host.RunFrame();
            }
            else
            {
                MenuTestKit.Click(host, SceneObject.Find("CONTINUE")!.GetComponent<Button>()!);
            }

            Assert.False(ui.ControlsPanel.ActiveSelf);
            // Escape is also the pause key, so this makes sure the tap that closes the controls
            // does not open the pause panel as well.
            Assert.False(ui.PausePanel.ActiveSelf);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(sound.isPlaying);
        }
    }

    [Fact]
    public void The_controls_panel_lists_every_desktop_control()
    {
        GameplayKit.Start();
        // The panel has not been opened here, so its texts are inactive and would be missed
        // without includeInactive.
        var texts = GameplayKit.Ui.ControlsPanel.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();
        foreach (var (keys, action) in GameplayUiBuilder.DesktopControls)
        {
            Assert.Contains(keys, texts);
            Assert.Contains(action, texts);
            Assert.Contains(GameplayUiBuilder.PadFor(action), texts);
        }

        // The pad's column reads the rig's bindings, as the keys' column does.
        Assert.Equal(["X", "Right trigger", "Start"], new[] { "Interact", "Fire the rifle", "Pause" }.Select(GameplayUiBuilder.PadFor));

        // The loop above compares the panel with the table it is built from, and would accept a
        // wrong table. These two rows pin real keys to their actions.
        Assert.Contains(GameplayUiBuilder.DesktopControls, c => c.Keys == "F" && c.Action == "Interact");
        Assert.Contains(GameplayUiBuilder.DesktopControls, c => c.Keys == "Esc" && c.Action == "Pause");
    }

    [Theory]
    [InlineData(true, 7, "Bullets Left : -")]
    [InlineData(false, 0, "Bullets Left : 0")]
    [InlineData(false, 5, "Bullets Left : 5")]
    [InlineData(false, 12, "Bullets Left : 12")]
    public void The_bullet_counter_reads_the_rifle(bool changingSniper, int bullets, string expected)
    {
        GameplayKit.Start();
        // While the rifle is being changed the count is ignored: 7 bullets still read as "-".
        // Otherwise the number is shown as given, 0 included.
        GameplayKit.Ui.UpdateBulletsUI(changingSniper, bullets);
        Assert.Equal(expected, GameplayKit.Ui.sniperBullets.text);
    }

    [Fact]
    public void The_rifle_controls_and_the_interact_button_switch_together_and_skip_empty_entries()
    {
        GameplayKit.Start();
        var ui = GameplayKit.Ui;
        // Puts a null between real entries, so the switch has to step over it and still reach the
        // two controls behind it. OfType drops the null from the assertions below.
        ui.sniperControls = [ui.sniperControls[0], null, ui.sniperControls[1], ui.sniperControls[2]];
        ui.ActiveSniperControls(true);
        Assert.All(ui.sniperControls.OfType<RectTransform>(), c => Assert.True(c.SceneObject.ActiveSelf));
        ui.ActiveSniperControls(false);
        Assert.All(ui.sniperControls.OfType<RectTransform>(), c => Assert.False(c.SceneObject.ActiveSelf));

        ui.ActiveInteractButton(true);
        Assert.True(ui.interactButton.SceneObject.ActiveSelf);
        ui.ActiveInteractButton(false);
        Assert.False(ui.interactButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_black_fade_is_opaque_for_its_delay_clear_at_its_end_and_then_off()
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        var black = ui.blackCanvas;
        var t0 = Time.time;
        // The arguments are the fade's length and then its delay, and the length is what comes
        // back. The screen is therefore opaque from 0 to 8 s, fades from 8 to 12 s and is switched
        // off at 12 s.
        Assert.Equal(4f, ui.FadeBlackScreen(4f, 8f));
        Assert.True(black.SceneObject.ActiveSelf);
        Assert.Equal(1f, black.color.W);

        // Stops one frame short of the delay's end, the last moment at which full black is
        // certain.
        host.RunUntil(() => Time.time - t0 >= 8f - Frame, 10f);
        Assert.Equal(1f, black.color.W);
        // Halfway through the fade. The wide range only asks that alpha is on its way, whatever
        // the curve.
        host.RunUntil(() => Time.time - t0 >= 10f, 10f);
        Assert.InRange(black.color.W, 0.05f, 0.95f);
        host.RunUntil(() => Time.time - t0 >= 12f, 10f);
        Assert.False(black.SceneObject.ActiveSelf);
        Assert.Equal(0f, black.color.W);
    }

    [Fact]
    public void Dying_shows_the_level_failed_screen_and_brings_the_menu_after_twelve_seconds_of_real_time()
    {
        var host = GameplayKit.StartPlaying();
        host.RunSeconds(HouseAds.QuietStartSeconds); // past the night's first minute, when the networks fill again
        var ui = GameplayKit.Ui;
        var sound = GameplayKit.LoopingSound("Footsteps");
        host.RunFrame();
        // Unscaled time is the one to measure from, because OpenLevelFail stops the scaled clock
        // that Time.time follows.
        var died = Time.unscaledTime;
        ui.OpenLevelFail();

        Assert.Equal(0f, Time.timeScale);
        Assert.True(ui.GameOverPanel.ActiveSelf);
        Assert.False(ui.canOpenMenu);
        Assert.False(ui.MobileControls.SceneObject.ActiveSelf);
        Assert.False(sound.isSounding);
        Assert.Equal(1, AudioManager.Instance!.GetSfxSource().oneShotCount); // the death cry over the silence
        // The board has to stay the panel's first child, since it is found by position and carries
        // the dissolve.
        var board = ui.GameOverPanel.Children[0];
        var dissolve = board.GetComponent<UiDissolve>()!;
        // An amount of 1 is the fully dissolved start. The board becomes visible as the amount
        // falls towards 0.2.
        Assert.Equal(1f, dissolve.dissolveAmount);

        // It materialises fast (out-expo) and settles at 0.2, jolted for 0.4 s.
        var rest = board.GetComponent<RectTransform>()!.anchoredPosition;
        // At 0.25 s the 0.4 s jolt is still moving the board. The next check, at 1 s, finds it
        // back at its resting place.
        host.RunSeconds(0.25f);
        Assert.NotEqual(rest, board.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.InRange(dissolve.dissolveAmount, 0.6f, 0.8f);
        host.RunSeconds(0.75f);
        Assert.Equal(rest, board.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.InRange(dissolve.dissolveAmount, 0.25f, 0.4f);
        ui.OpenLevelFail(); // a second death while the screen is up changes nothing
        // Brings the total to 4 s after the death, when the dissolve has settled but the ad at 6 s
        // is still to come. Had the second call restarted the screen, the amount would not have
        // reached 0.2 to three decimals.
        host.RunSeconds(3f);
        Assert.Equal(0.2f, dissolve.dissolveAmount, 3);

        // The ad at six seconds, the dissolve away from eight, the menu at twelve.
        Assert.DoesNotContain(AdSystem.Current.Cards, c => c.Kind == AdCardKind.Interstitial);
        var ad = GameplayKit.TimeWhen(host, () => AdSystem.Current.Cards.Any(c => c.Kind == AdCardKind.Interstitial), 5f);
        Assert.InRange(ad - died, 6f, 6f + (2 * Frame));
        // Reaches just past 8 s. The lower bound of 0.21 lies above the resting 0.2, so the board
        // must already have begun to dissolve away, while the scene is still the gameplay one.
        host.RunSeconds(2f + (2 * Frame));
        Assert.InRange(dissolve.dissolveAmount, 0.21f, 0.95f);
        Assert.Equal(SceneNames.GamePlay, SceneManager.Active.Name);

        var menu = GameplayKit.TimeWhen(host, () => SceneManager.Active.Name == SceneNames.MainMenu, 6f);
        // The three frames of slack cover the scene change and the sampling between frames.
        Assert.InRange(menu - died, 12f, 12f + (3 * Frame));
        Assert.Equal(1f, Time.timeScale); // the menu knew it came from play and started time again
    }

    [Fact]
    public void Dying_with_the_map_open_closes_the_map_first_and_then_stops_time()
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        var handler = GameplayKit.Handler;
        var mapCam = new SceneObject("MapCam");
        // The handler gets its own camera and marker here, so the test can watch what opening and
        // closing the map does to them.
        handler.MinimapCam = mapCam.AddComponent<Engine.Rendering.Camera>();
        handler.PlayerMarker = new SceneObject("Marker").Transform;

        ui.OpenMap();
        Assert.True(ui.mapIsOpened);
        Assert.Equal(0f, Time.timeScale);
        host.RunSeconds(1f);

        var body = handler.firstPerson.Transform;
        // Moves the player while the map is open. Without this the marker would already be in the
        // right place, and the check could not show that closing the map places it again.
        body.Position += new System.Numerics.Vector3(3f, 0f, 1f);
        ui.OpenLevelFail();

        // Closed the map (time back to 1, the marker placed again), then stopped time for the screen.
        Assert.False(ui.mapIsOpened);
        Assert.Equal(body.Position, handler.PlayerMarker.Position);
        Assert.False(ui.MapPanel.ActiveSelf);
        Assert.False(mapCam.ActiveSelf);
        // Zero here depends on the order: closing the map sets time back to 1, so closing it after
        // the death screen had stopped time would leave the game running behind the screen.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ui.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void Opening_the_map_silences_the_game_then_plays_the_map_sound()
    {
        var host = GameplayKit.StartPlaying();
        var sound = GameplayKit.LoopingSound("Owl");
        host.RunFrame();
        GameplayKit.Ui.OpenMap();
        Assert.False(sound.isSounding);
        // The loop is silent while one one-shot plays, so the map's own sound must start after the
        // silencing and not be caught by it.
        Assert.Equal(1, AudioManager.Instance!.GetSfxSource().oneShotCount);
        Assert.True(GameplayKit.Ui.MapPanel.ActiveSelf);
        // With the map open, the pause key goes back instead of pausing, so a single tap must
        // close the map and start time again.
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrame();
        Assert.False(GameplayKit.Ui.mapIsOpened);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(sound.isPlaying);
    }

    /// <summary>
    /// The member names double as the action names handed to GameSettings.Bind and
    /// GameInput.GetButton through ToString, so renaming one would break its lookup.
    /// </summary>
    public enum Press
    {
        Jump,
        Run,
        Interact,
        Switch,
    }

    /// <summary>Each disc presses its action as bound: moved to another key first, the disc still works it.</summary>
    [Theory]
    [InlineData("JumpButton", Press.Jump)]
    [InlineData("RunButton", Press.Run)]
    [InlineData("InteractButton", Press.Interact)]
    [InlineData("SwitchButton", Press.Switch)]
    public void The_touch_buttons_stay_on_screen_and_press_the_rig_when_clicked(string name, Press press)
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        // Run and Interact are moved to other keys before the press, while Jump and Switch keep
        // their bindings. A disc tied to a fixed key instead of the action would fail the moved
        // cases.
        if (press is Press.Run or Press.Interact)
        {
            GameSettings.Bind(press.ToString(), press == Press.Run ? KeyCode.RightShift : KeyCode.E);
        }

        // The interact button has to be switched on by hand, or the InteractButton case would find
        // it inactive.
        ui.ActiveInteractButton(true);
        host.RunFrame();
        var button = SceneObject.Find(name)!.GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled);
        var canvases = GameEngine.Current!.GetSystem<UiSystem>().Canvases;
        Assert.Contains(ui.MobileControls, canvases);

        // Asks the game's input by action name, as gameplay code would, so the whole way from the
        // disc to the action is covered.
        bool Pressed() => GameInput.GetButton(press.ToString());

        Assert.False(Pressed());
        // The touch goes to the centre of the button's screen rectangle, so it must pass through
        // the UI's hit test to reach the button.
        host.Input.HoldTouch(button.rectTransform.screenRect.Center);
        host.RunFrames(2);
        Assert.True(Pressed());
        host.RunFrames(10);
        Assert.True(Pressed()); // held while the finger holds it
        host.Input.ReleaseTouch();
        host.RunFrames(3);
        Assert.False(Pressed());

        // A click made in code presses it for a frame.
        var downs = 0;
        button.Click();
        // Counts over four frames, so a click that stuck or repeated would give more than 1 and a
        // lost one would give 0.
        for (var i = 0; i < 4; i++)
        {
            host.RunFrame();
            downs += Pressed() ? 1 : 0;
        }

        Assert.Equal(1, downs);
    }

    [Fact]
    public void Switching_the_touch_canvas_off_hands_the_input_back()
    {
        var host = GameplayKit.StartPlaying();
        var engine = GameEngine.Current!;
        // While the touch canvas is on, its controls are the engine's input source. Switching it
        // off must put back the very same source that was there before, not an equal copy.
        Assert.IsType<TouchControls>(engine.InputSource);
        GameplayKit.Ui.MobileControls.SceneObject.SetActive(false);
        Assert.Same(host.Input, engine.InputSource);
        GameplayKit.Ui.MobileControls.SceneObject.SetActive(true);
        // After the canvas is on again, a held W must still reach the vertical axis, so the touch
        // controls have to pass on the input they stand in front of.
        host.Input.HoldKey(KeyCode.W);
        host.RunFrame();
        Assert.Equal(1f, GameInput.GetAxis("Vertical")); // the keyboard still comes through
    }
    /// <summary>
    /// The panels as the rig's bindings work them: pause (Esc, Start) opens, going back (Esc, B)
    /// or A on the focused RESUME closes; the map binding (M, Back) opens the map and going back
    /// closes it. With pause moved to P, Esc no longer pauses but still goes back.
    /// </summary>
    [Theory]
    [InlineData("map", KeyCode.JoystickBack, KeyCode.JoystickB)]
    [InlineData("map", KeyCode.M, KeyCode.Escape)]
    [InlineData("pause", KeyCode.JoystickStart, KeyCode.JoystickB)]
    [InlineData("pause", KeyCode.JoystickStart, KeyCode.JoystickA)]
    [InlineData("pause", KeyCode.Escape, KeyCode.Escape)]
    [InlineData("pause on P", KeyCode.P, KeyCode.Escape)]
    public void The_keys_and_the_pad_open_and_close_the_panels_through_their_bindings(string panel, KeyCode open, KeyCode close)
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        if (panel == "pause on P")
        {
            // The binding is changed before any tap, so the Escape that follows shows that the old
            // key no longer opens the panel.
            GameSettings.Bind("Pause", KeyCode.P);
            host.Input.TapKey(KeyCode.Escape);
            host.RunFrames(2);
            Assert.False(ui.PausePanel.ActiveSelf);
        }

        host.Input.TapKey(open);
        host.RunFrame();
        Assert.True(host.RunUntil(() => AdSystem.Current.FullScreen is null, 15f)); // the pause's ad closes by itself here
        host.RunFrame(); // the focus comes back from the ad's close button
        var shown = panel == "map" ? ui.MapPanel : ui.PausePanel;
        Assert.True(shown.ActiveSelf);
        Assert.Equal(0f, Time.timeScale);
        // The case that closes with the pad's A button works only if RESUME has the focus, so the
        // focus is checked first. The map has no such case.
        if (panel != "map")
        {
            Assert.Equal("RESUME", GameEngine.Current!.GetSystem<UiSystem>().Selected?.Name);
        }

        // The same two frames serve each way of closing: going back by key or pad, and pressing
        // the focused button.
        host.Input.TapKey(close);
        host.RunFrames(2);
        Assert.False(shown.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
