namespace Mawpole.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away (the moon), along the light's forward.</summary>
    Directional,

    /// <summary>A cone along the light's forward with a soft edge (the flashlight).</summary>
    Spot,

    /// <summary>Light in every direction from a point, fading to nothing at its range (fires).</summary>
    Point,
}
