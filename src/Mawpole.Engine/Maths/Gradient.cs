using System.Numerics;

namespace Mawpole.Engine.Maths;

/// <summary>
/// An RGBA colour (linear, 0..1 per channel) over a 0..1 span, blended linearly between keys or
/// held at the left key. Drives particle colour over life.
/// </summary>
public sealed class Gradient
{
    private (float Time, Vector4 Color)[] m_Keys;

    public Gradient()
    {
        m_Keys = [(0f, Vector4.One), (1f, Vector4.One)];
    }

    public Gradient(params (float Time, Vector4 Color)[] keys)
    {
        m_Keys = keys is { Length: > 0 } ? [.. keys] : [(0f, Vector4.One)];
        Array.Sort(m_Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Hold each key's colour until the next (true) instead of blending.</summary>
    public bool Stepped { get; set; }

    public IReadOnlyList<(float Time, Vector4 Color)> Keys => m_Keys;

    public static Gradient Constant(Vector4 color) => new((0f, color));

    /// <summary>From one colour to another across the span.</summary>
    public static Gradient Blend(Vector4 from, Vector4 to) => new((0f, from), (1f, to));

    /// <summary>White, fading in over the first part and out over the last (the usual smoke or spark shape).</summary>
    public static Gradient FadeInOut(Vector4 color, float fadeIn, float fadeOut)
    {
        var clear = color with { W = 0f };
        return new Gradient((0f, clear), (MathF.Max(0f, fadeIn), color), (MathF.Min(1f, 1f - fadeOut), color), (1f, clear));
    }

    public Vector4 Evaluate(float t)
    {
        var keys = m_Keys;
        if (!(t > keys[0].Time))
        {
            return keys[0].Color;
        }

        var last = keys.Length - 1;
        if (t >= keys[last].Time)
        {
            return keys[last].Color;
        }

        var i = 0;
        while (keys[i + 1].Time <= t)
        {
            i++;
        }

        if (Stepped)
        {
            return keys[i].Color;
        }

        var span = keys[i + 1].Time - keys[i].Time;
        var f = span <= 0f ? 1f : (t - keys[i].Time) / span;
        return Vector4.Lerp(keys[i].Color, keys[i + 1].Color, f);
    }
}
