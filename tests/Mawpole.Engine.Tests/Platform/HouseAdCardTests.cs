using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Tests.Platform;

public sealed class HouseAdCardTests : IDisposable
{
    public HouseAdCardTests()
    {
        HouseAds.Reset();
        HouseAds.AutoDismiss = false;
        HouseAds.Copy = [new AdCopy("The boat is waiting.", "Find the oars.", "Go")];
    }

    public void Dispose() => HouseAds.Reset();

    [Fact]
    public void Cards_sit_on_surviving_canvases_in_their_network_look_and_follow_show_and_hide()
    {
        var host = TestWorld.Start();
        var banner = new BannerView("unit/banner", AdSize.GetAnchoredAdaptiveBannerAdSize(320), AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        OrviaAds.Initialize("game", testMode: true);
        host.RunSeconds(0.3f);
        OrviaBanner.SetPosition(OrviaBannerPosition.TopCenter);
        OrviaBanner.Show("bannerPlacement");
        host.RunSeconds(0.6f);

        var units = SceneObject.Find("HouseAd Units Banner")!;
        var orvia = SceneObject.Find("HouseAd Orvia Banner")!;
        Assert.Same(SceneManager.Persistent, units.Scene);
        Assert.Equal(["AD", "Find the oars.", "Go", "The boat is waiting."], Texts(units).Order(StringComparer.Ordinal));
        Assert.Contains("Orvia", Texts(orvia));
        var unitsRect = units.GetComponentInChildren<Image>()!.rectTransform.screenRect;
        var orviaRect = orvia.GetComponentInChildren<Image>()!.rectTransform.screenRect;
        Assert.Equal(Screen.height, unitsRect.Y + unitsRect.Height, 1f);
        Assert.Equal(0f, orviaRect.Y, 1f);

        banner.Hide();
        host.RunFrame();
        Assert.False(units.ActiveSelf);
        banner.Show();
        host.RunFrame();
        Assert.True(units.ActiveSelf);
    }

    [Fact]
    public void The_close_button_takes_a_click_only_once_the_interstitial_allows_it()
    {
        var host = TestWorld.Start();
        var ad = new InterstitialAd("unit/interstitial");
        var closed = 0;
        ad.OnAdClosed += () => closed++;
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6f);
        ad.Show();
        host.RunFrame();
        var view = SceneObject.Find("HouseAd Units Interstitial")!;
        var close = view.Children.Single(c => c.Name == "Close").GetComponent<Button>()!;

        Assert.Contains("Close in 3", Texts(view));
        ClickAt(host, close.rectTransform.screenRect.Center);
        Assert.Equal(0, closed);

        host.RunSeconds(HouseAds.Units.CloseDelaySeconds);
        ClickAt(host, close.rectTransform.screenRect.Center);
        Assert.Equal(1, closed);
        host.RunFrame();
        Assert.False(view.IsAlive);
    }

    [Fact]
    public void A_skip_pressed_during_the_rewarded_countdown_is_refused_with_a_notice()
    {
        var host = TestWorld.Start();
        var ad = new RewardedAd("unit/rewarded");
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6f);
        ad.Show();
        host.RunFrame();
        var card = AdSystem.Current.FullScreen!;
        var view = SceneObject.Find("HouseAd Units Rewarded")!;
        var close = view.Children.Single(c => c.Name == "Close").GetComponent<Button>()!;

        ClickAt(host, close.rectTransform.screenRect.Center);

        Assert.Equal(1, card.RefusedCloses);
        Assert.Contains("Watch to the end to earn the reward", Texts(view));
        Assert.Contains("Skip", Texts(view));
        Assert.Contains(Texts(view), t => t.StartsWith("Reward in ", StringComparison.Ordinal));

        host.RunSeconds(HouseAds.Units.RewardedSeconds);
        Assert.Contains("Reward earned", Texts(view));
        ClickAt(host, close.rectTransform.screenRect.Center);
        Assert.True(card.IsClosed);
    }

    private static List<string> Texts(SceneObject root) =>
        [.. root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).Where(t => t.Length > 0)];

    private static void ClickAt(HeadlessHost host, Vector2 pixel)
    {
        host.Input.MousePosition = pixel;
        host.RunFrame();
        host.Input.TapMouse(0);
        host.RunFrames(2);
    }
}
