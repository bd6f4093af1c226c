/*
 * Numbers seven screen positions from 0 (TopLeft) to 6 (Center).
 */
namespace Mawpole.Engine.Platform.Ads;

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
