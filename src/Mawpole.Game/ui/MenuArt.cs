/*
 * Computes pictures pixel by pixel on the CPU and hands each out through a lazily filled property,
 * so the painting cost falls on the first read and later reads share one texture. The forest is
 * built back to front in a float colour buffer: sky, stars, then four layers. Each layer first
 * collects its shapes as coverage in a shared mask through the row and line helpers, is then
 * blended in with one flat colour, and may get mist on top. Darkened edges and grain come last, on
 * the way to bytes. The headphones and the shade skip the buffer and write white with varying
 * alpha.
 */
using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.ui;

/// <summary>
/// The menu's pictures, painted in code once per run: the night forest behind the menu (sky,
/// moon, mist and rows of pines fading into it, with something far too tall standing among the
/// distant trees), and the headphones sign. Deterministic: the same every run.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// The size and seed fix the picture. The painting runs on first use, after the type's static
    /// fields are set, so it can read the colours declared further down.
    /// </summary>
    private static readonly Lazy<Texture> s_Forest = new(() => PaintForest(1280, 720, 20240611));
    private static readonly Lazy<Texture> s_Headphones = new(() => PaintHeadphones(256));
    private static readonly Lazy<Texture> s_Shade = new(() => PaintShade(256));

    public static Texture Forest => s_Forest.Value;

    public static Texture Headphones => s_Headphones.Value;

    /// <summary>White, opaque at the left edge and fading smoothly to nothing at the right.</summary>
    public static Texture Shade => s_Shade.Value;

    private static readonly Vector3 SkyTop = Rgb(0x04060b);
    private static readonly Vector3 SkyLow = Rgb(0x1d2735);
    private static readonly Vector3 Mist = Rgb(0x34414f);
    private static readonly Vector3 MoonLight = Rgb(0xdfe4ea);
    private static readonly Vector3 NearBlack = Rgb(0x020304);

    /// <summary>Paints the forest backdrop at the given size.</summary>
    public static Texture PaintForest(int width, int height, int seed)
    {
        // One generator feeds stars, pines and grain in turn, so adding, removing or reordering a
        // draw changes everything random that follows it.
        var rng = new Random(seed);
        var img = new Vector3[width * height];
        // Rows count from the top, so at 720 high the horizon is row 432 and larger y is lower in
        // the picture.
        var horizon = 0.6f * height;

        // Sky with a faint glow where the moon is, a few dim stars and mist on the horizon.
        var moon = new Vector2(0.74f * width, 0.2f * height);
        var moonRadius = 0.034f * height;
        for (var y = 0; y < height; y++)
        {
            var t = Math.Clamp(y / horizon, 0f, 1f);
            var sky = Vector3.Lerp(SkyTop, SkyLow, MathF.Pow(t, 1.7f));
            // A bell curve centred on the horizon: 0.55 on the line itself, and about 0.2 at 0.09
            // of the height (65 rows of 720) above or below it.
            var mist = MathF.Exp(-MathF.Pow((y - horizon) / (0.09f * height), 2f)) * 0.55f;
            for (var x = 0; x < width; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), moon);
                // A wide faint halo plus a tight brighter one. Together they add at most 0.34 of
                // the moon's colour, at its centre.
                var glow = (MathF.Exp(-(d * d) / (2f * MathF.Pow(0.13f * height, 2f))) * 0.16f)
                    + (MathF.Exp(-(d * d) / (2f * MathF.Pow(0.045f * height, 2f))) * 0.18f);
                var c = sky + (MoonLight * glow);
                c = Vector3.Lerp(c, Mist, mist);
                // Full inside the radius, falling to nothing over one pixel, which smooths the
                // moon's rim.
                var disc = Math.Clamp(moonRadius + 0.8f - d, 0f, 1f);
                c = Vector3.Lerp(c, MoonLight * 0.92f, disc);
                img[(y * width) + x] = c;
            }
        }

        for (var i = 0; i < 140; i++)
        {
            var sx = rng.Next(width);
            // Only the upper 80% of the sky gets stars, which keeps them out of the thickest mist.
            // Being added before the layers, they are hidden by any tree painted over them.
            var sy = rng.Next((int)(horizon * 0.8f));
            var b = 0.05f + (0.12f * (float)rng.NextDouble());
            img[(sy * width) + sx] += new Vector3(b, b, b * 1.1f);
        }

        // Rows of pines, far to near: the far ones small and drowned in mist, the near ones black.
        var layers = new (float Ground, float MinH, float MaxH, int Count, float Shade, float Haze)[]
        {
            (0.60f, 0.13f, 0.24f, 64, 0.22f, 0.34f),
            (0.665f, 0.24f, 0.38f, 36, 0.5f, 0.3f),
            (0.77f, 0.40f, 0.62f, 14, 0.8f, 0.16f),
            (0.96f, 0.78f, 1.08f, 7, 1f, 0f),
        };

        // Shared by the clearings and the figure itself, so moving it moves both.
        var figureX = 0.6f * width;
        // Coverage from 0 to 1 for the current layer only. Shapes merge by taking the larger
        // value, so overlapping trees do not add up and the whole layer blends as one silhouette.
        var mask = new float[width * height];
        for (var k = 0; k < layers.Length; k++)
        {
            var (groundF, minH, maxH, count, shade, haze) = layers[k];
            Array.Clear(mask);
            var ground = groundF * height;
            for (var i = 0; i < count; i++)
            {
                // Each tree gets its own slot with a random offset inside it, which spreads the
                // row without large holes. The slots run from 5% left of the picture to 5% right
                // of it, so trees are also cut by the edges.
                var cx = ((i + ((float)rng.NextDouble() * 0.9f)) / count * width * 1.1f) - (0.05f * width);
                var h = (minH + ((maxH - minH) * (float)rng.NextDouble())) * height;
                var baseY = ground + ((float)rng.NextDouble() * 0.03f * height);
                var gap = MathF.Abs(cx - figureX);
                // The test looks at the trunk's centre, so branches may still reach into a
                // clearing. The nearest row also leaves the right edge to the dead tree. A skipped
                // pine makes none of the draws in PaintPine, so changing these limits also changes
                // the later trees and the grain.
                if ((k == 3 && (MathF.Abs(cx - (0.28f * width)) < 0.17f * width || gap < 0.12f * width || cx > 0.86f * width))
                    || (k == 2 && gap < 0.07f * width)
                    || (k == 1 && gap < 0.03f * width))
                {
                    continue; // clearings: behind the menu's buttons, and where something stands
                }

                PaintPine(mask, width, height, cx, baseY, h, rng);
            }

            // The layer's ground, a little uneven.
            for (var x = 0; x < width; x++)
            {
                // Two sine waves of different length, shifted by layer so the ground lines do not
                // run parallel. They move the edge by at most 0.9% of the height, about 6 rows of
                // 720.
                var g = ground + (MathF.Sin(x * 0.013f + k) * 0.006f * height) + (MathF.Sin(x * 0.041f + (k * 2.3f)) * 0.003f * height);
                for (var y = Math.Max(0, (int)g); y < height; y++)
                {
                    // The top row is covered only as far as the ground reaches into it: an edge at
                    // 432.3 gives row 432 a cover of 0.7.
                    var cover = y == (int)g ? 1f - (g - (int)g) : 1f;
                    ref var m = ref mask[(y * width) + x];
                    m = MathF.Max(m, cover);
                }
            }

            if (k == 1)
            {
                // Goes into the second layer's mask, so it takes that layer's colour and mist, and
                // the two nearer layers are painted over it.
                PaintFigure(mask, width, height, figureX, ground + (0.01f * height), 0.46f * height);
            }

            if (k == 3)
            {
                // The foot lies below the last row, so the trunk runs out of the picture instead
                // of ending in it.
                PaintDeadTree(mask, width, height, 0.95f * width, height * 1.02f, 0.98f * height);
            }

            // A shade of 0 would be mist colour and 1 is near black, so the far row at 0.22 almost
            // melts into the haze.
            var colour = Vector3.Lerp(Mist * 0.85f, NearBlack, shade);
            for (var p = 0; p < img.Length; p++)
            {
                if (mask[p] > 0f)
                {
                    img[p] = Vector3.Lerp(img[p], colour, mask[p]);
                }
            }

            // Mist drifting in front of the layer, thicker low down.
            if (haze > 0f)
            {
                for (var y = 0; y < height; y++)
                {
                    // Lies over everything painted so far, so the far rows are veiled again by
                    // each nearer layer's mist. Rows where it would be too weak to see are skipped
                    // below.
                    var band = MathF.Exp(-MathF.Pow((y - ground) / (0.12f * height), 2f)) * haze;
                    if (band < 0.003f)
                    {
                        continue;
                    }

                    for (var x = 0; x < width; x++)
                    {
                        var drift = 0.75f + (0.25f * MathF.Sin((x * 0.006f) + (y * 0.01f) + k));
                        ref var c = ref img[(y * width) + x];
                        c = Vector3.Lerp(c, Mist, band * drift);
                    }
                }
            }
        }

        // Vignette and a little grain so the gradients do not band.
        var centre = new Vector2(width * 0.5f, height * 0.48f);
        var reach = new Vector2(width * 0.5f, height * 0.5f).Length();
        var tex = new Texture(width, height, "MenuForest") { Repeat = false };
        var px = tex.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                var d = Vector2.Distance(new Vector2(x, y), centre) / reach;
                // No darkening within 0.35 of the half diagonal; from there the light falls to
                // roughly 0.4 in the corners.
                var v = 1f - (0.6f * SmoothStep(0.35f, 1.05f, d));
                // The same offset for all three channels, so the grain shifts brightness and not
                // hue. It is at most 0.009, a little over two byte steps.
                var grain = ((float)rng.NextDouble() - 0.5f) * 0.018f;
                var c = (img[i] * v) + new Vector3(grain);
                px[(i * 4) + 0] = ToByte(c.X);
                px[(i * 4) + 1] = ToByte(c.Y);
                px[(i * 4) + 2] = ToByte(c.Z);
                px[(i * 4) + 3] = 255;
            }
        }

        tex.Apply();
        return tex;
    }

    /// <summary>A pine: tiers of drooping branches narrowing to the top, on a short trunk.</summary>
    private static void PaintPine(float[] mask, int width, int height, float cx, float baseY, float h, Random rng)
    {
        var top = baseY - h;
        var crownBottom = baseY - (h * (0.08f + (0.06f * (float)rng.NextDouble())));
        var w = h * (0.17f + (0.07f * (float)rng.NextDouble()));
        var tiers = 7 + rng.Next(4);
        var reach = new float[tiers];
        for (var t = 0; t < tiers; t++)
        {
            reach[t] = 0.75f + (0.45f * (float)rng.NextDouble());
        }

        var lean = ((float)rng.NextDouble() - 0.5f) * 0.05f * h;
        var trunk = Math.Max(1f, w * 0.045f);
        // One draw seeds the needles' noise for the whole tree. The rows then use Noise instead of
        // the generator, so the number of visible rows does not affect later draws.
        var salt = rng.Next();
        for (var y = Math.Max(0, (int)top); y < Math.Min(height, (int)baseY + 1); y++)
        {
            // 0 at the tip and 1 where the branches end; larger values are bare trunk. The lean
            // fades out over the same range, so the trunk stands straight.
            var r = (y - top) / (crownBottom - top);
            var shift = lean * (1f - Math.Clamp(r, 0f, 1f));
            float left, right;
            if (r <= 1f)
            {
                // Splits the crown into tiers: with 8 tiers, r = 0.56 gives 4.48, so tier 4 at
                // 0.48 of its depth. The bottom row, r = 1, would give tier 8 and is held at 7.
                var tier = Math.Min((int)(r * tiers), tiers - 1);
                var f = (r * tiers) - tier;
                var span = (w * 0.5f) * (0.06f + (0.94f * MathF.Pow(r, 0.9f)));
                // Widens from 0.35 to 1 within a tier and snaps back at the next, which makes the
                // saw-toothed outline.
                var droop = 0.35f + (0.65f * MathF.Pow(f, 0.6f));
                var half = span * droop * reach[tier];
                // Branch tips differ left and right, and the needles are ragged.
                left = half * (0.85f + (0.3f * Noise(y, salt))) + ((Noise(y * 3, salt + 1) - 0.5f) * 2f);
                right = half * (0.85f + (0.3f * Noise(y, salt + 7))) + ((Noise(y * 3, salt + 9) - 0.5f) * 2f);
                // The noise can take up to a pixel away, so near the tip the width is held at a
                // sliver of trunk to keep the tree unbroken.
                left = MathF.Max(left, trunk * 0.6f);
                right = MathF.Max(right, trunk * 0.6f);
            }
            else
            {
                left = trunk;
                right = trunk;
            }

            Span(mask, width, y, cx + shift - left, cx + shift + right);
        }
    }

    /// <summary>
    /// Hashes its two numbers to a value from 0 to 1, the same for the same input. The
    /// multiplications are meant to wrap around, hence unchecked.
    /// </summary>
    private static float Noise(int n, int salt)
    {
        unchecked
        {
            var h = (uint)((n * 374761393) + (salt * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 65535f;
        }
    }

    /// <summary>Something standing in the mist: far too tall and far too thin, arms hanging to its knees.</summary>
    private static void PaintFigure(float[] mask, int width, int height, float cx, float feetY, float h)
    {
        var headTop = feetY - h;
        var headH = h * 0.06f;
        var shoulders = headTop + (headH * 1.25f);
        var hips = feetY - (h * 0.46f);
        var body = h * 0.018f;
        for (var y = Math.Max(0, (int)headTop); y < Math.Min(height, (int)feetY); y++)
        {
            if (y < headTop + headH)
            {
                var r = (y - headTop) / headH;
                // Half the width of an ellipse at this row. The first row can start just above the
                // head, where the root's argument would be negative; it is held at 0 and Span then
                // draws nothing.
                var half = body * 1.5f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((r * 2f) - 1f, 2f)));
                Span(mask, width, y, cx - half, cx + half);
            }
            else if (y < hips)
            {
                var r = (y - shoulders) / (hips - shoulders);
                // Above the shoulders r is negative, which gives the narrow neck; below them the
                // trunk tapers from 1.2 to 0.85.
                var half = body * (r < 0f ? 0.6f : 1.2f - (0.35f * r));
                Span(mask, width, y, cx - half, cx + half);

                // Arms from the shoulders, drifting a little outward, down past the hips.
                if (y > shoulders)
                {
                    var a = (y - shoulders) / (h * 0.55f);
                    if (a <= 1f)
                    {
                        // Starts far enough out to leave a strip of mist between arm and trunk, so
                        // the arms read as separate limbs.
                        var off = body * (2.2f + (1.8f * a));
                        Span(mask, width, y, cx - off - (body * 0.35f), cx - off + (body * 0.35f));
                        Span(mask, width, y, cx + off - (body * 0.35f), cx + off + (body * 0.35f));
                    }
                }
            }
            else
            {
                var r = (y - hips) / (feetY - hips);
                // The legs overlap slightly at the hips and part toward the feet.
                var gap = body * (0.3f + (0.9f * r));
                var leg = body * 0.4f;
                Span(mask, width, y, cx - gap - leg, cx - gap + leg);
                Span(mask, width, y, cx + gap - leg, cx + gap + leg);
            }
        }
    }

    /// <summary>A dead tree leaning in at the edge of the picture, bare branches reaching across.</summary>
    private static void PaintDeadTree(float[] mask, int width, int height, float baseX, float baseY, float h)
    {
        var top = new Vector2(baseX - (h * 0.1f), baseY - h);
        var root = new Vector2(baseX, baseY);
        Segment(mask, width, height, root, top, h * 0.028f, h * 0.008f);
        // At is the place along the trunk from root to top, Angle is in radians and Length is a
        // share of the tree's height. Since y points down, negative angles rise; those beyond a
        // quarter turn, such as -2.45, reach left into the picture.
        var branches = new (float At, float Angle, float Length)[]
        {
            (0.35f, -2.45f, 0.28f), (0.5f, -2.7f, 0.22f), (0.62f, -0.6f, 0.14f), (0.72f, -2.3f, 0.2f), (0.84f, -1.0f, 0.1f),
        };

        foreach (var (at, angle, length) in branches)
        {
            var from = Vector2.Lerp(root, top, at);
            var to = from + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length * h);
            Segment(mask, width, height, from, to, h * 0.009f, h * 0.002f);
            var twig = Vector2.Lerp(from, to, 0.6f);
            Segment(mask, width, height, twig, twig + (new Vector2(MathF.Cos(angle + 0.7f), MathF.Sin(angle + 0.7f)) * length * 0.4f * h), h * 0.004f, h * 0.0015f);
        }
    }

    /// <summary>The headphones sign, white on transparent (tinted by the image's colour).</summary>
    public static Texture PaintHeadphones(int size)
    {
        var tex = new Texture(size, size, "Headphones") { Repeat = false };
        var c = new Vector2(size * 0.5f, size * 0.56f);
        var bandR = size * 0.34f;
        var bandW = size * 0.045f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = p - c;
                var a = 0f;

                // The band: the upper half of a ring.
                if (d.Y <= size * 0.02f)
                {
                    // The band width counts to each side of the radius, so the ring is twice that
                    // thick.
                    a = MathF.Max(a, Math.Clamp(bandW - MathF.Abs(d.Length() - bandR) + 0.5f, 0f, 1f));
                }

                // The cups: rounded rectangles at the ends of the band.
                foreach (var side in new[] { -1f, 1f })
                {
                    var cup = new Vector2(c.X + (side * bandR), c.Y + (size * 0.12f));
                    var q = Vector2.Abs(p - cup) - new Vector2(size * 0.045f, size * 0.11f);
                    // Signed distance to a rounded rectangle: negative inside, positive outside.
                    // The corner radius taken off at the end also widens the box, to half sizes of
                    // 0.08 and 0.145 of the picture.
                    var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - (size * 0.035f);
                    a = MathF.Max(a, Math.Clamp(0.5f - outside, 0f, 1f));
                }

                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, a));
            }
        }

        tex.Apply();
        return tex;
    }

    private static Texture PaintShade(int width)
    {
        // The picture varies only from left to right, so a few identical rows are enough.
        var tex = new Texture(width, 4, "Shade") { Repeat = false };
        for (var x = 0; x < width; x++)
        {
            // Solid and clear margins at the ends, so a sampler that wraps never mixes the two.
            var a = 1f - SmoothStep(4f, width - 5f, x);
            for (var y = 0; y < 4; y++)
            {
                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, a));
            }
        }

        tex.Apply();
        return tex;
    }

    /// <summary>Covers row <paramref name="y"/> from x0 to x1, with soft ends.</summary>
    private static void Span(float[] mask, int width, int y, float x0, float x1)
    {
        // An empty or reversed range draws nothing. Only x is clipped here; the caller must keep y
        // inside the picture.
        if (x1 <= x0)
        {
            return;
        }

        var start = Math.Max(0, (int)MathF.Floor(x0));
        var end = Math.Min(width - 1, (int)MathF.Ceiling(x1));
        for (var x = start; x <= end; x++)
        {
            // The part of the pixel that the range overlaps: from 10.3 to 12.6, pixel 10 gets 0.7,
            // pixel 11 gets 1 and pixel 12 gets 0.6.
            var cover = Math.Clamp(MathF.Min(x + 1f, x1) - MathF.Max(x, x0), 0f, 1f);
            ref var m = ref mask[(y * width) + x];
            m = MathF.Max(m, cover);
        }
    }

    /// <summary>A tapering thick line from a to b.</summary>
    private static void Segment(float[] mask, int width, int height, Vector2 a, Vector2 b, float widthA, float widthB)
    {
        // The box is padded by the first width only, so pass the thicker end as a.
        var minX = Math.Max(0, (int)(MathF.Min(a.X, b.X) - widthA - 2));
        var maxX = Math.Min(width - 1, (int)(MathF.Max(a.X, b.X) + widthA + 2));
        var minY = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - widthA - 2));
        var maxY = Math.Min(height - 1, (int)(MathF.Max(a.Y, b.Y) + widthA + 2));
        var ab = b - a;
        // Kept above zero so that a line whose ends coincide does not divide by zero; it becomes a
        // dot.
        var len2 = MathF.Max(ab.LengthSquared(), 1e-4f);
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The nearest point on the line, held between the ends, which rounds them off. The
                // thickness is then taken at that same point.
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                var d = Vector2.Distance(p, a + (ab * t));
                var r = Lerp(widthA, widthB, t) * 0.5f;
                var cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover > 0f)
                {
                    ref var m = ref mask[(y * width) + x];
                    m = MathF.Max(m, cover);
                }
            }
        }

        static float Lerp(float a, float b, float t) => a + ((b - a) * t);
    }

    private static float SmoothStep(float a, float b, float v)
    {
        // Flat at both ends, so fades start and stop without a visible edge. The limits a and b
        // must differ.
        var t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Vector3 Rgb(int hex) => new Vector3((hex >> 16) & 0xFF, (hex >> 8) & 0xFF, hex & 0xFF) / 255f;

    /// <summary>
    /// Stars, glow and grain can push a channel outside 0 to 1; clamping here stops the byte from
    /// wrapping around.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
