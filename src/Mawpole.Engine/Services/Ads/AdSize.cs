using Mawpole.Engine.Core;

namespace Mawpole.Engine.Services.Ads;

/// <summary>An ad's size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height, bool IsAdaptive = false)
{
    public static AdSize Banner { get; } = new(320, 50);

    public static AdSize MediumRectangle { get; } = new(300, 250);

    /// <summary>
    /// The banner size for a width in the current orientation: a landscape screen keeps banners
    /// low, a portrait one lets them grow a little with the width.
    /// </summary>
    public static AdSize GetAnchoredAdaptiveBannerAdSize(int width)
    {
        width = Math.Max(width, 1);
        var landscape = Screen.width >= Screen.height;
        var height = landscape ? 50 : Math.Clamp((int)MathF.Round(width * 0.15f), 50, 90);
        return new AdSize(width, height, true);
    }
}
