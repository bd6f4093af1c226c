using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// The text measure used by UI layout. Headless runs use an approximate fixed-advance measure;
/// the desktop host replaces it with the loaded font's own.
/// </summary>
public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    public static Vector2 Measure(string text, float fontSize) => Measurer.Measure(text ?? string.Empty, fontSize);
}
