/*
 * Presses the main menu's link, share and exit buttons and checks what reaches the browser opener,
 * clipboard, share sheet, on-screen notice and quit flag. A click only counts once the first-start
 * notice has gone and the brightness screen is answered, so most tests run six seconds and call
 * ContinueAtBrightness first. The refusal test calls the handler's methods directly and needs
 * neither step.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Engine.Services;

namespace Mawpole.Game.Tests.ui;

public class MenuLinkTests
{
    [Theory]
    [InlineData("MORE GAMES", MainMenuScene.MoreGamesUrl)]
    [InlineData("RATE", MainMenuScene.RateUrl)]
    [InlineData("PRIVACY POLICY", MainMenuScene.PolicyUrl)]
    public void Link_buttons_hand_their_address_to_the_browser(string button, string url)
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        // Without music the notice lasts about 5.8 s of real time, so 6 s leaves a small margin
        // before the brightness screen is expected.
        host.RunSeconds(6f); // past the first-start notice
        MenuTestKit.ContinueAtBrightness(host);
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed(button));
        Assert.Equal([url], UrlOpener.Requests);
    }

    [Theory]
    [InlineData("MORE GAMES", MainMenuScene.MoreGamesUrl)]
    [InlineData("RATE", MainMenuScene.RateUrl)]
    [InlineData("PRIVACY POLICY", MainMenuScene.PolicyUrl)]
    public void A_link_no_browser_can_open_is_put_on_the_clipboard_with_a_notice(string button, string url)
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        // Set before the click, since a launcher returning false is what leads to the clipboard
        // copy and the notice.
        UrlOpener.Launcher = _ => false; // a desktop with no browser to hand the address to
        host.RunSeconds(6f);
        MenuTestKit.ContinueAtBrightness(host);
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed(button));
        Assert.Equal(url, Clipboard.Text);
        Assert.Equal(UrlOpener.CopiedNotice, ScreenNotice.Showing?.Message);
    }

    [Fact]
    public void Share_copies_the_address_and_exit_quits()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        host.RunSeconds(6f);
        MenuTestKit.ContinueAtBrightness(host);
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("SHARE"));
        Assert.Equal(MainMenuScene.ShareUrl, Clipboard.Text);
        Assert.Equal((MainMenuScene.ShareUrl, string.Empty), ShareSheet.Last);
        Assert.NotNull(ScreenNotice.Showing);

        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("EXIT"));
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void Empty_or_foreign_addresses_set_on_the_menu_are_refused()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        var menu = SceneObject.FindObjectOfType<MainMenuHandler>()!;
        // One empty address and one with a file scheme: each must be refused with its own warning,
        // hence the two counts of 2.
        menu.URL_MoreGames = string.Empty;
        menu.URL_Policy = "file:///home/player/.ssh/id_rsa";
        menu.OnMoreGames();
        menu.OnPrivacyPolicy();
        Assert.Empty(UrlOpener.Requests);
        Assert.Equal(2, UrlOpener.Refused.Count);
        Assert.Equal(2, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_notice_keeps_clicks_off_the_menu_while_it_is_up()
    {
        var host = MenuTestKit.Start(SceneNames.MainMenu, withMusic: false);
        // The button already exists and is clicked at its own position, so an empty request list
        // means the notice took the click.
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("RATE"));
        Assert.Empty(UrlOpener.Requests);
    }
}
