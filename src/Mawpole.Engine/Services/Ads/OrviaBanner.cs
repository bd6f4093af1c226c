/*
 * Shows and hides a single banner card held in the current AdSystem's OrviaNetworkState. Show
 * needs the network initialised; it reveals an existing card at once, or starts a load whose
 * callback creates the card. BannerWanted carries the latest Show or Hide across a pending load,
 * and BannerLoading keeps a second load from starting meanwhile. Hide keeps the card for reuse
 * unless told to destroy it.
 */
using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Services.Ads;

/// <summary>The Orvia network's one banner: placed, shown by placement, hidden with or without destroying it.</summary>
public static class OrviaBanner
{
    /// <summary>
    /// Comes to 640 by 100 canvas pixels, at 2 pixels per point.
    /// </summary>
    public static readonly Vector2 Size = new Vector2(320, 50) * UnitAds.PixelsPerPoint;

    public static bool IsShowing => AdSystem.Current.Orvia.Banner is { Visible: true };

    public static bool IsLoaded => AdSystem.Current.Orvia.Banner is not null;

    public static int LoadRequests => AdSystem.Current.Orvia.BannerLoadRequests;

    public static OrviaBannerPosition Position => AdSystem.Current.Orvia.BannerPosition;

    /// <summary>
    /// The position is read when a card is created, so an existing banner keeps its anchor until it
    /// is destroyed and loaded again.
    /// </summary>
    public static void SetPosition(OrviaBannerPosition position) => AdSystem.Current.Orvia.BannerPosition = position;

    public static void Show(string placementId)
    {
        var system = AdSystem.Current;
        var state = system.Orvia;
        if (!state.Initialized)
        {
            OrviaAds.Notify(state, l => l.OnOrviaAdsDidError("banner asked for before Orvia was initialised"));
            return;
        }

        state.BannerWanted = true;
        // An existing card comes back without a load, and placementId is not read on this path.
        if (state.Banner is not null)
        {
            state.Banner.Visible = true;
            return;
        }

        // The pending callback reads BannerWanted, set above, so Show, Hide, Show during one load
        // makes one request and ends with a visible banner.
        if (state.BannerLoading)
        {
            return;
        }

        state.BannerLoading = true;
        state.BannerLoadRequests++;
        state.BannerPlacement = placementId ?? string.Empty;
        system.Load(
            AdNetworkKind.Orvia,
            $"banner {placementId}",
            () =>
            {
                state.BannerLoading = false;
                state.Banner = system.AddCard(AdNetworkKind.Orvia, AdCardKind.Banner, AnchorOf(state.BannerPosition), Size, state.BannerPlacement);
                state.Banner.Visible = state.BannerWanted;
                OrviaAds.Notify(state, l => l.OnOrviaAdsReady(state.BannerPlacement));
            },
            error =>
            {
                state.BannerLoading = false;
                OrviaAds.Notify(state, l => l.OnOrviaAdsDidError($"banner {placementId}: {error}"));
            });
    }

    public static void Hide(bool destroy = false)
    {
        var system = AdSystem.Current;
        var state = system.Orvia;
        // Cleared before the null check, so that a load still pending creates its card hidden.
        state.BannerWanted = false;
        if (state.Banner is null)
        {
            return;
        }

        state.Banner.Visible = false;
        if (destroy)
        {
            system.RemoveCard(state.Banner);
            state.Banner = null;
            Log.Info("House ads (Orvia): banner destroyed");
        }
    }

    private static AdAnchor AnchorOf(OrviaBannerPosition position) => position switch
    {
        OrviaBannerPosition.TopLeft => AdAnchor.TopLeft,
        OrviaBannerPosition.TopCenter => AdAnchor.Top,
        OrviaBannerPosition.TopRight => AdAnchor.TopRight,
        OrviaBannerPosition.BottomLeft => AdAnchor.BottomLeft,
        OrviaBannerPosition.BottomCenter => AdAnchor.Bottom,
        OrviaBannerPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.Center,
    };
}
