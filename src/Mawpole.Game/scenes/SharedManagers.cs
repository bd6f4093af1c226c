using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.content.sounds;
using Mawpole.Game.core;
using Mawpole.Game.services;

namespace Mawpole.Game.scenes;

/// <summary>
/// The managers that survive scene changes, placed in every scene the game starts in or returns
/// to; only the first copy of each lives on.
/// </summary>
public static class SharedManagers
{
    public static void Place(Scene scene)
    {
        var managers = scene.Create("GameManager");
        managers.AddComponent<GameManager>();
        managers.AddComponent<tools.FrameTimeToggle>();

        // Music and effects, with their switches kept in stored preferences, and the shared clips.
        scene.Create("AudioManager").AddComponent<AudioManager>().SaveSettings = true;
        SoundLibrary.Fill(scene.Create("AudioClipSources").AddComponent<AudioClipSources>());
        SoundLibrary.WarmUp();

        var data = GameData.Asset;
        scene.Create("PersistentDataManager").AddComponent<PersistentDataManager>().GData = data;
        scene.Create("FirebaseManager").AddComponent<FirebaseManager>();
        PlaceAds(scene, data);

        // The player's options, after the audio manager has read its own switches.
        scene.Create("Settings").AddComponent<ui.SettingsApplier>();
    }

    /// <summary>The ads facade first, so a copy marks its object as going before the drivers wake.</summary>
    private static void PlaceAds(Scene scene, GameData data)
    {
        var ads = scene.Create("MonetizationManager");
        ads.AddComponent<MonetizationManager>().GData = data;
        var units = ads.AddComponent<AdUnitID>();
        units.AndroidGameID = "mawpole-desktop";
        units.IOSGameID = "mawpole-desktop";
        units.AndroidBannerAd = "mawpole/banner";
        units.AndroidInterstitialAd = "mawpole/interstitial";
        units.AndroidRewardedAd = "mawpole/rewarded";
        units.AndroidMrecAd = "mawpole/mrec";
        units.AndroidNativeAd = "mawpole/native";
        units.IOSBannerAd = "mawpole/banner";
        units.IOSInterstitialAd = "mawpole/interstitial";
        units.IOSRewardedAd = "mawpole/rewarded";
        units.IOSMrecAd = "mawpole/mrec";
        units.IOSNativeAd = "mawpole/native";
        ads.AddComponent<AdmobMonetization>();
        ads.AddComponent<OrviaMonetization>();
    }
}
