using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Services.Ads;
using Mawpole.Game.services;

namespace Mawpole.Game.Tests.services;

public sealed class MonetizationManagerTests : IDisposable
{
    public enum Format
    {
        Banner,
        Mrec,
        Interstitial,
        Rewarded,
    }

    public void Dispose() => HouseAds.Reset();

    [Theory]
    [InlineData(Format.Banner, false, false, "Admob", true, true, AdNetworkKind.Units)]
    [InlineData(Format.Banner, false, false, "Orvia", true, true, AdNetworkKind.Orvia)]
    [InlineData(Format.Banner, false, true, "Admob", true, true, AdNetworkKind.Orvia)]
    [InlineData(Format.Banner, true, true, "Orvia", true, true, null)]
    [InlineData(Format.Banner, false, false, "admob", true, true, null)]
    [InlineData(Format.Banner, false, false, "", true, true, null)]
    [InlineData(Format.Mrec, false, false, "Admob", true, true, AdNetworkKind.Units)]
    [InlineData(Format.Mrec, false, false, "Orvia", true, true, null)]
    [InlineData(Format.Mrec, true, false, "Admob", true, true, null)]
    [InlineData(Format.Interstitial, false, false, "Admob", true, true, AdNetworkKind.Units)]
    [InlineData(Format.Interstitial, false, false, "Admob", false, true, AdNetworkKind.Orvia)]
    [InlineData(Format.Interstitial, false, false, "Orvia", true, true, AdNetworkKind.Orvia)]
    [InlineData(Format.Interstitial, false, false, "Orvia", true, false, AdNetworkKind.Units)]
    [InlineData(Format.Interstitial, false, false, "Orvia", false, false, null)]
    [InlineData(Format.Interstitial, false, true, "Admob", true, true, AdNetworkKind.Orvia)]
    [InlineData(Format.Interstitial, false, true, "Admob", true, false, null)]
    [InlineData(Format.Interstitial, true, false, "Admob", true, true, null)]
    [InlineData(Format.Interstitial, false, false, "AdMob", true, true, null)]
    [InlineData(Format.Rewarded, true, false, "Admob", true, true, AdNetworkKind.Units)]
    [InlineData(Format.Rewarded, false, true, "Admob", true, true, AdNetworkKind.Units)]
    [InlineData(Format.Rewarded, false, false, "Orvia", true, true, AdNetworkKind.Orvia)]
    [InlineData(Format.Rewarded, false, false, "Admob", false, true, AdNetworkKind.Orvia)]
    [InlineData(Format.Rewarded, false, false, "Orvia", true, false, AdNetworkKind.Units)]
    [InlineData(Format.Rewarded, false, false, "Orvia ", true, true, null)]
    public void Each_format_goes_to_the_network_the_game_data_names(
        Format format, bool removeAds, bool updatePending, string network, bool unitsFill, bool orviaFill, AdNetworkKind? shown)
    {
        var host = ReadyWorld(unitsFill, orviaFill);
        var data = ServicesWorld.Data;
        data.RemoveAds = removeAds;
        data.UpdatePending = updatePending;
        var ads = MonetizationManager.Instance!;
        var cardKind = format switch
        {
            Format.Banner => AdCardKind.Banner,
            Format.Mrec => AdCardKind.Rectangle,
            Format.Interstitial => AdCardKind.Interstitial,
            _ => AdCardKind.Rewarded,
        };

        switch (format)
        {
            case Format.Banner:
                data.BannerData = network;
                ads.ShowBanner();
                break;
            case Format.Mrec:
                data.MrecData = network;
                ads.ShowMrec();
                break;
            case Format.Interstitial:
                data.InterstitialData = network;
                ads.ShowInterstitial();
                break;
            case Format.Rewarded:
                data.RewardedData = network;
                ads.ShowRewarded(() => { });
                break;
        }

        host.RunSeconds(1f);

        var showing = AdSystem.Current.Cards.Where(c => c.Visible).Select(c => (c.Network, c.Kind)).ToList();
        if (shown is { } expected)
        {
            Assert.Equal([(expected, cardKind)], showing);
        }
        else
        {
            Assert.Empty(showing);
        }
    }

    [Fact]
    public void With_the_chosen_network_empty_the_other_serves_and_a_new_ad_is_asked_for_at_once()
    {
        var host = ReadyWorld(unitsFill: false, orviaFill: true);
        var admob = MonetizationManager.Instance!.AdmobAds!;
        var before = admob.interstitialAd;

        MonetizationManager.Instance.ShowInterstitial();

        Assert.Equal((AdNetworkKind.Orvia, AdCardKind.Interstitial), (AdSystem.Current.FullScreen!.Network, AdSystem.Current.FullScreen.Kind));
        Assert.NotNull(before);
        Assert.NotSame(before, admob.interstitialAd);
        Assert.True(before.IsDestroyed);
        Assert.Equal(1, admob.interstitialAd!.LoadRequests);
    }

    [Fact]
    public void The_reward_reaches_the_caller_once_on_the_main_thread_even_in_a_paused_frame()
    {
        var host = ReadyWorld(unitsFill: true, orviaFill: true);
        var mainThread = Environment.CurrentManagedThreadId;
        var paid = new List<(int Thread, float TimeScale)>();
        var admob = MonetizationManager.Instance!.AdmobAds!;
        var shownAd = admob.rewardedVideo!;
        Time.timeScale = 0f;

        MonetizationManager.Instance.ShowRewarded(() => paid.Add((Environment.CurrentManagedThreadId, Time.timeScale)));
        var card = AdSystem.Current.FullScreen!;
        Assert.Equal((AdNetworkKind.Units, AdCardKind.Rewarded), (card.Network, card.Kind));
        host.RunSeconds(HouseAds.Units.RewardedSeconds - 1f);
        Assert.False(card.TryClose());
        Assert.Empty(paid);

        host.RunSeconds(1.1f);
        Assert.True(host.RunUntilDone(() => paid.Count > 0));
        host.RunSeconds(1f);
        Assert.True(card.TryClose());
        host.RunSeconds(1f);

        Assert.Equal([(mainThread, 0f)], paid);
        Assert.NotSame(shownAd, admob.rewardedVideo);
        Assert.Equal(1, admob.rewardedVideo!.LoadRequests);
    }

    [Fact]
    public void Orvia_rewarded_refuses_the_skip_and_pays_once_when_closed_at_the_end()
    {
        var host = ReadyWorld(unitsFill: true, orviaFill: true);
        ServicesWorld.Data.RewardedData = "Orvia";
        var paid = 0;

        MonetizationManager.Instance!.ShowRewarded(() => paid++);
        var card = AdSystem.Current.FullScreen!;
        host.RunSeconds(2f);
        Assert.False(card.TryClose());
        host.RunSeconds(HouseAds.Orvia.RewardedSeconds - 1.9f);
        Assert.Equal(0, paid);
        Assert.True(card.TryClose());

        Assert.Equal(1, paid);
    }

    [Theory]
    [InlineData(3.5f, 0)]
    [InlineData(6.5f, 1)]
    public void An_Orvia_interstitial_watched_to_the_end_pays_the_last_rewarded_request_even_one_that_showed_nothing(float watched, int expectedPaid)
    {
        var host = ReadyWorld(unitsFill: true, orviaFill: true);
        var data = ServicesWorld.Data;
        var paid = 0;
        data.RewardedData = "Nobody";
        MonetizationManager.Instance!.ShowRewarded(() => paid++);
        Assert.Null(AdSystem.Current.FullScreen);
        Assert.Equal(0, paid);

        data.InterstitialData = "Orvia";
        MonetizationManager.Instance.ShowInterstitial();
        var card = AdSystem.Current.FullScreen!;
        host.RunSeconds(watched);
        Assert.True(card.TryClose());

        Assert.Equal(expectedPaid, paid);
    }

    [Theory]
    [InlineData(AdLoadMode.Fail)]
    [InlineData(AdLoadMode.NoFill)]
    public void With_both_networks_failing_nothing_is_shown_nothing_is_paid_and_play_goes_on(AdLoadMode mode)
    {
        var host = ServicesWorld.Start(configureAds: () =>
        {
            HouseAds.Units.Mode = mode;
            HouseAds.Orvia.Mode = mode;
        });
        host.RunSeconds(4f);
        var ads = MonetizationManager.Instance!;
        var paid = 0;

        ads.ShowBanner();
        ads.ShowMrec();
        ads.ShowInterstitial();
        var firstTry = ads.AdmobAds!.interstitialAd;
        ads.ShowRewarded(() => paid++);
        host.RunSeconds(2f);
        ads.ShowInterstitial();
        host.RunSeconds(2f);

        Assert.Empty(AdSystem.Current.Cards);
        Assert.Equal(0, paid);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.NotSame(firstTry, ads.AdmobAds.interstitialAd);
    }

    [Fact]
    public void A_slow_load_is_asked_for_again_at_each_try_and_served_once_it_fills()
    {
        var host = ServicesWorld.Start(configureAds: () =>
        {
            HouseAds.Units.Mode = AdLoadMode.Slow;
            HouseAds.Orvia.Mode = AdLoadMode.NoFill;
        });
        host.RunSeconds(4f);
        var ads = MonetizationManager.Instance!;

        ads.ShowInterstitial();
        Assert.Null(AdSystem.Current.FullScreen);
        host.RunSeconds(HouseAds.Units.SlowLoadSeconds + 0.1f);
        ads.ShowInterstitial();

        Assert.Equal(AdNetworkKind.Units, AdSystem.Current.FullScreen!.Network);
    }

    [Fact]
    public void Hiding_the_banner_hides_both_networks_and_showing_again_loads_nothing_new()
    {
        var host = ReadyWorld(unitsFill: true, orviaFill: true);
        var ads = MonetizationManager.Instance!;
        var data = ServicesWorld.Data;
        ads.ShowBanner();
        data.BannerData = "Orvia";
        ads.ShowBanner();
        host.RunSeconds(1f);
        Assert.Equal(2, AdSystem.Current.Cards.Count(c => c.Visible && c.Kind == AdCardKind.Banner));

        ads.HideBanner();
        Assert.DoesNotContain(AdSystem.Current.Cards, c => c.Visible);

        data.BannerData = "Admob";
        ads.ShowBanner();
        Assert.True(ads.AdmobAds!.adaptiveBanner!.IsVisible);
        Assert.Equal(1, ads.AdmobAds.adaptiveBanner.LoadRequests);
        Assert.Equal(AdAnchor.Bottom, Assert.Single(AdSystem.Current.Cards, c => c.Visible).Anchor);
    }

    [Fact]
    public void An_Orvia_banner_hidden_before_the_network_is_up_never_appears()
    {
        var host = ServicesWorld.Start();
        ServicesWorld.Data.BannerData = "Orvia";
        HouseAds.Orvia.InitSeconds = 2f;

        MonetizationManager.Instance!.ShowBanner();
        host.RunSeconds(0.5f);
        MonetizationManager.Instance.HideBanner();
        host.RunSeconds(3f);

        Assert.DoesNotContain(AdSystem.Current.Cards, c => c.Visible);
    }

    [Fact]
    public void A_scene_loaded_again_brings_copies_that_destroy_themselves_and_the_first_ones_serve_on()
    {
        var host = ReadyWorld(unitsFill: true, orviaFill: true);
        var firstAds = MonetizationManager.Instance;
        var firstData = PersistentDataManager.Instance;
        var firstConfig = FirebaseManager.Instance;
        var startup = firstConfig!.Startup;
        var loads = Log.CountOf("No GameData found! (Saving New Data)");

        SceneManager.LoadScene(ServicesWorld.SceneName);
        host.RunFrames(2);

        Assert.Same(firstAds, MonetizationManager.Instance);
        Assert.Same(firstData, PersistentDataManager.Instance);
        Assert.Same(firstConfig, FirebaseManager.Instance);
        Assert.Same(startup, firstConfig.Startup);
        Assert.Single(SceneObject.FindObjectsOfType<MonetizationManager>());
        Assert.Single(SceneObject.FindObjectsOfType<OrviaMonetization>());
        Assert.Single(SceneObject.FindObjectsOfType<FirebaseManager>());
        Assert.Single(SceneObject.FindObjectsOfType<PersistentDataManager>());
        Assert.Equal(loads, Log.CountOf("No GameData found! (Saving New Data)"));

        ServicesWorld.Data.RewardedData = "Orvia";
        var paid = 0;
        firstAds!.ShowRewarded(() => paid++);
        host.RunSeconds(HouseAds.Orvia.RewardedSeconds + 0.1f);
        Assert.True(AdSystem.Current.FullScreen!.TryClose());
        Assert.Equal(1, paid);
    }

    /// <summary>A run in which both networks have had time to initialise and load (or fail to).</summary>
    private static HeadlessHost ReadyWorld(bool unitsFill, bool orviaFill)
    {
        var host = ServicesWorld.Start(configureAds: () =>
        {
            HouseAds.Units.Mode = unitsFill ? AdLoadMode.Normal : AdLoadMode.NoFill;
            HouseAds.Orvia.Mode = orviaFill ? AdLoadMode.Normal : AdLoadMode.NoFill;
        });
        host.RunSeconds(4f);
        return host;
    }
}
