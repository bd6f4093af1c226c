namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// Settings of the two desktop house networks for the whole process: forced outcomes, timings, the
/// words on the cards and who draws them. Set before or while the game runs; tests call
/// <see cref="Reset"/>. No ad ever goes over the network.
/// </summary>
public static class HouseAds
{
    public const float DefaultCapSeconds = 180f;
    public const float DefaultQuietSeconds = 60f;

    private static readonly HashSet<string> s_NoScenes = [];
    private static readonly AdCopy[] s_DefaultCopy = [new("Your game here", "A house ad with nothing to say yet.", "OK")];

    public static AdNetworkSettings Units { get; private set; } = new();

    public static AdNetworkSettings Orvia { get; private set; } = new();

    /// <summary>
    /// Close full-screen ads by themselves as soon as they may be closed (a run with nobody to click).
    /// Null follows <see cref="Core.Application.IsHeadless"/>.
    /// </summary>
    public static bool? AutoDismiss { get; set; }

    /// <summary>A full-screen ad holds the game still (time scale 0) while it covers the screen, as a phone suspends the game behind it.</summary>
    public static bool PauseGameWhileFullScreen { get; set; } = true;

    /// <summary>
    /// Frequency cap shared by both networks, as a real network is configured: real seconds that
    /// must pass after one interstitial before the next is shown. A show within it gets no fill;
    /// 0 lets every one through. Rewarded ads are the player's own choice and are never capped.
    /// </summary>
    public static float InterstitialCapSeconds { get; set; } = DefaultCapSeconds;

    /// <summary>Real seconds after one of <see cref="QuietScenes"/> starts in which no interstitial is shown.</summary>
    public static float QuietStartSeconds { get; set; } = DefaultQuietSeconds;

    /// <summary>Scenes whose first <see cref="QuietStartSeconds"/> stay free of interstitials (play itself, named by the game).</summary>
    public static IReadOnlySet<string> QuietScenes { get; set; } = s_NoScenes;

    /// <summary>The lines the cards show, in turn.</summary>
    public static IReadOnlyList<AdCopy> Copy { get; set; } = s_DefaultCopy;

    /// <summary>Makes the drawer for a new engine's cards (the UI toolkit's by default); null draws nothing.</summary>
    public static Func<IAdPresenter?>? PresenterFactory { get; set; } = DefaultPresenter;

    public static AdNetworkSettings For(AdNetworkKind network) => network == AdNetworkKind.Units ? Units : Orvia;

    /// <summary>Parses "normal", "fail", "nofill" or "slow" (any case, dashes and underscores ignored).</summary>
    public static bool TryParseMode(string? text, out AdLoadMode mode)
    {
        mode = AdLoadMode.Normal;
        var t = (text ?? string.Empty).Trim().Replace("-", string.Empty, StringComparison.Ordinal)
            .Replace("_", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
        switch (t)
        {
            case "normal":
            case "fill":
                mode = AdLoadMode.Normal;
                return true;
            case "fail":
                mode = AdLoadMode.Fail;
                return true;
            case "nofill":
                mode = AdLoadMode.NoFill;
                return true;
            case "slow":
                mode = AdLoadMode.Slow;
                return true;
            default:
                return false;
        }
    }

    public static void Reset()
    {
        Units = new AdNetworkSettings();
        Orvia = new AdNetworkSettings();
        AutoDismiss = null;
        PauseGameWhileFullScreen = true;
        Copy = s_DefaultCopy;
        InterstitialCapSeconds = DefaultCapSeconds;
        QuietStartSeconds = DefaultQuietSeconds;
        QuietScenes = s_NoScenes;
        PresenterFactory = DefaultPresenter;
    }

    private static IAdPresenter DefaultPresenter() => new AdCardPresenter();
}
