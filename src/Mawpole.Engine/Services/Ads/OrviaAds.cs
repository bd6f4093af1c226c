/*
 * Runs the placement network on the OrviaNetworkState of the current AdSystem; the class itself
 * holds no mutable state. Initialize marks the network ready after a delay, and from then on
 * Mention starts the placement loads: at initialisation, from IsReady and Show, and when an ad
 * closes. Show takes a ready placement past the interstitial hold and the full-screen check, and
 * reports a refusal to the listeners as a Failed finish.
 */
using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// The house network addressed by named placements. After initialising it loads its default
/// placement and its rewarded placements, and any other placement the first time it is asked
/// about; a shown placement loads again when its ad closes. Listeners hear everything on the main thread.
/// </summary>
public static class OrviaAds
{
    public const string DefaultPlacement = "video";

    private static OrviaNetworkState State => AdSystem.Current.Orvia;

    public static bool IsInitialized => State.Initialized;

    public static string GameId => State.GameId;

    public static bool TestMode => State.TestMode;

    public static void Initialize(string gameId, bool testMode)
    {
        var system = AdSystem.Current;
        var state = system.Orvia;
        state.GameId = gameId ?? string.Empty;
        state.TestMode = testMode;
        // A repeated call still updates the game id and test mode above but starts no second
        // timer; the log line below prints the values held when the timer fires.
        if (state.Initialized || state.Initializing)
        {
            return;
        }

        state.Initializing = true;
        system.After(HouseAds.Orvia.InitSeconds, () =>
        {
            state.Initializing = false;
            // Must be set before the Mention calls below, because Mention loads nothing while the
            // network is uninitialised.
            state.Initialized = true;
            Log.Info($"House ads (Orvia): initialised for game \"{state.GameId}\"{(state.TestMode ? " in test mode" : string.Empty)}");
            Mention(system, DefaultPlacement);
            // Sorting starts the loads in the same sequence whatever order the set enumerates in.
            foreach (var p in HouseAds.Orvia.RewardedPlacements.Order(StringComparer.Ordinal))
            {
                Mention(system, p);
            }
        });
    }

    public static void AddListener(IOrviaListener listener)
    {
        // Null and already registered listeners are ignored, so a listener hears each event once
        // and a single RemoveListener takes it off.
        if (listener is not null && !State.Listeners.Contains(listener))
        {
            State.Listeners.Add(listener);
        }
    }

    public static void RemoveListener(IOrviaListener listener) => State.Listeners.Remove(listener);

    public static bool IsListening(IOrviaListener listener) => State.Listeners.Contains(listener);

    public static bool IsReady() => IsReady(DefaultPlacement);

    /// <summary>
    /// More than a query: Mention starts a load for an idle placement, so asking again after a
    /// failed load retries it. Before initialisation the answer is false and no placement entry is
    /// created.
    /// </summary>
    public static bool IsReady(string placementId)
    {
        var system = AdSystem.Current;
        return system.Orvia.Initialized && Mention(system, placementId ?? DefaultPlacement).Ready;
    }

    public static void Show() => Show(DefaultPlacement);

    public static void Show(string placementId)
    {
        placementId ??= DefaultPlacement;
        var system = AdSystem.Current;
        var state = system.Orvia;
        if (!state.Initialized)
        {
            Notify(state, l => l.OnOrviaAdsDidError("Orvia is not initialised yet"));
            Notify(state, l => l.OnOrviaAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        var placement = Mention(system, placementId);
        if (!placement.Ready)
        {
            Log.Info($"House ads (Orvia): placement {placementId} is not ready; nothing shown");
            Notify(state, l => l.OnOrviaAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        var settings = HouseAds.Orvia;
        var rewarded = settings.RewardedPlacements.Contains(placementId);
        // Rewarded placements skip the hold. A held interstitial keeps its Ready flag, so it can
        // be shown later without another load.
        if (!rewarded && system.HoldsInterstitial(AdNetworkKind.Orvia, $"placement {placementId}"))
        {
            Notify(state, l => l.OnOrviaAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        // A rewarded card uses RewardedSeconds both as close delay and as length and is not
        // skippable; other cards take the two times from separate settings.
        var card = new AdCard(AdNetworkKind.Orvia, rewarded ? AdCardKind.Rewarded : AdCardKind.Interstitial, AdAnchor.FullScreen, Vector2.Zero, system.NextCopy())
        {
            Slot = placementId,
            CloseDelay = rewarded ? settings.RewardedSeconds : settings.CloseDelaySeconds,
            Length = rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds,
            Skippable = !rewarded,
            Closed = c =>
            {
                // The result depends on WatchedToEnd alone, for rewarded and other cards alike.
                // Listeners hear it before the Mention below asks for the next load, which can
                // start because Ready was cleared when the card went up.
                var result = c.WatchedToEnd ? ShowResult.Finished : ShowResult.Skipped;
                Notify(state, l => l.OnOrviaAdsDidFinish(placementId, result));
                Mention(system, placementId);
            },
        };
        if (!system.TryShowFullScreen(card))
        {
            Log.Info($"House ads (Orvia): placement {placementId} not shown, another ad covers the screen");
            Notify(state, l => l.OnOrviaAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        // The load is used up only once the card has been accepted; the refusals above return with
        // Ready still set.
        placement.Ready = false;
        Notify(state, l => l.OnOrviaAdsDidStart(placementId));
    }

    /// <summary>The placement's state; one that is neither ready nor loading starts loading.</summary>
    internal static OrviaNetworkState.Placement Mention(AdSystem system, string placementId)
    {
        var state = system.Orvia;
        if (!state.Placements.TryGetValue(placementId, out var placement))
        {
            placement = new OrviaNetworkState.Placement();
            state.Placements[placementId] = placement;
        }

        // Allows one load at a time per placement: Loading is set before the call and cleared by
        // either callback. A failure leaves the placement idle, and nothing retries until the next
        // Mention.
        if (state.Initialized && !placement.Ready && !placement.Loading)
        {
            placement.Loading = true;
            system.Load(
                AdNetworkKind.Orvia,
                $"placement {placementId}",
                () =>
                {
                    placement.Loading = false;
                    placement.Ready = true;
                    Notify(state, l => l.OnOrviaAdsReady(placementId));
                },
                error =>
                {
                    placement.Loading = false;
                    Notify(state, l => l.OnOrviaAdsDidError($"placement {placementId}: {error}"));
                });
        }

        return placement;
    }

    internal static void Notify(OrviaNetworkState state, Action<IOrviaListener> call)
    {
        // Iterating over a copy lets a listener add or remove listeners during the call; one
        // removed midway still gets the current event. The catch is per listener, so an exception
        // is logged and the rest are still told.
        foreach (var l in state.Listeners.ToArray())
        {
            try
            {
                call(l);
            }
            catch (Exception e)
            {
                Log.Error($"Orvia listener {l.GetType().Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
