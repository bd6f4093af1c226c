using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.ui;

/// <summary>
/// The picture laid over the screen while looking through the scope: black all round a round
/// field of view with a soft dark rim, fine cross hairs with heavy posts towards the edge, and a
/// small open centre to aim with.
/// </summary>
public static class ScopeArt
{
    /// <summary>A square reticle <paramref name="size"/> pixels across, made to fill the screen's height.</summary>
    public static Texture Reticle(int size)
    {
        size = Math.Clamp(size, 64, 4096);
        var t = new Texture(size, size, "ScopeReticle") { Repeat = false };
        var px = t.Pixels;
        var c = (size - 1) * 0.5f;
        var radius = size * 0.47f;
        var fine = MathF.Max(1f, size / 900f);
        var post = size * 0.012f;
        var gap = size * 0.018f;
        var postFrom = radius * 0.55f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                float a;
                if (r >= radius)
                {
                    a = 1f;
                }
                else
                {
                    // The glass darkens towards its rim.
                    var edge = Smooth(radius * 0.8f, radius, r);
                    a = 0.85f * edge * edge;
                    var ax = MathF.Abs(dx);
                    var ay = MathF.Abs(dy);
                    var line = 0f;
                    var along = MathF.Max(ax, ay);
                    var across = MathF.Min(ax, ay);
                    if (along > gap)
                    {
                        var width = along > postFrom ? post : fine;
                        line = 1f - Smooth(width * 0.5f, (width * 0.5f) + 1f, across);
                    }

                    // A tiny dot in the middle of the gap.
                    line = MathF.Max(line, 1f - Smooth(fine, fine + 1.2f, r));
                    a = MathF.Max(a, line * 0.95f);
                }

                var i = ((y * size) + x) * 4;
                px[i] = 0;
                px[i + 1] = 0;
                px[i + 2] = 0;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            }
        }

        t.Apply();
        return t;
    }

    private static float Smooth(float from, float to, float v)
    {
        var x = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
