/*
 * Drives the Units ad objects and the static Orvia calls on a headless engine and checks what a
 * game would see of them: cards on screen, callbacks, threads and the time scale. A test sets its
 * HouseAds options, builds the engine with TestWorld.Start, asks for a load, then moves time on
 * with RunSeconds so that waits and countdowns can pass. Full-screen cards are read from
 * AdSystem.Current.FullScreen and closed by hand with TryClose, which stands in for the player's
 * click. HouseAds, AdSystem.Current, Time and the Orvia classes are static, so what one step sets
 * is seen by the steps after it. Recorder collects what Orvia tells its listeners.
 */
using System.Collections.Concurrent;
using Mawpole.Engine.Core;
using Mawpole.Engine.Services.Ads;

namespace Mawpole.Engine.Tests.Platform;

public sealed class HouseAdNetworkTests
{
    // Set before each test's engine is built, which takes it over.
    public HouseAdNetworkTests() => HouseAds.AutoDismiss = false;

    /// <summary>
    /// The load is still pending at 0.4 s and done at 0.6 s, which is why other tests here run 0.6
    /// s before they show an ad.
    /// </summary>
    [Fact]
    public void Interstitial_covers_the_screen_holds_the_game_and_closes_only_after_its_delay()
    {
        var host = TestWorld.Start();
        var mainThread = Environment.CurrentManagedThreadId;
        var ad = new InterstitialAd("unit/interstitial");
        var closedOn = new List<int>();
        ad.OnAdClosed += () => closedOn.Add(Environment.CurrentManagedThreadId);

        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.4f);
        Assert.False(ad.IsLoaded());
        host.RunSeconds(0.2f);
        Assert.True(ad.IsLoaded());

        ad.Show();
        var card = AdSystem.Current.FullScreen;
        Assert.NotNull(card);
        Assert.Equal((AdNetworkKind.Units, AdCardKind.Interstitial), (card.Network, card.Kind));
        // Showing the card stops game time, yet its close delay goes on counting: a close is
        // refused after 2 s and accepted after 2 + 1.1 = 3.1 s.
        Assert.Equal(0f, Time.timeScale);

        host.RunSeconds(2f);
        Assert.False(card.TryClose());
        Assert.Equal(1, card.RefusedCloses);

        host.RunSeconds(1.1f);
        Assert.True(card.TryClose());
        // No frame runs between TryClose and this check, so the closed event has been raised, once
        // and on the calling thread, by the time TryClose returns.
        Assert.Equal([mainThread], closedOn);
        Assert.Null(AdSystem.Current.FullScreen);
        Assert.Equal(1f, Time.timeScale);
        // Showing uses the loaded ad up, so another showing needs a new LoadAd.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Rewarded_countdown_refuses_the_skip_and_pays_once_from_a_worker_even_while_paused()
    {
        var host = TestWorld.Start();
        // Paused before the ad comes up, so the end of the test can tell a restored time scale
        // from one that is simply set to 1.
        Time.timeScale = 0f;
        var mainThread = Environment.CurrentManagedThreadId;
        var ad = new RewardedAd("unit/rewarded");
        // The reward handler runs on a worker while this thread reads the results, hence a
        // concurrent queue; the closed count can be a plain integer.
        var paidOn = new ConcurrentQueue<int>();
        var closed = 0;
        ad.OnUserEarnedReward += r => paidOn.Enqueue(Environment.CurrentManagedThreadId);
        ad.OnAdClosed += () => closed++;
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6f);

        ad.Show();
        var card = AdSystem.Current.FullScreen!;
        host.RunSeconds(4f);
        // At 4 s the countdown still refuses the close and no reward has been started; at 5.1 s
        // the reward task exists, although the card is still up.
        Assert.False(card.TryClose());
        Assert.Null(ad.LastRewardTask);

        host.RunSeconds(1.1f);
        Assert.NotNull(ad.LastRewardTask);
        // Waited for without giving this thread up: an await could hand it to the pool, which may then
        // run the reward on it, and the frame's thread and the worker's would look the same.
        Assert.True(SpinWait.SpinUntil(() => ad.LastRewardTask.IsCompleted, TimeSpan.FromSeconds(5)));
        // Two more seconds with the card still open give a second payment the chance to show
        // itself, which Assert.Single below would catch.
        host.RunSeconds(2f);
        Assert.True(card.TryClose());

        var thread = Assert.Single(paidOn);
        Assert.NotEqual(mainThread, thread);
        Assert.Equal(1, closed);
        // Closing puts back the scale found when the ad was shown, here 0, so a game that was
        // already paused stays paused.
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(AdLoadMode.Fail, "forced error")]
    [InlineData(AdLoadMode.NoFill, "no fill")]
    public void Forced_failures_answer_the_load_with_their_reason_and_nothing_can_be_shown(AdLoadMode mode, string reason)
    {
        // The mode goes in before the engine is built and makes the load end in a failure whose
        // text is the expected reason.
        HouseAds.Units.Mode = mode;
        var host = TestWorld.Start();
        var ad = new InterstitialAd("unit/interstitial");
        var failures = new List<string>();
        ad.OnAdFailedToLoad += failures.Add;

        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(1f);
        // Show on an ad that failed to load does nothing: no card appears and game time is not
        // stopped.
        ad.Show();

        Assert.Equal([reason], failures);
        Assert.False(ad.IsLoaded());
        Assert.Null(AdSystem.Current.FullScreen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_slow_load_fills_only_after_the_long_wait()
    {
        HouseAds.Units.Mode = AdLoadMode.Slow;
        var host = TestWorld.Start();
        var ad = new RewardedAd("unit/rewarded");
        ad.LoadAd(new AdRequest.Builder().Build());

        // Stops half a second short of the slow wait, then goes 0.1 s past it (-0.5 + 0.6), so the
        // test follows SlowLoadSeconds if that value changes.
        host.RunSeconds(HouseAds.Units.SlowLoadSeconds - 0.5f);
        Assert.False(ad.IsLoaded());
        host.RunSeconds(0.6f);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Banner_shows_once_loaded_and_show_and_hide_only_switch_it()
    {
        var host = TestWorld.Start();
        var banner = new BannerView("unit/banner", AdSize.GetAnchoredAdaptiveBannerAdSize(320), AdPosition.Bottom);
        var early = new BannerView("unit/mrec", new AdSize(300, 250), AdPosition.TopRight);

        banner.LoadAd(new AdRequest.Builder().Build());
        early.LoadAd(new AdRequest.Builder().Build());
        // Hidden while its load is still pending: the wish is remembered, so the banner ends up
        // loaded but not visible.
        early.Hide();
        host.RunSeconds(0.6f);

        var card = Assert.Single(AdSystem.Current.Showing(AdNetworkKind.Units, AdCardKind.Banner));
        Assert.Equal(AdAnchor.Bottom, card.Anchor);
        // The 320 wide size asked for gives a card of 640 by 100, so the card's size is not in the
        // units of the request.
        Assert.Equal(new System.Numerics.Vector2(640, 100), card.Size);
        Assert.True(early.IsLoaded);
        Assert.False(early.IsVisible);

        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Show();
        early.Show();
        Assert.True(banner.IsVisible);
        // The 300 by 250 view is listed as a Rectangle, not a Banner, so the two kinds have to be
        // looked up separately.
        Assert.Equal(AdAnchor.TopRight, Assert.Single(AdSystem.Current.Showing(AdNetworkKind.Units, AdCardKind.Rectangle)).Anchor);
        // Hiding and showing again reuse the loaded banner, so the count stays at the one LoadAd
        // above.
        Assert.Equal(1, banner.LoadRequests);
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_up_and_stays_loaded()
    {
        var host = TestWorld.Start();
        var first = new InterstitialAd("unit/a");
        var second = new RewardedAd("unit/b");
        first.LoadAd(new AdRequest.Builder().Build());
        second.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6f);

        first.Show();
        // Both ads are loaded, so the refusal comes from the card already up. The second ad is
        // neither queued nor used up and can be shown later.
        second.Show();

        Assert.Equal(AdCardKind.Interstitial, AdSystem.Current.FullScreen!.Kind);
        Assert.True(second.IsLoaded());
    }

    /// <summary>
    /// The close is refused at 2 s for both placements. A video closed at 3.5 s counts as skipped
    /// and at 6.5 s as finished, while the rewarded one closed at 5.5 s is finished.
    /// </summary>
    [Theory]
    [InlineData("video", 3.5f, ShowResult.Skipped)]
    [InlineData("video", 6.5f, ShowResult.Finished)]
    [InlineData("rewardedVideo", 5.5f, ShowResult.Finished)]
    public void Orvia_reports_how_an_ad_ended_on_the_main_thread(string placement, float watched, ShowResult expected)
    {
        var host = TestWorld.Start();
        var listener = new Recorder();
        OrviaAds.AddListener(listener);
        Assert.False(OrviaAds.IsReady(placement));

        OrviaAds.Initialize("game", testMode: true);
        host.RunSeconds(0.9f);
        Assert.True(OrviaAds.IsReady(placement));

        OrviaAds.Show(placement);
        var card = AdSystem.Current.FullScreen!;
        host.RunSeconds(2f);
        Assert.False(card.TryClose());
        // Two seconds have been watched already, so the 3.5 s case runs 1.5 s more.
        host.RunSeconds(watched - 2f);
        Assert.True(card.TryClose());

        // The second word of a recorded line is the placement, so the filter leaves out news of
        // other placements and the order of the remaining three is checked.
        Assert.Equal(
            [$"ready {placement}", $"start {placement}", $"finish {placement} {expected}"],
            listener.Heard.Where(h => h.Split(' ')[1] == placement));
        Assert.All(listener.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        // The showing used the ad up; the network loads the next one by itself, with no call from
        // the game, and has it ready 0.6 s later.
        Assert.False(OrviaAds.IsReady(placement));
        host.RunSeconds(0.6f);
        Assert.True(OrviaAds.IsReady(placement));
    }

    [Fact]
    public void Orvia_banner_waits_for_the_network_hides_without_unloading_and_errors_when_forced_to_fail()
    {
        var host = TestWorld.Start();
        var listener = new Recorder();
        OrviaAds.AddListener(listener);
        // Asked for before Initialize, the banner is refused with an error that reaches the
        // listener during the call, as no frame has run yet.
        OrviaBanner.Show("bannerPlacement");
        Assert.Contains("error banner asked for before Orvia was initialised", listener.Heard);

        OrviaAds.Initialize("game", testMode: true);
        host.RunSeconds(0.3f);
        OrviaBanner.SetPosition(OrviaBannerPosition.TopCenter);
        OrviaBanner.Show("bannerPlacement");
        host.RunSeconds(0.6f);
        Assert.Equal(AdAnchor.Top, Assert.Single(AdSystem.Current.Showing(AdNetworkKind.Orvia, AdCardKind.Banner)).Anchor);

        OrviaBanner.Hide();
        Assert.False(OrviaBanner.IsShowing);
        // Hide without destroy keeps the loaded banner, so Show brings it back at once, without a
        // frame in between and without a second load request.
        OrviaBanner.Show("bannerPlacement");
        Assert.True(OrviaBanner.IsShowing);
        Assert.Equal(1, OrviaBanner.LoadRequests);

        // The mode is changed while the engine runs. The banner must then be destroyed, because a
        // kept one would be shown again without a load and would not meet the failure.
        HouseAds.Orvia.Mode = AdLoadMode.Fail;
        OrviaBanner.Hide(destroy: true);
        OrviaBanner.Show("bannerPlacement");
        host.RunSeconds(0.6f);
        Assert.False(OrviaBanner.IsShowing);
        Assert.Contains("error banner bannerPlacement: forced error", listener.Heard);
    }

    [Fact]
    public void A_run_with_nobody_to_click_closes_full_screen_ads_as_soon_as_they_allow()
    {
        // Null replaces the false set by the constructor and leaves the choice to the engine,
        // which closes ads itself in this headless run.
        HouseAds.AutoDismiss = null;
        var host = TestWorld.Start();
        var ad = new InterstitialAd("unit/interstitial");
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6f);

        ad.Show();
        // Looks 0.1 s before and 0.1 s after the close delay; nobody calls TryClose, yet the card
        // goes and game time runs again.
        host.RunSeconds(HouseAds.Units.CloseDelaySeconds - 0.1f);
        Assert.NotNull(AdSystem.Current.FullScreen);
        host.RunSeconds(0.2f);
        Assert.Null(AdSystem.Current.FullScreen);
        Assert.Equal(1f, Time.timeScale);
    }

    private sealed class Recorder : IOrviaListener
    {
        public List<string> Heard { get; } = [];

        public List<int> Threads { get; } = [];

        public void OnOrviaAdsReady(string placementId) => Add($"ready {placementId}");

        public void OnOrviaAdsDidError(string message) => Add($"error {message}");

        public void OnOrviaAdsDidStart(string placementId) => Add($"start {placementId}");

        public void OnOrviaAdsDidFinish(string placementId, ShowResult showResult) => Add($"finish {placementId} {showResult}");

        /// <summary>
        /// Adds the line and the calling thread's id together, so entries at the same index belong
        /// to one callback. The lists are not locked, which fits callbacks that arrive on the main
        /// thread.
        /// </summary>
        private void Add(string what)
        {
            Heard.Add(what);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }
}
