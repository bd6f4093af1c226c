using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Services;

namespace Mawpole.Engine.Tests.Platform;

public class DesktopStandInTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://mawpole.example/game")]
    [InlineData("mailto:someone@mawpole.example")]
    [InlineData("--help")]
    [InlineData("mawpole.example/games")]
    [InlineData("https://mawpole.example/a b")]
    [InlineData("https://mawpole.example/\nrm -rf")]
    [InlineData("https://user:secret@mawpole.example/")]
    [InlineData("http://")]
    public void Only_well_formed_web_addresses_are_opened(string? url)
    {
        TestWorld.Start();
        UrlOpener.ClearRecord();
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(UrlOpener.Requests);
        Assert.Single(UrlOpener.Refused);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("https://mawpole.example/more-games", "https://mawpole.example/more-games")]
    [InlineData("HTTP://Mawpole.Example/rate?from=menu", "http://mawpole.example/rate?from=menu")]
    public void Web_addresses_are_recorded_not_launched_when_headless(string url, string recorded)
    {
        TestWorld.Start();
        UrlOpener.ClearRecord();
        Assert.True(UrlOpener.Open(url));
        Assert.Equal([recorded], UrlOpener.Requests);
        Assert.True(Log.Contains("Open URL (recorded): " + recorded));
    }

    [Fact]
    public void Share_puts_the_text_on_the_clipboard_and_shows_a_notice_that_goes()
    {
        var host = TestWorld.Start();
        ShareSheet.Share("https://mawpole.example/", string.Empty);
        Assert.Equal("https://mawpole.example/", Clipboard.Text);
        Assert.Equal(ShareSheet.CopiedNotice, ScreenNotice.Showing?.Message);
        host.RunSeconds(ScreenNotice.HoldSeconds + ScreenNotice.FadeSeconds + 0.1f);
        Assert.Null(ScreenNotice.Showing);
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.MousePosition = at;
        host.RunFrame();
        host.Input.TapMouse(0);
        host.RunFrames(2);
    }

    [Theory]
    [InlineData("mouse", 0)]
    [InlineData("mouse", 1)]
    [InlineData("mouse", 2)]
    [InlineData("keys", 1)]
    [InlineData("escape", 2)]
    public void The_alert_reports_the_pressed_button_on_the_main_thread_after_closing(string how, int button)
    {
        var host = TestWorld.Start();
        var answers = new List<int>();
        var alert = AlertDialog.Show("Title", "Message", "ONE", "TWO", "THREE");
        alert.onComplete = answers.Add;
        host.RunFrame();
        Assert.Same(alert, AlertDialog.Open);

        switch (how)
        {
            case "mouse":
                Click(host, alert.Buttons[button].rectTransform.screenRect.Center);
                break;
            case "keys":
                host.Input.TapKey(KeyCode.RightArrow); // focus starts on the first button
                host.RunFrame();
                host.Input.TapKey(KeyCode.Return);
                host.RunFrame();
                break;
            default:
                host.Input.TapKey(KeyCode.Escape);
                host.RunFrame();
                break;
        }

        Assert.Null(AlertDialog.Open);
        host.RunFrame();
        Assert.Equal([button], answers);
        Assert.Null(SceneObject.Find("AlertDialog"));
    }

    [Fact]
    public void The_alert_keeps_clicks_off_what_lies_beneath()
    {
        var host = TestWorld.Start();
        var clicked = false;
        var canvas = Mawpole.Engine.UI.Ui.CreateCanvas("menu");
        var under = Mawpole.Engine.UI.Ui.CreateButton(canvas.SceneObject, "under", "under", 30f, Vector4.One, Vector4.One, () => clicked = true);
        under.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(300f, 80f));
        AlertDialog.Show("T", "M", "A", "B", "C");
        host.RunFrame();
        Click(host, under.rectTransform.screenRect.Center);
        Assert.False(clicked);
        Assert.NotNull(AlertDialog.Open);
    }
}
