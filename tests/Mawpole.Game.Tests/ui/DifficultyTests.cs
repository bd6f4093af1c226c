/*
 * Follows the difficulty setting from the question that the first START raises to its row in the
 * settings during play. The first test answers by keyboard, then wipes the settings in memory and
 * loads them again to see that START no longer asks. The second changes the value while paused and
 * checks the panel's text, the stored preference and the pacing once play goes on.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class DifficultyTests
{
    /// <summary>
    /// False both when the object does not exist and when it is there but hidden.
    /// </summary>
    private static bool ChoiceUp => SceneObject.Find("DifficultyChoice") is { ActiveInHierarchy: true };

    private static Selectable? Focused => GameEngine.Current!.FindSystem<UiSystem>()!.Selected;

    [Fact]
    public void The_first_START_asks_how_the_night_should_go_the_keys_answer_it_and_the_answer_is_kept_so_START_asks_no_more()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        // The buttons come only after the headphone notice and the brightness screen, so both are
        // passed first.
        host.RunUntil(() => SceneObject.Find("HeadPhones") is null, 10f);
        MenuTestKit.ContinueAtBrightness(host);
        Assert.False(GameSettings.DifficultyChosen);

        // Esc puts the question away; START asks it again.
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("START"));
        Assert.True(ChoiceUp);
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrame();
        Assert.False(ChoiceUp);
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("START"));
        Assert.True(ChoiceUp);
        // The focus starts on STORY, so a single step to the right reaches HUNTED.
        Assert.Equal("STORY", Focused?.Name);
        // Once answered, the Loading scene comes within 6 s, so waiting as long here shows that
        // the open question really holds the start back.
        host.RunSeconds(6f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.Active.Name); // nothing starts until it is answered

        // Right to "HUNTED", Return to choose it: the night begins as START would.
        host.Input.HoldKey(KeyCode.RightArrow);
        // Held for one frame and released for one, the key moves the focus once.
        host.RunFrame();
        host.Input.ReleaseKey(KeyCode.RightArrow);
        host.RunFrame();
        Assert.Equal("HUNTED", Focused?.Name);
        host.Input.TapKey(KeyCode.Return);
        host.RunFrame();
        Assert.False(ChoiceUp);
        Assert.Equal(Difficulty.Hunted, GameSettings.Difficulty);
        Assert.Equal("Hunted", Preferences.GetString(GameSettings.DIFFICULTY_KEY));
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.Loading, 6f));

        // Back at the menu, and after a restart of the game: START goes straight on.
        GameSettings.ResetToDefaults();
        GameSettings.Load();
        Assert.Equal(Difficulty.Hunted, GameSettings.Difficulty);
        SceneManager.LoadScene(SceneNames.MainMenu);
        // Both conditions are needed: the menu must be the active scene again and its notice gone
        // before START can be clicked.
        host.RunUntil(() => SceneManager.Active.Name == SceneNames.MainMenu && SceneObject.Find("HeadPhones") is null, 10f);
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("START"));
        Assert.False(ChoiceUp);
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.Loading, 6f));
    }

    [Fact]
    public void In_play_the_pause_panel_names_the_difficulty_and_the_settings_row_changes_it_at_once()
    {
        var host = GameplayKit.StartPlaying();
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrame();
        var ui = GameplayKit.Ui;
        Assert.True(ui.PausePanel.ActiveSelf);
        Assert.True(host.RunUntil(() => AdSystem.Current.FullScreen is null, 10f)); // the pause's ad closes by itself here
        // The text is looked up once and kept, so the later check shows that this same line is
        // rewritten when the settings close.
        var line = SceneObject.Find("PausePanel")!.Children.Single(c => c.Name == "Difficulty").GetComponent<Text>()!;
        Assert.Equal("Difficulty: Story", line.text);

        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("SETTINGS"));
        var panel = ui.settingsPanel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal("Story", panel.ValueOf("Difficulty"));
        // One click on the row moves Story on to Hunted and stores it at once, with no
        // confirmation.
        MenuTestKit.Click(host, panel.ButtonOf("Difficulty"));
        Assert.Equal("Hunted", panel.ValueOf("Difficulty"));
        Assert.Equal("Hunted", Preferences.GetString(GameSettings.DIFFICULTY_KEY));
        Assert.True(GameSettings.Hunted);

        // Escape goes back one level at a time: this one leaves the settings for the pause panel,
        // the next returns to play.
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrames(2);
        Assert.True(ui.PausePanel.ActiveSelf);
        Assert.Equal("Difficulty: Hunted", line.text);

        // Back in play, the pacing is at work at once: the monster is not out yet, so it waits.
        host.Input.TapKey(KeyCode.Escape);
        host.RunSeconds(1f);
        // A time scale of 1 confirms that the pause has ended.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(PacingPhase.Waiting, PacingDirector.Instance!.phase);
        Assert.StartsWith("menace 0.00  waiting", Game.tools.FPSDisplay.PacingLine());
    }
}
