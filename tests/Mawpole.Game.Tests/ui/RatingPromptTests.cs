/*
 * Checks when the rating prompt comes up at the main menu and what each of its answers leaves
 * behind. ReturnFromGameplay fakes the way back from play, and the tests then look at the open
 * dialog, the stored preference and the requested links. The last test goes through a real level
 * failure instead, with an advertisement still on screen when the menu loads.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Services.Ads;
using Mawpole.Game.Tests.EndToEnd;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Engine.Services;

namespace Mawpole.Game.Tests.ui;

public class RatingPromptTests
{
    /// <summary>
    /// Marks the player as coming from play before the menu loads, then runs a little over a second
    /// so that the prompt has time to open. A null result means that no dialog was open by then.
    /// </summary>
    private static AlertDialog? ReturnFromGameplay(HeadlessHost host)
    {
        GameManager.Instance!.FromGameplay = true;
        SceneManager.LoadScene(SceneNames.MainMenu);
        host.RunFrame();
        host.RunSeconds(1.1f);
        return AlertDialog.Open;
    }

    [Theory]
    [InlineData(0, true, true)] // RATE NOW: remembered, store page opened
    [InlineData(1, true, false)] // NO, THANKS: remembered
    [InlineData(2, false, false)] // LATER: nothing kept, asked again
    public void Each_answer_of_the_prompt_is_kept_as_the_game_says(int button, bool remembered, bool opened)
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        var alert = ReturnFromGameplay(host)!;
        Assert.NotNull(alert);

        MenuTestKit.Click(host, alert.Buttons[button]);
        host.RunFrame(); // the answer arrives on the main thread at the next dispatch

        Assert.Equal(remembered, Preferences.HasKey(RateUsPop.KEY_NoThanks));
        if (remembered)
        {
            Assert.Equal("NoThanks", Preferences.GetString(RateUsPop.KEY_NoThanks));
            Assert.False(Preferences.Store.IsDirty); // saved at once
        }

        Assert.Equal(opened ? [MainMenuScene.RateUrl] : [], UrlOpener.Requests);
        // A second return to the menu shows whether the answer lasts: after LATER the dialog must
        // open again, after the other two it must not.
        Assert.Equal(!remembered, ReturnFromGameplay(host) is not null);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_prompt_is_not_shown_once_the_player_has_answered_for_good()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        Preferences.SetString(RateUsPop.KEY_NoThanks, RateUsPop.KEY_NoThanks);
        Assert.Null(ReturnFromGameplay(host));
    }

    [Fact]
    public void A_death_whose_ad_is_still_up_at_the_menu_brings_the_prompt_only_once_the_ad_is_closed()
    {
        var host = GameplayKit.StartPlaying();
        HouseAds.AutoDismiss = false; // the ad waits for the player's click, as on the desktop
        // Plays past the quiet start first, so that the failure can bring up an ad; the check
        // below on FullScreen proves that one is up.
        host.RunSeconds(HouseAds.QuietStartSeconds);
        GameplayKit.Ui.OpenLevelFail();
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.MainMenu, 15f));
        Assert.NotNull(AdSystem.Current.FullScreen);

        // Three seconds is well beyond the 1.1 in which the prompt otherwise opens, so its absence
        // here is due to the ad and not to a short wait.
        host.RunSeconds(3f);
        Assert.Null(AlertDialog.Open);
        Assert.True(NightFromTheMenu.CloseAd(host));
        Assert.Null(AdSystem.Current.FullScreen);
        Assert.True(host.RunUntil(() => AlertDialog.Open is not null, 2f));
    }
}
