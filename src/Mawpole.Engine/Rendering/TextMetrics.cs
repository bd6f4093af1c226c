using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// The text measure used by UI layout. Headless runs use an approximate fixed-advance measure;
/// the desktop host's is the loaded font's own.
/// </summary>
public static class TextMetrics
{
    /// <summary>The running engine's host's measure (the loaded font on the desktop).</summary>
    public static ITextMeasurer Measurer => EngineWorld.Current.Host.TextMeasurer;

    public static Vector2 Measure(string text, float fontSize) => Measurer.Measure(text ?? string.Empty, fontSize);

    /// <summary>
    /// The lines a wrapped label breaks into within <paramref name="width"/>: at its line breaks,
    /// and at the last space that fits, as the renderer lays it out (a word longer than the width
    /// keeps a line of its own).
    /// </summary>
    public static List<string> WrapLines(string text, float fontSize, float width)
    {
        var lines = new List<string>();
        foreach (var para in (text ?? string.Empty).Split('\n'))
        {
            if (!float.IsFinite(width) || Measure(para, fontSize).X <= width)
            {
                lines.Add(para);
                continue;
            }

            var line = string.Empty;
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, fontSize).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
