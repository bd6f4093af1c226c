/*
 * Screen places for the Orvia banner, which OrviaBanner maps to card anchors.
 */
namespace Mawpole.Engine.Services.Ads;

public enum OrviaBannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}
