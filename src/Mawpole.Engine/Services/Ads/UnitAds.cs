using Mawpole.Engine.Core;

namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// The house network addressed by ad unit identifiers: banners and rectangles
/// (<see cref="BannerView"/>), interstitials (<see cref="InterstitialAd"/>) and rewarded ads
/// (<see cref="RewardedAd"/>). Main thread, except the reward event, which comes from a worker.
/// </summary>
public static class UnitAds
{
    /// <summary>Reference-canvas pixels per density-independent point of an ad size.</summary>
    public const float PixelsPerPoint = 2f;

    public static bool IsInitialized => AdSystem.Current.Units.Initialized;

    /// <summary>Initialises the network; <paramref name="onComplete"/> runs on the main thread when it is ready.</summary>
    public static void Initialize(Action? onComplete)
    {
        var system = AdSystem.Current;
        var state = system.Units;
        state.InitializeCalls++;
        if (state.Initialized)
        {
            onComplete?.Invoke();
            return;
        }

        state.Initializing = true;
        system.After(HouseAds.Units.InitSeconds, () =>
        {
            state.Initializing = false;
            if (!state.Initialized)
            {
                state.Initialized = true;
                Log.Info("House ads (unit network): initialised");
            }

            onComplete?.Invoke();
        });
    }
}
