namespace Mawpole.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (the map view, the caravan blast view);
/// the UI shows it as an image. It has no pixels on the CPU: the desktop renderer owns the GPU side.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs at least one pixel");
        }

        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public int width => Width;

    public int height => Height;

    /// <summary>Number of frames a camera has drawn into it (counted by the renderer; 0 headless).</summary>
    public int FramesDrawn { get; set; }
}
