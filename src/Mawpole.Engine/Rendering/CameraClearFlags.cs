namespace Mawpole.Engine.Rendering;

/// <summary>What a camera paints before its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>The night sky (colour, moon glow).</summary>
    Skybox,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Keep the picture, clear only depth (a weapon camera drawn over the world).</summary>
    Depth,

    /// <summary>Keep picture and depth.</summary>
    Nothing,
}
