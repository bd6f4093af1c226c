using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Engine.Services.Ads;

namespace Mawpole.Game.services;

/// <summary>
/// Drives the Orvia network, which addresses its ads by placement: the bottom banner, the default
/// interstitial and the rewarded placement. Any Orvia ad watched to the end pays the reward.
/// </summary>
public sealed class OrviaMonetization : Component, IOrviaListener
{
    public OrviaBannerPosition bannerPos = OrviaBannerPosition.BottomCenter;
    public string BannerPlacementId = "bannerPlacement";
    public string RewardedPlacementId = "rewardedVideo";

    public AdUnitID adUnit = null!;

    private readonly List<Routine> m_BannerRoutines = [];

    protected override void Awake()
    {
        // A copy placed by a scene loaded again is going away with its object: it must not listen,
        // or every reward would be paid twice.
        if (!SceneObject.IsAlive)
        {
            return;
        }

        adUnit = GetComponent<AdUnitID>()!;
        OrviaAds.AddListener(this);
        OrviaAds.Initialize(adUnit.GetGameID(), adUnit.GetOrviaTestAds());
    }

    protected override void OnApplicationQuit() => OrviaAds.RemoveListener(this);

    protected override void OnDestroy()
    {
        if (GameEngine.Current is not null)
        {
            OrviaAds.RemoveListener(this);
        }
    }

    public void ShowBannerAd() => m_BannerRoutines.Add(StartRoutine(ShowBannerWhenReady()));

    /// <summary>Hides the banner (it stays loaded) and drops any show still waiting for the network.</summary>
    public void HideBanner()
    {
        foreach (var r in m_BannerRoutines)
        {
            StopRoutine(r);
        }

        m_BannerRoutines.Clear();
        OrviaBanner.Hide(false);
    }

    public bool IsInterstitialReady() => OrviaAds.IsReady();

    public void ShowInterstitialAd() => OrviaAds.Show();

    public bool IsRewardedReady() => OrviaAds.IsReady(RewardedPlacementId);

    public void ShowRewardedAd() => OrviaAds.Show(RewardedPlacementId);

    public void OnOrviaAdsReady(string placementId)
    {
    }

    public void OnOrviaAdsDidError(string message)
    {
    }

    public void OnOrviaAdsDidStart(string placementId)
    {
    }

    public void OnOrviaAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (showResult == ShowResult.Finished)
        {
            MonetizationManager.Instance?.RewardedVideoComplete();
        }
    }

    private IEnumerator ShowBannerWhenReady()
    {
        OrviaBanner.SetPosition(bannerPos);
        while (!OrviaAds.IsInitialized)
        {
            yield return Wait.Seconds(0.5f);
        }

        OrviaBanner.Show(BannerPlacementId);
    }
}
