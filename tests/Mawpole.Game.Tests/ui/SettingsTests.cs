/*
 * Exercises the game's options from the settings panel down to the stored preferences. Most tests
 * start the main menu, open the panel, click its controls by name and check both the displayed
 * value and the system it governs. A restart is imitated by putting the statics back to their
 * first values and calling GameSettings.Load, so what is read afterwards can only come from the
 * preferences. Other tests write preferences directly or call the setters, to cover bad stored
 * values, key clashes and sound captions. Since the options are static, Dispose resets them after
 * each case.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;
using Mawpole.Engine.Services;

namespace Mawpole.Game.Tests.ui;

/// <summary>
/// xUnit creates a new instance for each test case, theory rows included, and calls Dispose after
/// it even when an assertion fails. Cleanup put there is therefore not skipped the way the last
/// lines of a failing test are.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>The options are the game's statics: the tests after these start from the first values.</summary>
    public void Dispose()
    {
        GameSettings.ResetToDefaults();
        GameInput.Rig.Reset();
        AudioListener.volume = 1f;
    }

    /// <summary>
    /// Goes through the opening screens in the order a player meets them: the notice, the
    /// brightness choice, then the SETTINGS button. The host must already have been started on the
    /// main menu.
    /// </summary>
    private static SettingsPanel OpenFromMenu(HeadlessHost host)
    {
        host.RunSeconds(7f); // past the headphones notice
        MenuTestKit.ContinueAtBrightness(host);
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("SETTINGS"));
        var panel = SceneObject.FindObjectOfType<SettingsPanel>()!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        return panel;
    }

    [Fact]
    public void Every_option_changed_on_the_panel_takes_effect_at_once_and_is_read_back_after_a_restart()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        var panel = OpenFromMenu(host);

        // Volume is pressed twice, and two steps of 10 take it from 100% to 80%. The other names
        // are pressed once, so the values checked below are one step or one toggle away from where
        // they began.
        foreach (var name in new[] { "Volume -", "Volume -", "Mouse sensitivity +", "Invert look", "Field of view +", "Subtitle size +", "Sound captions", "Full screen" })
        {
            MenuTestKit.Click(host, panel.ButtonOf(name));
        }

        Assert.Equal("80%", panel.ValueOf("Volume"));
        // Compared to three decimals, since a float reached by steps or read back from text need
        // not equal 0.8 exactly.
        Assert.Equal(0.8f, AudioListener.volume, 3);
        Assert.Equal(1.2f, GameInput.Rig.LookSensitivity, 3);
        Assert.True(GameInput.Rig.InvertLook);
        Assert.Equal(65f, GameSettings.FieldOfView);
        Assert.Equal("125%", panel.ValueOf("Subtitle size"));
        Assert.Equal("ON", panel.ValueOf("Sound captions"));
        Assert.True(Screen.fullScreen);
        Assert.Equal("0.8", Preferences.GetString(GameSettings.VOLUME_KEY));

        // A restart: everything in memory back to its first value, then read from the stored preferences.
        GameSettings.ResetToDefaults();
        // The rig and the listener keep their own copies of the look and volume values, so they
        // are reset as well; otherwise the checks after Load could pass on values left from the
        // clicks.
        GameInput.Rig.Reset();
        AudioListener.volume = 1f;
        GameSettings.Load();
        Assert.Equal(0.8f, AudioListener.volume, 3);
        Assert.Equal(1.2f, GameInput.Rig.LookSensitivity, 3);
        Assert.True(GameInput.Rig.InvertLook);
        Assert.Equal(65f, GameSettings.FieldOfView);
        Assert.Equal(1.25f, GameSettings.SubtitleScale);
        Assert.True(GameSettings.SoundCaptions);
        Assert.True(Screen.fullScreen);
        // The click above turned full screen on and Load brought it back, so it is switched off
        // again for the tests that follow.
        GameSettings.SetFullScreen(false);
    }

    [Fact]
    public void The_render_scale_steps_down_from_Auto_to_50_percent_and_no_lower_then_back_up_to_Auto_and_is_read_back_after_a_restart()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        var panel = OpenFromMenu(host);
        Assert.Equal("Auto", panel.ValueOf("Render scale"));
        Assert.True(RenderScale.IsAuto);

        var seen = new List<string>();
        // Six steps lead from Auto through 100% down to 50%. The seventh click checks that the
        // scale stays at 50% instead of going lower or wrapping round to Auto.
        for (var i = 0; i < 7; i++)
        {
            MenuTestKit.Click(host, panel.ButtonOf("Render scale -"));
            seen.Add(panel.ValueOf("Render scale"));
        }

        Assert.Equal(["100%", "90%", "80%", "70%", "60%", "50%", "50%"], seen);
        Assert.Equal(0.5f, RenderScale.Setting, 3);
        Assert.Equal("0.5", Preferences.GetString(GameSettings.RENDER_SCALE_KEY));

        // One step up gives 60%, a value that is neither the first one nor an end of the range, so
        // finding it again after the reset and Load shows that it was really stored.
        MenuTestKit.Click(host, panel.ButtonOf("Render scale +"));
        GameSettings.ResetToDefaults();
        GameSettings.Load();
        Assert.Equal(0.6f, RenderScale.Setting, 3);
        Assert.Equal("60%", panel.ValueOf("Render scale"));

        // Five clicks are enough from 60%: 70, 80, 90, 100, Auto. The sixth checks that Auto is
        // the upper end and does not wrap round to 50%.
        for (var i = 0; i < 6; i++)
        {
            MenuTestKit.Click(host, panel.ButtonOf("Render scale +"));
        }

        Assert.Equal("Auto", panel.ValueOf("Render scale"));
        Assert.Equal("Auto", Preferences.GetString(GameSettings.RENDER_SCALE_KEY));
        Assert.True(RenderScale.IsAuto);
    }

    /// <summary>
    /// Numbers are clamped to the range from 0.5 to 1, so 0.2 becomes 0.5 and 3 becomes 1. A value
    /// inside the range is kept as it is, as 0.75 shows, although the panel itself moves in steps
    /// of 10%. Text that is no usable number, NaN included, falls back to Auto.
    /// </summary>
    [Theory]
    [InlineData("0.2", 0.5f)]
    [InlineData("3", 1f)]
    [InlineData("0.75", 0.75f)]
    [InlineData("NaN", RenderScale.Auto)]
    [InlineData("half", RenderScale.Auto)]
    [InlineData("Auto", RenderScale.Auto)]
    public void A_stored_render_scale_out_of_range_or_unreadable_is_brought_into_range_or_taken_as_Auto(string stored, float expected)
    {
        TestGame.Empty();
        Preferences.SetString(GameSettings.RENDER_SCALE_KEY, stored);
        GameSettings.Load();
        Assert.Equal(expected, RenderScale.Setting, 3);
    }

    [Fact]
    public void The_frame_cap_steps_through_its_four_values_stopping_at_each_end_and_it_and_vertical_sync_are_read_back_after_a_restart()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        var panel = OpenFromMenu(host);
        Assert.Equal("60", panel.ValueOf("Frame cap"));
        Assert.Equal("ON", panel.ValueOf("Vertical sync"));

        var seen = new List<string>();
        // From 60, three clicks up reach 120, Unlimited and Unlimited again; four clicks down then
        // reach 120, 60, 30 and 30 again. The repeated value at either end shows that the cap
        // stops there and does not wrap round.
        foreach (var name in new[] { "Frame cap +", "Frame cap +", "Frame cap +", "Frame cap -", "Frame cap -", "Frame cap -", "Frame cap -" })
        {
            MenuTestKit.Click(host, panel.ButtonOf(name));
            seen.Add(panel.ValueOf("Frame cap"));
        }

        Assert.Equal(["120", "Unlimited", "Unlimited", "120", "60", "30", "30"], seen);
        MenuTestKit.Click(host, panel.ButtonOf("Vertical sync"));
        Assert.Equal("OFF", panel.ValueOf("Vertical sync"));

        // The last clicks left the cap at 30 and vertical sync off, both different from the 60 and
        // ON the panel opened with, so a Load that read nothing would fail the checks below.
        GameSettings.ResetToDefaults();
        GameSettings.Load();
        Assert.Equal(30, GameSettings.FrameCap);
        Assert.False(GameSettings.VerticalSync);
    }

    [Fact]
    public void In_play_the_field_of_view_and_the_subtitle_size_follow_the_options_and_Esc_goes_back_to_the_pause_panel()
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        ui.PauseGame();
        host.RunFrame();
        // Settings are opened from the pause panel, which hides while they are up; the end of the
        // test relies on this to see that Esc brings it back.
        ui.OpenSettings();
        host.RunFrame();
        Assert.False(ui.PausePanel.ActiveSelf);

        GameSettings.SetFieldOfView(75f);
        GameSettings.SetSubtitleScale(1.5f);
        // No frame is run between the setters and these two checks, so the camera and the subtitle
        // text must already carry the new values when the setters return.
        Assert.Equal(75f, SceneObject.Find("PlayerCamera")!.GetComponent<Camera>()!.fieldOfView);
        Assert.Equal(60f, SceneObject.Find("SubtitleText")!.GetComponent<Text>()!.fontSize);

        host.Input.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        Assert.False(ui.settingsPanel!.SceneObject.ActiveSelf);
        Assert.True(ui.PausePanel.ActiveSelf);
        // A single Esc closes the settings only. Time still stands at 0, so the same key press did
        // not also resume the game.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_key_bound_on_the_panel_works_the_rig_swaps_with_the_action_that_had_it_and_shows_in_the_controls_panel()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        var panel = OpenFromMenu(host);

        // Clicking a key cap only starts the wait for a key; the next key pressed becomes the
        // binding. F belongs to Interact at this point, so Interact must take over Space, the key
        // that Jump gives up.
        MenuTestKit.Click(host, panel.ButtonOf("Key Jump"));
        Assert.Equal(SettingsPanel.WaitingText, panel.ValueOf("Key Jump"));
        host.Input.TapKey(KeyCode.F);
        host.RunFrames(2);

        Assert.Equal("F", panel.ValueOf("Key Jump"));
        Assert.Equal("Space", panel.ValueOf("Key Interact"));
        // The key is held and not tapped, so that the action is still down when it is read after
        // the frame. Interact must stay up, or F would be doing two jobs.
        host.Input.HoldKey(KeyCode.F);
        host.RunFrame();
        Assert.True(GameInput.GetButton("Jump"));
        Assert.False(GameInput.GetButton("Interact"));
        host.Input.ReleaseKey(KeyCode.F);
        Assert.Contains(GameplayUiBuilder.DesktopControls, c => c.Keys == "F" && c.Action == "Jump");
        Assert.Equal("F", Preferences.GetString(GameSettings.BINDING_PREFIX + "Jump"));

        // Resetting the rig throws away the bindings in memory, so F and Space below come from the
        // preferences. Both halves of the swap must have been stored, not just the key that was
        // picked.
        GameInput.Rig.Reset();
        GameSettings.Load();
        Assert.Equal(KeyCode.F, GameSettings.KeyOf("Jump"));
        Assert.Equal(KeyCode.Space, GameSettings.KeyOf("Interact"));
    }

    [Fact]
    public void Music_switched_off_on_the_panel_is_stored_silences_the_menu_and_a_wait_on_its_time_ends_by_the_clock()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        var panel = OpenFromMenu(host);
        var audio = AudioManager.Instance!;
        Assert.True(audio.GetMusicSource().isPlaying);

        MenuTestKit.Click(host, panel.ButtonOf("Music"));
        Assert.False(AudioManager.IsMusicOn);
        Assert.Equal("OFF", panel.ValueOf("Music"));
        Assert.Equal("False", Preferences.GetString(AudioManager.MUSIC_KEY));
        Assert.False(audio.GetMusicSource().isPlaying);

        // The music is off here, so its own playback time cannot be relied on to reach the target.
        // The wait must still end about three seconds later, measured on unscaled time; the limit
        // of 5 keeps a wait that never ends from hanging the test.
        var wait = audio.WaitForMusicTime(audio.GetCurrentMusicTime() + 3f);
        var started = Time.unscaledTime;
        Assert.True(host.RunUntil(() => wait.IsDone, 5f));
        Assert.InRange(Time.unscaledTime - started, 2.9f, 3.2f);

        MenuTestKit.Click(host, panel.ButtonOf("Effects"));
        Assert.Equal("False", Preferences.GetString(AudioManager.SFX_KEY));
        MenuTestKit.Click(host, panel.ButtonOf("Music"));
        Assert.True(audio.GetMusicSource().isPlaying);
        // Effects were switched off on the panel above, and the switch is static, so it is put
        // back on for later tests.
        AudioManager.IsSfxOn = true;
    }

    /// <summary>
    /// x and z are given in the listener's own frame, with x to the right and z ahead. A sound
    /// mostly to the side gets "left" or "right", one at the back gets "behind", and one ahead gets
    /// the bare word, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, SoundCaptions.Roar + "  left")]
    [InlineData(5f, 1f, SoundCaptions.Radio + "  right")]
    [InlineData(0.5f, -6f, SoundCaptions.Footsteps + "  behind")]
    [InlineData(0.5f, 8f, SoundCaptions.Scream)]
    public void A_caption_names_the_side_of_the_sound_from_the_listener(float x, float z, string expected)
    {
        TestGame.Empty();
        var listener = new SceneObject("Listener");
        listener.Transform.Position = new Vector3(10f, 0f, 10f);
        listener.Transform.Rotation = MathX.Euler(0f, 90f, 0f); // facing +X
        // The caption word and its side are parted by two spaces. Without a side there is nothing
        // to split off, and the whole text is the word.
        var word = expected.Split("  ")[0];

        // Turned a quarter to the right, what was ahead on +Z is on the left.
        var local = new Vector3(x, 0f, z);
        // Takes the local offset into the world. In the first row (-5, 0, 0) turns into (0, 0, 5),
        // so the sound is at (10, 0, 15), which is to the left of a listener facing +X.
        var world = listener.Transform.Position + Vector3.Transform(local, listener.Transform.Rotation);
        Assert.Equal(expected, SoundCaptions.Format(word, world, listener.Transform));
    }

    [Fact]
    public void Without_a_sound_device_captions_come_on_by_themselves_and_the_game_says_so_once()
    {
        TestGame.Fresh();
        // Must be set before the host starts, because captions are expected to have switched
        // themselves on within the first second of the menu.
        GameSettings.NoSoundDevice = true;
        var host = new HeadlessHost(1);
        host.Start(SceneNames.MainMenu, [.. GameScenes.All]);
        host.RunSeconds(1f);
        Assert.True(GameSettings.SoundCaptions);
        Assert.Equal(GameSettings.SilentCaptionsNotice, ScreenNotice.Showing?.Message);
        // Loads the menu a second time in the same run: the count below must stay at 1, so the
        // notice is not repeated with each visit.
        SceneManager.LoadScene(SceneNames.MainMenu);
        host.RunSeconds(1f);
        Assert.Equal(1, Log.CountOf(GameSettings.SilentCaptionsNotice));

        // Switched off by the player, they stay off the next time, silent or not, and nothing is said.
        GameSettings.SetSoundCaptions(false);
        // A second host stands for the next start, with the preferences and the log carried over.
        // The count is still 1, which shows both that the log was kept and that no further notice
        // was added.
        var again = new HeadlessHost(1);
        again.Start(SceneNames.MainMenu, [.. GameScenes.All]);
        again.RunSeconds(1f);
        Assert.False(GameSettings.SoundCaptions);
        Assert.Equal(1, Log.CountOf(GameSettings.SilentCaptionsNotice));
    }

    [Fact]
    public void Captions_show_only_while_the_option_is_on_and_fade_after_a_few_seconds()
    {
        var host = TestGame.Empty();
        new SceneObject("Ears").AddComponent<AudioListener>();
        GameSettings.SetSoundCaptions(false);
        SoundCaptions.Show(SoundCaptions.Blast, new Vector3(-10f, 0f, 0f));
        // With the option off, Show does not even create the caption object; the first Show after
        // it is switched on does.
        Assert.Null(SoundCaptions.Instance);

        GameSettings.SetSoundCaptions(true);
        SoundCaptions.Show(SoundCaptions.Blast, new Vector3(-10f, 0f, 0f));
        // The listener stands unturned at the origin, so x = -10 is on its left and x = 10 on its
        // right. Both captions are up together, in the order they were raised.
        SoundCaptions.Show(SoundCaptions.Shout, new Vector3(10f, 0f, 0f));
        host.RunFrame();
        var captions = SoundCaptions.Instance!;
        Assert.Equal([SoundCaptions.Blast + "  left", SoundCaptions.Shout + "  right"], captions.Shown);
        Assert.Equal("[blast]  left", captions.lines[0].text);
        Assert.NotEqual(SceneObject.Find("SubtitlesCanvas"), captions.SceneObject);

        // The extra 0.2 seconds take the run past the end of the display time. Afterwards the list
        // is empty and the object holding the line is switched off, so no empty box is left on
        // screen.
        host.RunSeconds(SoundCaptions.ShowSeconds + 0.2f);
        Assert.Empty(captions.Shown);
        Assert.False(captions.lines[0].SceneObject.Parent!.ActiveSelf);
        GameSettings.SetSoundCaptions(false);
    }
    /// <summary>Keys with a job of their own are refused on the panel with a word saying why; Esc lets go of the key cap.</summary>
    [Theory]
    [InlineData("Jump", KeyCode.M, "M opens the map: pick another key for Jump")]
    [InlineData("Jump", KeyCode.UpArrow, "Up walks forward: pick another key for Jump")]
    [InlineData("Interact", KeyCode.Q, "Q switches the flashlight and the rifle: pick another key for Interact")]
    [InlineData("Run", KeyCode.F3, "F3 shows the frame time: pick another key for Run")]
    [InlineData("Pause", KeyCode.F11, "F11 sets full screen: pick another key for Pause")]
    [InlineData("Forward", KeyCode.LeftArrow, "Left steps left: pick another key for Forward")]
    [InlineData("Reload", KeyCode.Escape, "")]
    [InlineData("Jump", KeyCode.F, "F was Interact's: Interact is on Space now")]
    [InlineData("Jump", KeyCode.Return, "")] // Return is the key here, not a press of the focused cap
    public void The_key_binder_never_gives_one_key_two_jobs_and_says_so_on_the_panel(string action, KeyCode key, string said)
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        var panel = OpenFromMenu(host);
        // Remembers the first key of each action before the change, so that the Map action can be
        // compared at the end.
        var before = GameInput.Rig.ButtonKeys.ToDictionary(p => p.Key, p => p.Value[0]);

        MenuTestKit.Click(host, panel.ButtonOf("Key " + action));
        host.Input.TapKey(key);
        host.RunFrames(2);

        Assert.Equal(said, panel.notice.text);
        Assert.True(panel.notice.SceneObject.ActiveInHierarchy);
        Assert.True(panel.SceneObject.ActiveSelf); // Esc let go of the key cap, not of the panel
        // Whether the key was turned down is worked out from the expected message: a refusal asks
        // for another key, and Esc only ends the wait. In both cases the action must still have
        // its default key. An empty message alone is no sign of refusal, since Return is accepted
        // silently.
        var refused = said.Contains("pick another", StringComparison.Ordinal) || key == KeyCode.Escape;
        Assert.Equal(refused ? GameSettings.Bindable.First(b => b.Action == action).Default : key, GameSettings.KeyOf(action));
        Assert.Equal(GameSettings.KeyName(GameSettings.KeyOf(action)), panel.ValueOf("Key " + action));
        Assert.Equal(KeyCode.M, GameSettings.RigKey("Map"));
        Assert.Equal(KeyCode.Q, GameSettings.RigKey("Switch"));

        // However it ended, every key does one thing.
        var keys = GameSettings.Bindable.Select(b => GameSettings.KeyOf(b.Action)).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Bound keys must not be among the fixed ones either, with Escape left out of the
        // comparison.
        Assert.DoesNotContain(keys, k => GameSettings.FixedKeys.Any(f => f.Key == k && k != KeyCode.Escape));
        Assert.Equal(before["Map"], GameInput.Rig.ButtonKeys["Map"][0]);
    }

    /// <summary>Bindings read from the stored preferences at a start: what clashes or names no key goes back to its own first key, with one warning.</summary>
    [Theory]
    [InlineData("Jump=M", "Jump=Space", "Jump (Space)")]
    [InlineData("Jump=F", "Jump=Space,Interact=F", "Jump (Space)")]
    [InlineData("Jump=F;Interact=Space", "Jump=F,Interact=Space", "")]
    [InlineData("Run=None", "Run=Left Shift", "Run (Left Shift)")]
    [InlineData("Run=", "Run=Left Shift", "Run (Left Shift)")]
    [InlineData("Forward=JoystickA;Back=27", "Forward=W,Back=S", "Forward (W), Back (S)")]
    [InlineData("Forward=LeftShift;Run=LeftShift", "Forward=W,Run=Left Shift", "Forward (W)")]
    [InlineData("Forward=LeftShift;Run=W", "Forward=Left Shift,Run=W", "")]
    [InlineData("Jump=F;Interact=E;Reload=F", "Jump=Space,Interact=E,Reload=R", "Jump (Space), Reload (R)")]
    public void Stored_bindings_that_clash_or_are_unbound_go_back_to_their_defaults_with_one_warning(string stored, string expected, string restored)
    {
        // Each row lists the stored pairs, the keys expected after Load, and the actions named in
        // the warning. When two actions claim one key, the one whose default it is keeps it: with
        // Left Shift stored for both Forward and Run, only Forward goes back, to W. When it is the
        // default of neither, both go back, as Jump and Reload do over F. A clean swap such as
        // Jump on F and Interact on Space is kept without a warning.
        TestGame.Empty();
        foreach (var pair in stored.Split(';'))
        {
            var (action, key) = (pair.Split('=')[0], pair.Split('=')[1]);
            Preferences.SetString(GameSettings.BINDING_PREFIX + action, key);
        }

        // The rig starts from its first keys and the log is emptied, so the keys and warnings
        // checked below come from this one Load.
        GameInput.Rig.Reset();
        Log.Clear();
        GameSettings.Load();

        foreach (var pair in expected.Split(','))
        {
            var (action, key) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.Equal(key, GameSettings.KeyName(GameSettings.KeyOf(action)));
        }

        var warnings = Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // Exactly one warning is expected however many actions were restored, with their names
        // joined in it; if nothing was restored there must be none.
        Assert.Equal(restored.Length == 0 ? [] : [GameSettings.BindingsRestoredWarning + restored], warnings);

        // Put right in the stored preferences too: the next start reads them back without a word.
        GameInput.Rig.Reset();
        // The log is cleared again before the second Load. If the repaired bindings had been put
        // right only in memory, the same clash would be read again and would warn once more.
        Log.Clear();
        GameSettings.Load();
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }
}
