using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Engine.Services;

namespace Mawpole.Game.Tests.ui;

public class MainMenuFlowTests
{
    private const float Frame = 1f / 60f;

    private static bool NoticeUp => SceneObject.Find("HeadPhones") is not null && SceneObject.Find("BlackCanvas") is not null;

    [Theory]
    [InlineData(true, true)] // the menu music plays: the notice follows its position
    [InlineData(false, true)] // no clip: the same time on the real clock
    [InlineData(true, false)] // music switched off: the same
    public void First_start_shows_the_headphones_notice_until_the_music_passes_5_8_seconds(bool clips, bool musicOn)
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, clips, _ => AudioManager.IsMusicOn = musicOn);
        Assert.True(NoticeUp);
        var gone = MenuTestKit.TimeWhen(host, () => !NoticeUp, 10f);
        Assert.InRange(gone, 5.8f, 5.8f + (3 * Frame));
        Assert.Null(AlertDialog.Open);
        host.RunSeconds(3f);
        Assert.Null(AlertDialog.Open);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_notice_waits_on_the_music_itself_when_it_plays()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        host.RunSeconds(1f);
        AudioManager.Instance!.GetMusicSource().time = 5.5f; // the music jumps ahead: the notice goes with it
        var gone = MenuTestKit.TimeWhen(host, () => !NoticeUp, 10f);
        Assert.InRange(gone, 1.25f, 1.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_first_start_to_gameplay_with_the_fade_the_story_and_the_loading_bar(bool withMusic)
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic);
        host.RunUntil(() => !NoticeUp, 10f);
        MenuTestKit.ContinueAtBrightness(host);
        var music = AudioManager.Instance!.GetMusicSource();
        if (withMusic)
        {
            Assert.True(music.isPlaying);
            Assert.Equal(0.5f, music.volume);
        }

        // Start: the fade to black runs 5.5 s while "Loading" waits, built, behind it.
        MenuTestKit.PressStart(host);
        var pressed = Time.unscaledTime - Frame;
        var black = SceneObject.Find("BlackCanvas")!.GetComponent<Engine.UI.Image>()!;
        var silent = MenuTestKit.TimeWhen(host, () => music.volume <= 0f, 10f);
        Assert.InRange(silent - pressed, 5f - Frame, 5f + (2 * Frame));
        Assert.Equal(SceneNames.MainMenu, SceneManager.Active.Name);
        Assert.InRange(black.color.W, 0.9f, 1f);

        var loading = MenuTestKit.TimeWhen(host, () => SceneManager.Active.Name == SceneNames.Loading, 10f);
        Assert.InRange(loading - pressed, 5.5f, 5.5f + (3 * Frame));
        Assert.InRange(loading - silent, 0.5f - Frame, 0.5f + (2 * Frame));

        // The story: the first line 0.25 s after the story music passes 2.37 s.
        var handler = SceneObject.FindObjectOfType<LoadingHandler>()!;
        var firstLine = MenuTestKit.TimeWhen(host, () => handler.storyText.SceneObject.ActiveSelf, 10f);
        Assert.InRange(firstLine - loading, 2.37f + 0.25f, 2.37f + 0.25f + (3 * Frame));
        Assert.Equal(LoadingScene.Story[0].storyLine, handler.storyText.text);
        Assert.False(handler.skipButton.SceneObject.ActiveSelf);

        // Every line in turn, then the closing fade and the loading bar.
        var told = LoadingScene.Story.Sum(s => s.skipTime + LoadingHandler.LineGap) - LoadingHandler.LineGap;
        var loadStart = MenuTestKit.TimeWhen(host, () => handler.loadingText.SceneObject.ActiveSelf, told + 10f);
        var waits = (2 * LoadingScene.Story.Length) + 3; // each wait may run into the next frame
        Assert.InRange(loadStart - firstLine, told + LoadingHandler.ClosingFade, told + LoadingHandler.ClosingFade + (waits * Frame));
        Assert.Equal(SceneNames.Loading, SceneManager.Active.Name);

        // The bar fills in game time; a full-screen ad shown as loading starts holds that clock.
        var loadStartGameTime = Time.time;
        var gameplay = MenuTestKit.TimeWhen(host, () => SceneManager.Active.Name == SceneNames.GamePlay, 20f);
        Assert.InRange(Time.time - loadStartGameTime, handler.sceneLoadTime, handler.sceneLoadTime + (3 * Frame));
        Assert.True(gameplay - loadStart >= handler.sceneLoadTime);
        Assert.NotNull(SubtitlesManager.Instance); // gameplay has its subtitle box
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_second_press_of_start_during_the_fade_changes_nothing()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        host.RunUntil(() => !NoticeUp, 10f);
        MenuTestKit.ContinueAtBrightness(host);
        var start = MenuTestKit.ButtonNamed("START");
        MenuTestKit.PressStart(host);
        host.RunSeconds(2f);
        MenuTestKit.Click(host, start); // the menu stays usable under the fade
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.Loading, 4f));
    }

    [Fact]
    public void Coming_back_from_gameplay_skips_the_notice_unpauses_and_asks_for_a_rating_a_second_later()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        GameManager.Instance!.FromGameplay = true;
        Time.timeScale = 0f; // left from a paused screen
        Screen.cursorLocked = true;
        Screen.cursorVisible = false;
        SceneManager.LoadScene(SceneNames.MainMenu);
        host.RunFrame();

        Assert.False(NoticeUp);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Screen.cursorLocked);
        Assert.True(Screen.cursorVisible);
        Assert.False(GameManager.Instance!.FromGameplay);
        var back = Time.unscaledTime;
        host.RunSeconds(0.9f);
        Assert.Null(AlertDialog.Open);
        var asked = MenuTestKit.TimeWhen(host, () => AlertDialog.Open is not null, 3f);
        Assert.InRange(asked - back, 1f, 1f + (3 * Frame));
        var alert = AlertDialog.Open!;
        Assert.Equal("Rate Game!", alert.Title);
        Assert.Equal(new RateUsPop().Description, alert.Message);
        Assert.Equal([RateUsPop.RateNow, RateUsPop.NoThanks, RateUsPop.Later], alert.ButtonLabels);
        Assert.False(NoticeUp);
    }
    /// <summary>
    /// No mouse from the first start: the focus is on START and shows, the arrows (or the pad's
    /// d-pad and stick) move it, Return (or A) presses, and Esc (or B) closes the settings again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_works_from_the_first_start_with_the_keys_or_the_pad_alone(bool pad)
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: true);
        var input = host.Input;

        // The headphones notice covers the menu: a press then starts nothing.
        host.RunSeconds(1f);
        input.TapKey(pad ? Engine.Input.KeyCode.JoystickA : Engine.Input.KeyCode.Return);
        host.RunUntil(() => !NoticeUp, 10f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.Active.Name);
        Assert.Null(GameManager.Instance!.aSync);

        // The first start asks for the brightness before the buttons; Return (A) keeps it.
        Assert.True(SceneObject.FindObjectOfType<BrightnessScreen>()!.IsShowing);
        input.TapKey(pad ? Engine.Input.KeyCode.JoystickA : Engine.Input.KeyCode.Return);
        host.RunFrames(2);
        Engine.UI.Button Focused() => GameEngine.Current!.GetSystem<Engine.UI.UiSystem>().Selected as Engine.UI.Button
            ?? throw new Xunit.Sdk.XunitException("nothing has the focus");

        void Move(int down)
        {
            for (var i = 0; i < Math.Abs(down); i++)
            {
                // A press, then a frame let go, as a finger does.
                if (!pad)
                {
                    input.TapKey(down > 0 ? Engine.Input.KeyCode.DownArrow : Engine.Input.KeyCode.UpArrow);
                    host.RunFrames(2);
                }
                else if (i % 2 == 0)
                {
                    input.TapKey(down > 0 ? Engine.Input.KeyCode.JoystickDpadDown : Engine.Input.KeyCode.JoystickDpadUp);
                    host.RunFrames(2);
                }
                else
                {
                    input.LeftStick = new System.Numerics.Vector2(0f, down > 0 ? -1f : 1f);
                    host.RunFrame();
                    input.LeftStick = System.Numerics.Vector2.Zero;
                    host.RunFrame();
                }
            }
        }

        void Press(Engine.Input.KeyCode key, Engine.Input.KeyCode padKey)
        {
            input.TapKey(pad ? padKey : key);
            host.RunFrames(2);
        }

        var start = Focused();
        Assert.Equal("START", start.Name);
        host.RunFrames(10);
        Assert.True(start.SceneObject.GetComponent<MenuButtonLook>()!.accent.SceneObject.ActiveSelf); // the focus shows

        Move(4);
        Assert.Equal("SETTINGS", Focused().Name);
        Press(Engine.Input.KeyCode.Return, Engine.Input.KeyCode.JoystickA);
        var settings = SceneObject.FindObjectOfType<SettingsPanel>()!;
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.Same(settings.ButtonOf("Music"), Focused());

        Press(Engine.Input.KeyCode.Escape, Engine.Input.KeyCode.JoystickB);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.Equal("SETTINGS", Focused().Name);

        // START asks how the night goes; the focus is on the first choice, and a press begins it.
        Move(-4);
        Press(Engine.Input.KeyCode.Return, Engine.Input.KeyCode.JoystickA);
        Assert.True(host.RunUntil(() => SceneObject.Find("DifficultyChoice") is { ActiveInHierarchy: true }, 2f));
        host.RunFrame();
        Press(Engine.Input.KeyCode.Return, Engine.Input.KeyCode.JoystickA);
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.Loading, 10f));
    }
}
