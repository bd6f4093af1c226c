namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// A full-screen ad of the unit network. Its close button works after a short delay; closing it
/// raises <see cref="OnAdClosed"/> on the main thread. Shown once per load.
/// </summary>
public sealed class InterstitialAd
{
    private readonly UnitAdSlot m_Slot;

    public InterstitialAd(string adUnitId)
    {
        AdUnitId = adUnitId ?? string.Empty;
        m_Slot = new UnitAdSlot(AdCardKind.Interstitial, AdUnitId);
    }

    public string AdUnitId { get; }

    public bool IsDestroyed => m_Slot.Destroyed;

    public int LoadRequests => m_Slot.LoadRequests;

    /// <summary>The card while shown, else the last one shown.</summary>
    public AdCard? Card => m_Slot.Card;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) =>
        m_Slot.Load(() => OnAdLoaded?.Invoke(), error => OnAdFailedToLoad?.Invoke(error));

    public bool IsLoaded() => m_Slot.Loaded;

    public void Show()
    {
        if (m_Slot.Show(_ => OnAdClosed?.Invoke(), null))
        {
            OnAdOpening?.Invoke();
        }
    }

    public void Destroy() => m_Slot.Destroy();
}
