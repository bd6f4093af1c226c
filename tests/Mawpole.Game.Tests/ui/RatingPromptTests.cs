using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Platform;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class RatingPromptTests
{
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
}
