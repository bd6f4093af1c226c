/*
 * Loads one banner or rectangle card through the AdSystem that was current at construction and
 * keeps it in m_Card. LoadAd starts a load whose callback swaps in the new card and raises
 * OnBannerAdLoaded. Show and Hide also record the wanted visibility, which a card loaded later
 * picks up. Destroy is final: it removes the card, and later loads and callbacks still pending do
 * nothing.
 */
using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// A banner or rectangle of the unit network. It appears once loaded unless hidden meanwhile;
/// <see cref="Show"/> and <see cref="Hide"/> only switch it, they never load again.
/// </summary>
public sealed class BannerView
{
    private readonly AdSystem m_System;
    private AdCard? m_Card;
    private bool m_WantVisible = true;
    private int m_Generation;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        m_System = AdSystem.Current;
        AdUnitId = adUnitId ?? string.Empty;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded => m_Card is not null;

    public bool IsDestroyed { get; private set; }

    /// <summary>On screen now.</summary>
    public bool IsVisible => m_Card is { Visible: true };

    /// <summary>How many loads were asked of this view.</summary>
    public int LoadRequests { get; private set; }

    public event Action? OnBannerAdLoaded;

    public event Action<string>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        LoadRequests++;
        // Each load takes a new number, so of two overlapping loads only the later one's callbacks
        // act: after loads 1 and 2, the callback holding 1 finds m_Generation at 2 and returns.
        var generation = ++m_Generation;
        var kind = IsRectangle ? AdCardKind.Rectangle : AdCardKind.Banner;
        m_System.Load(
            AdNetworkKind.Units,
            $"{(IsRectangle ? "rectangle" : "banner")} {AdUnitId}",
            () =>
            {
                if (IsDestroyed || generation != m_Generation)
                {
                    return;
                }

                // The old card stays until its replacement has loaded, so a failed reload leaves
                // it in place.
                if (m_Card is not null)
                {
                    m_System.RemoveCard(m_Card);
                }

                // Sizes are in points; at 2 pixels per point, 320 by 50 becomes 640 by 100 canvas
                // pixels.
                var size = new Vector2(Size.Width, Size.Height) * UnitAds.PixelsPerPoint;
                m_Card = m_System.AddCard(AdNetworkKind.Units, kind, AnchorOf(Position), size, AdUnitId);
                m_Card.Visible = m_WantVisible;
                OnBannerAdLoaded?.Invoke();
            },
            error =>
            {
                if (!IsDestroyed && generation == m_Generation)
                {
                    OnBannerAdLoadFailed?.Invoke(error);
                }
            });
    }

    public void Show()
    {
        m_WantVisible = true;
        if (m_Card is not null && !IsDestroyed)
        {
            m_Card.Visible = true;
        }
    }

    public void Hide()
    {
        m_WantVisible = false;
        if (m_Card is not null)
        {
            m_Card.Visible = false;
        }
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        if (m_Card is not null)
        {
            m_Card.Visible = false;
            m_System.RemoveCard(m_Card);
            m_Card = null;
        }

        Log.Info($"House ads (unit network): banner view {AdUnitId} destroyed");
    }

    /// <summary>
    /// A rectangle is a fixed size taller than 100 points: height 250 gives Rectangle, exactly 100
    /// gives Banner, and an adaptive size gives Banner whatever its height.
    /// </summary>
    private bool IsRectangle => !Size.IsAdaptive && Size.Height > 100;

    internal static AdAnchor AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => AdAnchor.Top,
        AdPosition.Bottom => AdAnchor.Bottom,
        AdPosition.TopLeft => AdAnchor.TopLeft,
        AdPosition.TopRight => AdAnchor.TopRight,
        AdPosition.BottomLeft => AdAnchor.BottomLeft,
        AdPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.Center,
    };
}
