using Mawpole.Engine.Core;
using Mawpole.Engine.Services.Ads;
using Mawpole.Game.scenes;

namespace Mawpole.Game.services;

/// <summary>
/// The one door to advertising for the rest of the game. For each format it picks the network
/// named in <see cref="GameData"/> (exactly "Admob" or "Orvia"; anything else shows nothing),
/// falls back to the other network when the chosen one has nothing ready, and pays the reward of a
/// rewarded ad to the caller on the main thread.
/// </summary>
public sealed class MonetizationManager : Component
{
    private static MonetizationManager? s_Instance;

    /// <summary>The shared record; set when the scene is built.</summary>
    public GameData GData = null!;

    public AdmobMonetization? AdmobAds;
    public OrviaMonetization? OrviaAds;

    /// <summary>The reward of the last rewarded request; replaced by each request, never cleared.</summary>
    public Action? onRewardComplete;

    public static MonetizationManager? Instance => Singleton.Alive(s_Instance);

    protected override void Awake()
    {
        if (!Singleton.KeepFirst(ref s_Instance, this))
        {
            return;
        }

        GData ??= GameData.Asset;
        AdmobAds = GetComponent<AdmobMonetization>();
        OrviaAds = GetComponent<OrviaMonetization>();
        HouseAds.Copy = HouseAdCopy.Lines;

        // No full-screen ad in the first minute of a night: the player has only just got control.
        HouseAds.QuietScenes = new HashSet<string>(StringComparer.Ordinal) { SceneNames.GamePlay };
    }

    protected override void Start()
    {
        // Drivers added after the facade woke (an object put together at run time) are found here.
        AdmobAds ??= GetComponent<AdmobMonetization>();
        OrviaAds ??= GetComponent<OrviaMonetization>();
    }

    public void ShowBanner()
    {
        if (GData.RemoveAds)
        {
            return;
        }

        if (GData.UpdatePending)
        {
            OrviaAds?.ShowBannerAd();
        }
        else if (GData.BannerData == GameData.Admob)
        {
            AdmobAds?.ShowBannerAd();
        }
        else if (GData.BannerData == GameData.Orvia)
        {
            OrviaAds?.ShowBannerAd();
        }
    }

    /// <summary>Hides both networks' banners, whichever is up.</summary>
    public void HideBanner()
    {
        AdmobAds?.HideBanner();
        OrviaAds?.HideBanner();
    }

    public void ShowMrec()
    {
        if (!GData.RemoveAds && GData.MrecData == GameData.Admob)
        {
            AdmobAds?.ShowMrecAd();
        }
    }

    public void HideMrec() => AdmobAds?.HideMrec();

    public void ShowInterstitial()
    {
        if (GData.RemoveAds)
        {
            return;
        }

        if (GData.UpdatePending)
        {
            if (OrviaReady())
            {
                OrviaAds!.ShowInterstitialAd();
            }
        }
        else if (GData.InterstitialData == GameData.Admob)
        {
            if (AdmobReady())
            {
                AdmobAds!.ShowInterstitialAd();
            }
            else if (OrviaReady())
            {
                OrviaAds!.ShowInterstitialAd();
            }
        }
        else if (GData.InterstitialData == GameData.Orvia)
        {
            if (OrviaReady())
            {
                OrviaAds!.ShowInterstitialAd();
            }
            else if (AdmobReady())
            {
                AdmobAds!.ShowInterstitialAd();
            }
        }

        bool AdmobReady() => AdmobAds is not null && AdmobAds.IsInterstitialLoaded();
        bool OrviaReady() => OrviaAds is not null && OrviaAds.IsInterstitialReady();
    }

    /// <summary>
    /// Shows a rewarded ad (even with ads removed) and keeps <paramref name="onComplete"/> to call
    /// when a reward is earned. With no ad ready nothing is shown and nothing is called now.
    /// </summary>
    public void ShowRewarded(Action? onComplete)
    {
        onRewardComplete = onComplete;
        if (GData.RewardedData == GameData.Admob)
        {
            if (AdmobReady())
            {
                AdmobAds!.ShowRewardedAd();
            }
            else if (OrviaReady())
            {
                OrviaAds!.ShowRewardedAd();
            }
        }
        else if (GData.RewardedData == GameData.Orvia)
        {
            if (OrviaReady())
            {
                OrviaAds!.ShowRewardedAd();
            }
            else if (AdmobReady())
            {
                AdmobAds!.ShowRewardedAd();
            }
        }

        bool AdmobReady() => AdmobAds is not null && AdmobAds.IsRewardedLoaded();
        bool OrviaReady() => OrviaAds is not null && OrviaAds.IsRewardedReady();
    }

    /// <summary>Called by the networks when a reward is earned: pays the stored reward, which stays.</summary>
    public void RewardedVideoComplete() => onRewardComplete?.Invoke();
}
