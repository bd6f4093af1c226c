/*
 * Numbers the four card kinds from 0 (Banner) to 3 (Rewarded).
 */
namespace Mawpole.Engine.Platform.Ads;

public enum AdCardKind
{
    Banner,
    Rectangle,
    Interstitial,
    Rewarded,
}
