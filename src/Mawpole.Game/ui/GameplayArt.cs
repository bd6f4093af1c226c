using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.ui;

/// <summary>
/// The gameplay screens' pictures, painted in code once per run: white shapes that the images
/// tint (the on-screen buttons' discs and rings, the pause sign) and the bruised red
/// board of the level-failed screen. Deterministic: the same every run.
/// </summary>
public static class GameplayArt
{
    private static readonly Lazy<Texture> s_Disc = new(() => PaintDisc(128, ring: false));
    private static readonly Lazy<Texture> s_Ring = new(() => PaintDisc(128, ring: true));
    private static readonly Lazy<Texture> s_Pause = new(() => PaintPause(64));
    private static readonly Lazy<Texture> s_FailedBoard = new(() => PaintFailedBoard(480, 270, 1313));
    private static readonly Lazy<Texture> s_Vignette = new(() => PaintVignette(256, 144));

    /// <summary>A filled circle with a soft edge.</summary>
    public static Texture Disc => s_Disc.Value;

    /// <summary>The rim of a circle.</summary>
    public static Texture Ring => s_Ring.Value;

    /// <summary>Two upright bars.</summary>
    public static Texture Pause => s_Pause.Value;

    /// <summary>Dark clotted red, lighter in the middle, for the level-failed screen.</summary>
    public static Texture FailedBoard => s_FailedBoard.Value;

    /// <summary>Clear in the middle, black toward the edges (white shape in the alpha).</summary>
    public static Texture Vignette => s_Vignette.Value;

    private static Texture PaintDisc(int size, bool ring)
    {
        var tex = new Texture(size, size, ring ? "Ring" : "Disc") { Repeat = false };
        var c = (size - 1) * 0.5f;
        var r = (size * 0.5f) - 1.5f;
        var band = size * 0.06f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
                var outer = Math.Clamp(r - d + 0.5f, 0f, 1f);
                var a = ring ? outer * Math.Clamp(d - (r - band) + 0.5f, 0f, 1f) : outer * (0.82f + (0.18f * (d / r)));
                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, a));
            }
        }

        tex.Apply();
        return tex;
    }

    private static Texture PaintPause(int size)
    {
        var tex = new Texture(size, size, "Pause") { Repeat = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inY = y >= size * 0.2f && y < size * 0.8f;
                var inX = (x >= size * 0.27f && x < size * 0.43f) || (x >= size * 0.57f && x < size * 0.73f);
                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, inX && inY ? 1f : 0f));
            }
        }

        tex.Apply();
        return tex;
    }

    private static Texture PaintFailedBoard(int width, int height, int seed)
    {
        var rng = new Random(seed);
        var tex = new Texture(width, height, "FailedBoard") { Repeat = false };
        var deep = new Vector3(0.07f, 0.005f, 0.01f);
        var blood = new Vector3(0.36f, 0.02f, 0.03f);

        // Streaks running down, as if something wet had been wiped across the screen.
        var streaks = new float[width];
        for (var i = 0; i < 40; i++)
        {
            var x0 = rng.Next(width);
            var w = 2 + rng.Next(14);
            var s = (float)rng.NextDouble();
            for (var x = Math.Max(0, x0 - w); x < Math.Min(width, x0 + w); x++)
            {
                streaks[x] = MathF.Max(streaks[x], s * (1f - (MathF.Abs(x - x0) / (float)w)));
            }
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = (x / (float)(width - 1)) - 0.5f;
                var v = (y / (float)(height - 1)) - 0.5f;
                var centre = MathF.Exp(-((u * u * 3.2f) + (v * v * 9f)));
                var drip = streaks[x] * MathF.Pow(1f - (y / (float)height), 1.5f) * 0.35f;
                var grain = ((float)rng.NextDouble() - 0.5f) * 0.05f;
                var c = Vector3.Lerp(deep, blood, Math.Clamp((centre * 0.85f) + drip + grain, 0f, 1f));
                tex.SetPixel(x, y, new Vector4(c, 1f));
            }
        }

        tex.Apply();
        return tex;
    }

    private static Texture PaintVignette(int width, int height)
    {
        var tex = new Texture(width, height, "Vignette") { Repeat = false };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = ((x + 0.5f) / width) - 0.5f;
                var v = ((y + 0.5f) / height) - 0.5f;
                var d = MathF.Sqrt((u * u) + (v * v)) / 0.7071f;
                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, Math.Clamp(MathF.Pow(d, 2.2f) * 1.25f, 0f, 1f)));
            }
        }

        tex.Apply();
        return tex;
    }
}
