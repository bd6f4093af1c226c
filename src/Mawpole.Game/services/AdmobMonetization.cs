using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Services.Ads;

namespace Mawpole.Game.services;

/// <summary>
/// Drives the ad-unit network: a bottom banner, a top-right rectangle, and an interstitial and a
/// rewarded ad that are loaded again as soon as one closes. The reward arrives on the network's
/// worker thread and is handed to the main thread before the game hears of it.
/// </summary>
public sealed class AdmobMonetization : Component
{
    public AdPosition bannerPos = AdPosition.Bottom;
    public AdPosition mrecPos = AdPosition.TopRight;

    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedVideo;
    public BannerView? adaptiveBanner;
    public BannerView? mrecBanner;

    public AdUnitID adUnits = null!;

    private MainThreadDispatcher? m_Dispatcher;

    protected override void Awake()
    {
        // A copy placed by a scene loaded again is going away with its object: it asks for nothing.
        if (!SceneObject.IsAlive)
        {
            return;
        }

        adUnits = GetComponent<AdUnitID>()!;
        m_Dispatcher = MainThreadDispatcher.Current;
        UnitAds.Initialize(() => { });
        Invoke(nameof(RequestAds), 3f);
    }

    protected override void OnApplicationQuit()
    {
        interstitialAd?.Destroy();
        adaptiveBanner?.Destroy();
        mrecBanner?.Destroy();
    }

    public void ShowBannerAd()
    {
        if (adaptiveBanner is not null)
        {
            adaptiveBanner.Show();
            return;
        }

        adaptiveBanner = new BannerView(adUnits.GetBannerID(), AdSize.GetAnchoredAdaptiveBannerAdSize(320), bannerPos);
        adaptiveBanner.LoadAd(CreateAdRequest());
    }

    public void HideBanner() => adaptiveBanner?.Hide();

    public void ShowMrecAd()
    {
        if (mrecBanner is not null)
        {
            mrecBanner.Show();
            return;
        }

        mrecBanner = new BannerView(adUnits.GetMrecID(), new AdSize(300, 250), mrecPos);
        mrecBanner.LoadAd(CreateAdRequest());
    }

    public void HideMrec() => mrecBanner?.Hide();

    /// <summary>True when an interstitial is ready; otherwise a new one is asked for at once.</summary>
    public bool IsInterstitialLoaded()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            return true;
        }

        RequestInterstitial();
        return false;
    }

    public void ShowInterstitialAd() => interstitialAd?.Show();

    /// <summary>True when a rewarded ad is ready; otherwise a new one is asked for at once.</summary>
    public bool IsRewardedLoaded()
    {
        if (rewardedVideo is not null && rewardedVideo.IsLoaded())
        {
            return true;
        }

        RequestRewarded();
        return false;
    }

    public void ShowRewardedAd() => rewardedVideo?.Show();

    internal void RequestAds()
    {
        RequestInterstitial();
        RequestRewarded();
    }

    internal void RequestInterstitial()
    {
        interstitialAd?.Destroy();
        interstitialAd = new InterstitialAd(adUnits.GetInterstitialID());
        interstitialAd.OnAdClosed += OnInterstitialClosed;
        interstitialAd.LoadAd(CreateAdRequest());
    }

    internal void RequestRewarded()
    {
        // The previous ad is let go, not destroyed.
        rewardedVideo = new RewardedAd(adUnits.GetRewardedID());
        rewardedVideo.OnUserEarnedReward += OnRewardedComplete;
        rewardedVideo.OnAdClosed += OnRewardedClosed;
        rewardedVideo.LoadAd(CreateAdRequest());
    }

    internal AdRequest CreateAdRequest() => new AdRequest.Builder().Build();

    internal void OnInterstitialClosed() => RequestInterstitial();

    internal void OnRewardedClosed() => RequestRewarded();

    /// <summary>Raised on the network's worker thread: only queues the reward for the main thread.</summary>
    internal void OnRewardedComplete(Reward reward) =>
        m_Dispatcher?.Post(() => MonetizationManager.Instance?.onRewardComplete?.Invoke());
}
