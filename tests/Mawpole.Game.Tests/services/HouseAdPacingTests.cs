using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Services.Ads;
using Mawpole.Game.services;
using Mawpole.Game.Tests.ui;

namespace Mawpole.Game.Tests.services;

public class HouseAdPacingTests
{
    private static bool AdUp => AdSystem.Current.FullScreen is { Kind: AdCardKind.Interstitial };

    /// <summary>Esc as the player presses it: the pause panel and whether an ad covered it; then Esc again to play on (after any ad has gone).</summary>
    private static bool PauseCoveredByAd(HeadlessHost host)
    {
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrame();
        Assert.True(GameplayKit.Ui.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.timeScale);
        var covered = AdUp;
        Assert.True(host.RunUntil(() => !AdUp, 20f), "the ad never closed");
        host.RunFrame();
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrame();
        Assert.False(GameplayKit.Ui.PausePanel.ActiveSelf);
        host.RunFrame();
        return covered;
    }

    [Theory]
    [InlineData(GameData.Admob)]
    [InlineData(GameData.Orvia)]
    public void Interstitials_wait_out_the_first_minute_of_a_night_and_then_come_at_most_once_in_three_minutes(string network)
    {
        var host = GameplayKit.StartPlaying();
        MonetizationManager.Instance!.GData.InterstitialData = network;
        const float started = 0f; // the kit starts on the night's scene

        // Paused early in the night: the panel at once, no ad over it.
        Assert.False(PauseCoveredByAd(host));
        Assert.True(Time.unscaledTime - started < HouseAds.QuietStartSeconds);

        host.RunSeconds(HouseAds.QuietStartSeconds - (Time.unscaledTime - started) + 0.5f);
        Assert.True(PauseCoveredByAd(host));
        var shown = Time.unscaledTime;

        // Within three minutes of that one, pauses get no fill; after them, an ad again.
        host.RunSeconds(60f);
        Assert.False(PauseCoveredByAd(host));
        host.RunSeconds(HouseAds.InterstitialCapSeconds - 100f);
        Assert.False(PauseCoveredByAd(host));
        host.RunSeconds(HouseAds.InterstitialCapSeconds - (Time.unscaledTime - shown) + 0.5f);
        Assert.True(PauseCoveredByAd(host));
        Assert.Contains(Log.Entries, e => e.Text.Contains("no fill", StringComparison.Ordinal) && e.Text.Contains("the last interstitial was", StringComparison.Ordinal));
    }
}
