/*
 * Takes one full-screen ad unit from load to show, on the AdSystem current at construction. Load
 * sets Loaded when its callback succeeds; Show spends it by putting up a card, so the next show
 * needs another Load. InterstitialAd and RewardedAd each wrap a slot and pass in the callbacks
 * that raise their events.
 */
using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Services.Ads;

/// <summary>Load and show of one full-screen ad of the unit network, shared by interstitials and rewarded ads.</summary>
internal sealed class UnitAdSlot(AdCardKind kind, string adUnitId)
{
    private readonly AdSystem m_System = AdSystem.Current;
    private int m_Generation;

    public bool Loaded { get; private set; }

    public bool Destroyed { get; private set; }

    public AdCard? Card { get; private set; }

    public int LoadRequests { get; private set; }

    private string What => $"{(kind == AdCardKind.Rewarded ? "rewarded ad" : "interstitial")} {adUnitId}";

    public void Load(Action loaded, Action<string> failed)
    {
        if (Destroyed)
        {
            return;
        }

        LoadRequests++;
        // Callbacks of a superseded load are dropped. A failed load does not touch Loaded, so an
        // ad loaded earlier can still be shown.
        var generation = ++m_Generation;
        m_System.Load(
            AdNetworkKind.Units,
            What,
            () =>
            {
                if (!Destroyed && generation == m_Generation)
                {
                    Loaded = true;
                    loaded();
                }
            },
            error =>
            {
                if (!Destroyed && generation == m_Generation)
                {
                    failed(error);
                }
            });
    }

    /// <summary>Covers the screen with the loaded ad; false (and still loaded) when it cannot be shown now.</summary>
    public bool Show(Action<AdCard> closed, Action<AdCard>? reachedEnd)
    {
        if (Destroyed || !Loaded)
        {
            Log.Info($"House ads (unit network): {What} is not loaded; nothing shown");
            return false;
        }

        var rewarded = kind == AdCardKind.Rewarded;
        if (!rewarded && m_System.HoldsInterstitial(AdNetworkKind.Units, What))
        {
            return false;
        }

        var settings = HouseAds.Units;
        // Close delay and length share one setting here: RewardedSeconds for a rewarded ad,
        // CloseDelaySeconds for an interstitial.
        var card = new AdCard(AdNetworkKind.Units, kind, AdAnchor.FullScreen, Vector2.Zero, m_System.NextCopy())
        {
            Slot = adUnitId,
            CloseDelay = rewarded ? settings.RewardedSeconds : settings.CloseDelaySeconds,
            Length = rewarded ? settings.RewardedSeconds : settings.CloseDelaySeconds,
            Skippable = !rewarded,
            Closed = closed,
            ReachedEnd = reachedEnd,
        };
        if (!m_System.TryShowFullScreen(card))
        {
            Log.Info($"House ads (unit network): {What} not shown, another ad covers the screen");
            return false;
        }

        // Reached only when the card was accepted, so a caller refused above can try Show again
        // without reloading.
        Loaded = false;
        Card = card;
        return true;
    }

    /// <summary>
    /// Nothing sets Destroyed back, so later loads and shows, and callbacks of pending loads, have
    /// no effect. Card still holds the last one shown.
    /// </summary>
    public void Destroy()
    {
        Destroyed = true;
        Loaded = false;
    }
}
