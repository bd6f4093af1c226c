/*
 * Builds noise images pixel by pixel that repeat without a seam. The public methods map a pixel to
 * lattice coordinates, turn the value from Tiled into a colour, and end with Apply so the renderer
 * uploads the pixels. Tiled layers octaves of Wrapped, which blends hashed corners whose indices
 * wrap at the period.
 */
using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>Noise textures made in code: forest floor, bark, stone. They tile seamlessly.</summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A square texture blending <paramref name="dark"/> to <paramref name="light"/> by fractal
    /// noise of <paramref name="cells"/> lattice cells across (the lattice wraps, so it tiles).
    /// </summary>
    public static Texture Noise(int size, int seed, Vector4 dark, Vector4 light, int cells = 8, int octaves = 4, string name = "Noise")
    {
        var tex = new Texture(size, size, name);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // With size 256 and 8 cells, pixel 32 lands on lattice point 1, and pixel 255 at
                // about 7.97 blends towards point 8, which wraps to 0.
                var v = Tiled(x * cells / (float)size, y * cells / (float)size, cells, seed, octaves);
                tex.SetPixel(x, y, ProceduralNoise.Lerp(dark, light, v));
            }
        }

        tex.Apply();
        return tex;
    }

    /// <summary>A forest floor: dark grass with patches of dirt and a fine speckle of needles.</summary>
    public static Texture ForestFloor(int size, int seed)
    {
        var tex = new Texture(size, size, "ForestFloor");
        var grass = new Vector4(0.62f, 0.78f, 0.55f, 1f);
        var dirt = new Vector4(0.72f, 0.62f, 0.5f, 1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var fx = x / (float)size;
                var fy = y / (float)size;
                var patch = Tiled(fx * 4f, fy * 4f, 4, seed, 3);
                var speck = Tiled(fx * 64f, fy * 64f, 64, seed + 7, 1);
                // Patch noise up to 0.4 stays pure grass and from about 0.73 is pure dirt, because
                // Lerp clamps the weight.
                var c = ProceduralNoise.Lerp(grass, dirt, (patch - 0.4f) * 3f);
                c *= 0.7f + (0.5f * speck);
                // The speckle factor scaled alpha as well, so it is set back to opaque.
                c.W = 1f;
                tex.SetPixel(x, y, c);
            }
        }

        tex.Apply();
        return tex;
    }

    private static float Tiled(float x, float y, int period, int seed, int octaves)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Wrapped(x, y, period, seed + (o * 131)) * amp;
            norm += amp;
            x *= 2f;
            y *= 2f;
            // The period must double with the coordinates: 8 cells become 16 across, so the finer
            // octave still closes at the edge.
            period *= 2;
            amp *= 0.5f;
        }

        return sum / norm;
    }

    private static float Wrapped(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var sx = fx * fx * (3f - (2f * fx));
        var sy = fy * fy * (3f - (2f * fy));
        // C# remainders keep the sign, hence the second one: with period 8, -1 gives 7 and 8 gives
        // 0.
        int W(int v) => ((v % period) + period) % period;
        var a = ProceduralNoise.Hash(W(x0), W(y0), seed);
        var b = ProceduralNoise.Hash(W(x0 + 1), W(y0), seed);
        var c = ProceduralNoise.Hash(W(x0), W(y0 + 1), seed);
        var d = ProceduralNoise.Hash(W(x0 + 1), W(y0 + 1), seed);
        return a + ((b - a) * sx) + ((c - a) * sy) + ((a - b - c + d) * sx * sy);
    }
}
