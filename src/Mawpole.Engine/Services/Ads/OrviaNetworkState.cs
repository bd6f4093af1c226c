/*
 * Plain mutable fields that OrviaAds and OrviaBanner reach through AdSystem.Current.Orvia; those
 * two classes keep the rules between the fields.
 */
namespace Mawpole.Engine.Services.Ads;

/// <summary>What the placement network keeps per engine: its listeners, placements and banner.</summary>
internal sealed class OrviaNetworkState
{
    /// <summary>
    /// With both flags false the placement is idle, and the next OrviaAds.Mention after
    /// initialisation starts a load.
    /// </summary>
    public sealed class Placement
    {
        public bool Loading;

        public bool Ready;
    }

    public bool Initialized;

    public bool Initializing;

    public string GameId = string.Empty;

    public bool TestMode;

    public readonly List<IOrviaListener> Listeners = [];

    public readonly Dictionary<string, Placement> Placements = new(StringComparer.Ordinal);

    public OrviaBannerPosition BannerPosition = OrviaBannerPosition.BottomCenter;

    public AdCard? Banner;

    public bool BannerLoading;

    public bool BannerWanted;

    public string BannerPlacement = string.Empty;

    public int BannerLoadRequests;
}
