/*
 * Estimates the size of a text from its longest line and its number of lines, without any font
 * data.
 */
using System.Numerics;

namespace Mawpole.Engine.Core;

/// <summary>Every character 0.55 of the font size wide, lines 1.2 of it apart: close to a sans font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.55f;
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize)
    {
        // Empty text has no height either, not that of one line.
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, 0f);
        }

        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                longest = Math.Max(longest, current);
                current = 0;
            }
            else
            {
                current++;
            }
        }

        // The last line has no newline after it to record its length. For "ab\nabc" at size 10 the
        // result is 16.5 by 24.
        longest = Math.Max(longest, current);
        return new Vector2(longest * Advance * fontSize, lines * LineHeight * fontSize);
    }
}
