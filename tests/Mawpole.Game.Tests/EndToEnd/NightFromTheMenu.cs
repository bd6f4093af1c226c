using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// The game as it starts on the desktop, with its own clips and screens: the main menu, START,
/// the story (skipped), the loading bar and the night's intro, up to the moment the player has
/// control and has closed the controls panel. Every button is clicked with the pointer, and any
/// full-screen ad that comes up is closed by its own button once it may be, as a player would.
/// </summary>
internal static class NightFromTheMenu
{
    /// <summary>Sixteenth-second frames, as the chain's own walk: the night's minutes run quickly headless.</summary>
    public const float Frame = 1f / 16f;

    public static readonly Vector2 ScreenCentre = new(640f, 360f);

    /// <summary>Full-screen ads the player closed since <see cref="Start"/>.</summary>
    public static int AdsClosed { get; private set; }

    /// <summary>
    /// Starts at "MainMenu" and plays to control in "GamePlay", choosing <paramref name="difficulty"/>
    /// when the first START asks; the bot watches for ads from the first frame.
    /// </summary>
    public static PlaythroughBot Start(int seed, Difficulty difficulty = Difficulty.Story)
    {
        TestGame.Fresh();
        HouseAds.AutoDismiss = false; // nobody closes them but the player
        AdsClosed = 0;
        var host = new HeadlessHost(seed, Frame);
        var tape = new FailedNight(host, seed, SceneNames.MainMenu);
        host.Start(SceneNames.MainMenu, [.. GameScenes.All]);
        var bot = new PlaythroughBot(host) { Guard = () => CloseAd(host), Tape = tape };

        bot.Do("wait for the headphones notice to go", () =>
            bot.WaitFor("the brightness screen", () => SceneObject.Find("HeadPhones") is null && SceneObject.Find("BrightnessScreen") is not null, 15f));
        bot.Do("set the brightness a step up and continue", () =>
        {
            host.Input.TapKey(KeyCode.RightArrow);
            host.RunFrame();
            host.Input.TapKey(KeyCode.Return);
            bot.WaitFor("the menu", () => SceneObject.Find("START") is not null, 2f);
        });
        bot.Do("press START and choose how the night goes", () =>
        {
            Click(host, SceneObject.Find("START")!.GetComponent<Button>()!);
            bot.WaitFor("the difficulty choice", () => SceneObject.Find("DifficultyChoice") is { ActiveInHierarchy: true }, 2f);
            Click(host, SceneObject.Find(difficulty.ToString().ToUpperInvariant())!.GetComponent<Button>()!);
            Assert.Equal(difficulty, GameSettings.Difficulty);
            bot.WaitFor("the loading screen", () => SceneManager.Active.Name == SceneNames.Loading, 10f);
        });
        bot.Do("skip the story", () =>
        {
            var loading = SceneObject.FindObjectOfType<LoadingHandler>()!;
            bot.WaitFor("the skip button", () => loading.skipButton.SceneObject.ActiveInHierarchy, 30f);
            Click(host, loading.skipButton);
            Assert.False(loading.storyText.SceneObject.ActiveSelf);
        });
        bot.Do("wait for the loading bar", () => bot.WaitFor("the night", () => SceneManager.Active.Name == SceneNames.GamePlay, 30f));
        bot.Do("sit through the intro", () => bot.WaitFor("control after the intro", () => UIManager.Instance!.canOpenMenu, 60f));
        EscapeRoute.CarryOnPastTheControls(bot, b => Click(host, b));
        return bot;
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
