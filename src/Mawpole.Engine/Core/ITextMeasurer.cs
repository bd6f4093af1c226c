using System.Numerics;

namespace Mawpole.Engine.Core;

/// <summary>Size in pixels of a line of text at a font size, for layout and wrapping.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}
