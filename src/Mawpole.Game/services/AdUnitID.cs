using Mawpole.Engine.Core;

namespace Mawpole.Game.services;

/// <summary>
/// The identifiers both ad networks are addressed with, and the switches to their test ads. The
/// getters answer with the Android values; the iOS ones are carried for the authored record.
/// </summary>
public sealed class AdUnitID : Component
{
    public const string TestBannerID = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialID = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedID = "ca-app-pub-3940256099942544/5224354917";
    public const string TestNativeID = "ca-app-pub-3940256099942544/2247696110";

    public bool UseOrviaTestAds;
    public string AndroidGameID = string.Empty;
    public string IOSGameID = string.Empty;

    public bool UseAdmobTestAds;
    public string AndroidBannerAd = string.Empty;
    public string AndroidInterstitialAd = string.Empty;
    public string AndroidRewardedAd = string.Empty;
    public string AndroidMrecAd = string.Empty;
    public string AndroidNativeAd = string.Empty;
    public string IOSBannerAd = string.Empty;
    public string IOSInterstitialAd = string.Empty;
    public string IOSRewardedAd = string.Empty;
    public string IOSMrecAd = string.Empty;
    public string IOSNativeAd = string.Empty;

    public AdUnitID()
    {
        UseOrviaTestAds = true;
        UseAdmobTestAds = true;
    }

    public string GetBannerID() => UseAdmobTestAds ? TestBannerID : AndroidBannerAd;

    /// <summary>The rectangle uses the banner's test unit.</summary>
    public string GetMrecID() => UseAdmobTestAds ? TestBannerID : AndroidMrecAd;

    public string GetInterstitialID() => UseAdmobTestAds ? TestInterstitialID : AndroidInterstitialAd;

    public string GetRewardedID() => UseAdmobTestAds ? TestRewardedID : AndroidRewardedAd;

    public string GetNativeID() => UseAdmobTestAds ? TestNativeID : AndroidNativeAd;

    public string GetGameID() => AndroidGameID;

    public bool GetOrviaTestAds() => UseOrviaTestAds;
}
