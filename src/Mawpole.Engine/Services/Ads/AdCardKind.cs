/*
 * Picks a card's countdown wording, close-button behaviour and interstitial pacing.
 */
namespace Mawpole.Engine.Services.Ads;

public enum AdCardKind
{
    Banner,
    Rectangle,
    Interstitial,
    Rewarded,
}
