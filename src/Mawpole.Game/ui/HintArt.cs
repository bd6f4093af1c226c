using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.ui;

/// <summary>
/// The hint's pictures, painted once in code: the marker (a ring round a bright point with a tip
/// pointing down at the objective) and the button's eye. White shapes in the alpha for tinting.
/// </summary>
public static class HintArt
{
    private static readonly Lazy<Texture> s_Marker = new(() => PaintMarker(64, 80));
    private static readonly Lazy<Texture> s_Eye = new(() => PaintEye(64));

    /// <summary>64 x 80: a ring with a dot, its tip at the bottom.</summary>
    public static Texture Marker => s_Marker.Value;

    /// <summary>An open eye.</summary>
    public static Texture Eye => s_Eye.Value;

    private static Texture PaintMarker(int width, int height)
    {
        var tex = new Texture(width, height, "HintMarker") { Repeat = false };
        var c = new Vector2((width - 1) * 0.5f, width * 0.5f);
        var r = (width * 0.5f) - 3f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x, y);
                var d = Vector2.Distance(p, c);
                var ring = Math.Clamp(r - d + 0.5f, 0f, 1f) * Math.Clamp(d - (r - 7f) + 0.5f, 0f, 1f);
                var dot = Math.Clamp((r * 0.33f) - d + 0.5f, 0f, 1f);

                // The tip: a triangle below the ring (rows count from the top), its point at the last row.
                var below = y - c.Y;
                var half = (r * 0.62f) * (1f - Math.Clamp((below - (r * 0.55f)) / (height - 1 - c.Y - (r * 0.55f)), 0f, 1f));
                var tip = below > r * 0.55f ? Math.Clamp(half - MathF.Abs(x - c.X) + 0.5f, 0f, 1f) : 0f;
                var a = MathF.Max(MathF.Max(ring, dot), tip);
                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, a));
            }
        }

        tex.Apply();
        return tex;
    }

    private static Texture PaintEye(int size)
    {
        var tex = new Texture(size, size, "HintEye") { Repeat = false };
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x - c) / (size * 0.46f);
                var v = (y - c) / (size * 0.46f);

                // Two arcs make the lids; inside them the iris ring and the pupil.
                var lid = 0.55f * (1f - (u * u));
                var edge = MathF.Abs(MathF.Abs(v) - lid);
                var outline = MathF.Abs(u) <= 1f ? Math.Clamp(1f - (edge * size * 0.2f), 0f, 1f) : 0f;
                var d = MathF.Sqrt((u * u) + (v * v));
                var iris = Math.Clamp(1f - (MathF.Abs(d - 0.3f) * size * 0.25f), 0f, 1f) * (MathF.Abs(v) < lid ? 1f : 0f);
                var pupil = Math.Clamp((0.14f - d) * size * 0.5f, 0f, 1f);
                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, MathF.Max(outline, MathF.Max(iris, pupil))));
            }
        }

        tex.Apply();
        return tex;
    }
}
