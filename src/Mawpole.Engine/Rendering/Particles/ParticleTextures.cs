using System.Numerics;

namespace Mawpole.Engine.Rendering.Particles;

/// <summary>Particle images made here: a soft round dot (the default) and a flame tongue.</summary>
public static class ParticleTextures
{
    // Made once per process on first use and never changed after: shared by every engine.
    private static readonly Lazy<Texture> s_SoftDot = new(static () => Make("ParticleSoftDot", 64, static (x, y) =>
    {
        var r = MathF.Sqrt((x * x) + (y * y));
        var a = Math.Clamp(1f - r, 0f, 1f);
        return a * a * (3f - (2f * a));
    }));

    private static readonly Lazy<Texture> s_Flame = new(static () => Make("ParticleFlame", 64, static (x, y) =>
    {
        // y runs from -1 (bottom of the image) to 1 (top); the tongue narrows as it rises.
        var up = (y + 1f) * 0.5f;
        var width = 0.75f * (1f - (up * up * 0.85f));
        var across = width > 0f ? MathF.Abs(x) / width : 1f;
        var side = MathF.Max(0f, 1f - (across * across));
        var along = Math.Clamp(1f - (MathF.Abs(y + 0.3f) / 1.1f), 0f, 1f);
        return MathF.Pow(side, 1.5f) * along * (2f - along);
    }));

    /// <summary>White, fully opaque at the centre and fading smoothly to nothing at the rim.</summary>
    public static Texture SoftDot => s_SoftDot.Value;

    /// <summary>A tongue of white, wide and bright at the bottom and thin at the top, for flames.</summary>
    public static Texture Flame => s_Flame.Value;

    private static Texture Make(string name, int size, Func<float, float, float> alpha)
    {
        var t = new Texture(size, size, name) { Repeat = false };
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var x = (((px + 0.5f) / size) * 2f) - 1f;
                var y = 1f - (((py + 0.5f) / size) * 2f); // rows from the top
                t.SetPixel(px, py, new Vector4(1f, 1f, 1f, alpha(x, y)));
            }
        }

        t.Apply();
        return t;
    }
}
