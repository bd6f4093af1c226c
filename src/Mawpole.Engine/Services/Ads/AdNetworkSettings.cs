namespace Mawpole.Engine.Services.Ads;

/// <summary>How one house network behaves: its forced load outcome and its timings, in real seconds.</summary>
public sealed class AdNetworkSettings
{
    public AdLoadMode Mode { get; set; } = AdLoadMode.Normal;

    /// <summary>Time from asking to a filled (or failed) ad.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Time a load takes in <see cref="AdLoadMode.Slow"/>.</summary>
    public float SlowLoadSeconds { get; set; } = 8f;

    /// <summary>Time from initialising to ready.</summary>
    public float InitSeconds { get; set; } = 0.25f;

    /// <summary>Time before an interstitial's close button works.</summary>
    public float CloseDelaySeconds { get; set; } = 3f;

    /// <summary>Full length of a skippable interstitial; closing earlier counts as skipped.</summary>
    public float InterstitialSeconds { get; set; } = 6f;

    /// <summary>Countdown of a rewarded ad; it cannot be skipped before it ends.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Placements the network treats as rewarded (no skip); the rest of its full-screen ads can be skipped.</summary>
    public HashSet<string> RewardedPlacements { get; set; } = new(StringComparer.Ordinal) { "rewardedVideo" };

    /// <summary>Seconds a load takes under the current mode.</summary>
    public float CurrentLoadSeconds => Mode == AdLoadMode.Slow ? SlowLoadSeconds : LoadSeconds;
}
