namespace Mawpole.Engine.Services.Ads;

/// <summary>Where a card sits on the screen; full-screen cards cover it all.</summary>
public enum AdAnchor
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
    FullScreen,
}
