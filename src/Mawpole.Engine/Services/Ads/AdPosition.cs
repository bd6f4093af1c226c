namespace Mawpole.Engine.Services.Ads;

/// <summary>Where the unit network places a banner view.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}
