namespace Mawpole.Engine.Rendering;

/// <summary>How an image is cut down by its fill amount (bars, timers, the loading bar).</summary>
public enum UiFillMethod
{
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie swept around the centre.</summary>
    Radial360,
}
