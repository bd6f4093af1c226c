using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// The game as it starts on the desktop, with its own clips and screens: the main menu, START,
/// the story (skipped), the loading bar and the night's intro, up to the moment the player has
/// control and has closed the controls panel. Every button is pressed as the bot's hands press
/// it (clicked with the pointer, or reached with the arrows or the d-pad and pressed), and any
/// full-screen ad that comes up is closed once it may be, by its own button or by going back, as
/// a player would.
/// </summary>
internal static class NightFromTheMenu
{
    /// <summary>Sixteenth-second frames, as the chain's own walk: the night's minutes run quickly headless.</summary>
    public const float Frame = 1f / 16f;

    public static readonly Vector2 ScreenCentre = new(640f, 360f);

    /// <summary>Full-screen ads the player closed since <see cref="Start"/>.</summary>
    public static int AdsClosed { get; private set; }

    /// <summary>
    /// Starts at "MainMenu" and plays to control in "GamePlay" with the given hands, choosing
    /// <paramref name="difficulty"/> when the first START asks; the bot watches for ads from the
    /// first frame. <paramref name="inTheMenu"/> runs once the menu is up, before START.
    /// </summary>
    public static PlaythroughBot Start(int seed, HandsKind hands = HandsKind.Direct, Action<PlaythroughBot>? inTheMenu = null, Difficulty difficulty = Difficulty.Story)
    {
        TestGame.Fresh();
        HouseAds.AutoDismiss = false; // nobody closes them but the player
        AdsClosed = 0;
        var host = new HeadlessHost(seed, Frame);
        var tape = new FailedNight(host, seed, SceneNames.MainMenu);
        host.Start(SceneNames.MainMenu, [.. GameScenes.All]);
        var bot = new PlaythroughBot(host, hands) { Tape = tape };
        bot.Guard = () => CloseAd(bot);

        bot.Do("wait for the headphones notice to go", () =>
            bot.WaitFor("the brightness screen", () => SceneObject.Find("HeadPhones") is null && SceneObject.Find("BrightnessScreen") is not null, 15f));
        bot.Do("set the brightness a step up and continue", () =>
        {
            // A step up: the arrow, or the pad's stick pushed right for a moment; then Return or A.
            if (hands == HandsKind.Gamepad)
            {
                host.Input.LeftStick = new Vector2(1f, 0f);
                host.RunFrame();
                host.Input.LeftStick = Vector2.Zero;
                host.RunFrame();
                host.Input.TapKey(KeyCode.JoystickA);
            }
            else
            {
                host.Input.TapKey(KeyCode.RightArrow);
                host.RunFrame();
                host.Input.TapKey(KeyCode.Return);
            }

            bot.WaitFor("the menu", () => SceneObject.Find("START") is not null, 2f);
            host.RunFrame(); // the button let go before the next press
        });
        inTheMenu?.Invoke(bot);
        bot.Do("press START and choose how the night goes", () =>
        {
            Press(bot, SceneObject.Find("START")!.GetComponent<Button>()!);
            bot.WaitFor("the difficulty choice", () => SceneObject.Find("DifficultyChoice") is { ActiveInHierarchy: true }, 2f);
            bot.Host.RunFrame(); // the press let go before the next one
            Press(bot, SceneObject.Find(difficulty.ToString().ToUpperInvariant())!.GetComponent<Button>()!);
            Assert.Equal(difficulty, GameSettings.Difficulty);
            bot.WaitFor("the loading screen", () => SceneManager.Active.Name == SceneNames.Loading, 10f);
        });
        bot.Do("skip the story", () =>
        {
            var loading = SceneObject.FindObjectOfType<LoadingHandler>()!;
            bot.WaitFor("the skip button", () => loading.skipButton.SceneObject.ActiveInHierarchy, 30f);
            Press(bot, loading.skipButton);
            Assert.False(loading.storyText.SceneObject.ActiveSelf);
        });
        bot.Do("wait for the loading bar", () => bot.WaitFor("the night", () => SceneManager.Active.Name == SceneNames.GamePlay, 30f));
        bot.Do("sit through the intro", () => bot.WaitFor("control after the intro", () => UIManager.Instance!.canOpenMenu, 60f));
        EscapeRoute.CarryOnPastTheControls(bot, b => Press(bot, b));
        return bot;
    }

    /// <summary>Presses a menu button with the bot's hands: the pointer, or the focus and Return or A.</summary>
    public static void Press(PlaythroughBot bot, Button button) => bot.Hands.Press(button, b => Click(bot.Host, b));

    /// <summary>A full-screen ad covers the game: once it may close, close it as these hands would (the pad goes back with B). True while one is up.</summary>
    public static bool CloseAd(PlaythroughBot bot)
    {
        if (bot.Hands.Kind == HandsKind.Direct)
        {
            return CloseAd(bot.Host);
        }

        if (AdSystem.Current.FullScreen is not { } ad)
        {
            return false;
        }

        if (ad.CanClose && CloseButton() is { } close)
        {
            if (bot.Hands.Kind == HandsKind.Gamepad)
            {
                bot.Hands.Back();
            }
            else
            {
                Press(bot, close);
            }

            Assert.Null(AdSystem.Current.FullScreen);
            AdsClosed++;
        }
        else
        {
            bot.Host.RunFrame();
        }

        return true;
    }

    /// <summary>Moves the pointer onto the button, clicks it, and takes the pointer back to the middle of the screen.</summary>
    public static void Click(HeadlessHost host, Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy && button.interactable, $"\"{button.Name}\" cannot be clicked");
        host.Input.MousePosition = button.rectTransform.screenRect.Center;
        host.RunFrame();
        host.Input.TapMouse(0);
        host.RunFrames(2);
        host.Input.MousePosition = ScreenCentre;
        host.RunFrame();
    }

    /// <summary>A full-screen ad covers the game: wait for its close button and click it. True while one is up.</summary>
    public static bool CloseAd(HeadlessHost host)
    {
        if (AdSystem.Current.FullScreen is not { } ad)
        {
            return false;
        }

        if (ad.CanClose && CloseButton() is { } close)
        {
            Click(host, close);
            AdsClosed++;
        }
        else
        {
            host.RunFrame();
        }

        return true;
    }

    private static Button? CloseButton() =>
        SceneObject.FindObjectsOfType<Button>()
            .FirstOrDefault(b => b.Name == "Close" && b.SceneObject.ActiveInHierarchy && b.interactable && Root(b.SceneObject).Name.StartsWith("HouseAd", StringComparison.Ordinal));

    private static SceneObject Root(SceneObject o) => o.Parent is { } p ? Root(p) : o;

    /// <summary>The log's lines by level, for the run's summary.</summary>
    public static string LogCounts() =>
        $"log info {Log.Count(LogLevel.Info)}, warning {Log.Count(LogLevel.Warning)}, error {Log.Count(LogLevel.Error)}; {AdsClosed} ads closed";

    /// <summary>Errors nobody meant: the rifle's own report that there is nothing left to chamber is the game's, not a fault.</summary>
    public static IEnumerable<string> UnexpectedErrors() =>
        Log.Entries.Where(e => e.Level == LogLevel.Error && e.Text != Game.player.SniperController.CantReloadError).Select(e => e.Text);
}
