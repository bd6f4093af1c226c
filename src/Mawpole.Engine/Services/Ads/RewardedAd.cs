namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// A rewarded ad of the unit network: a countdown that cannot be skipped; when it ends, the reward
/// is raised once on a worker thread, as the real network does, so a handler must hand it to the
/// main thread itself. Closing raises <see cref="OnAdClosed"/> on the main thread.
/// </summary>
public sealed class RewardedAd
{
    private readonly UnitAdSlot m_Slot;

    public RewardedAd(string adUnitId)
    {
        AdUnitId = adUnitId ?? string.Empty;
        m_Slot = new UnitAdSlot(AdCardKind.Rewarded, AdUnitId);
    }

    public static Reward DefaultReward { get; } = new("Reward", 1);

    public string AdUnitId { get; }

    public int LoadRequests => m_Slot.LoadRequests;

    public AdCard? Card => m_Slot.Card;

    /// <summary>The worker task that raised the last reward (tests wait on it).</summary>
    public Task? LastRewardTask { get; private set; }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    /// <summary>Raised on a worker thread.</summary>
    public event Action<Reward>? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) =>
        m_Slot.Load(() => OnAdLoaded?.Invoke(), error => OnAdFailedToLoad?.Invoke(error));

    public bool IsLoaded() => m_Slot.Loaded;

    public void Show()
    {
        if (m_Slot.Show(_ => OnAdClosed?.Invoke(), _ => RaiseReward()))
        {
            OnAdOpening?.Invoke();
        }
    }

    private void RaiseReward()
    {
        var handlers = OnUserEarnedReward;
        LastRewardTask = handlers is null ? Task.CompletedTask : Task.Run(() => handlers(DefaultReward));
    }
}
