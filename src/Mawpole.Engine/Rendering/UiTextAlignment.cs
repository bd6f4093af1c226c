namespace Mawpole.Engine.Rendering;

/// <summary>Where text sits in its rectangle: horizontal left/centre/right by vertical top/middle/bottom.</summary>
public enum UiTextAlignment
{
    TopLeft,
    TopCentre,
    TopRight,
    MiddleLeft,
    MiddleCentre,
    MiddleRight,
    BottomLeft,
    BottomCentre,
    BottomRight,
}
