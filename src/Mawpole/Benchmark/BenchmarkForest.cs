using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Benchmark;

/// <summary>The shape of the benchmark forest: ground height, where the path runs, how thick the woods are.</summary>
internal static class BenchmarkForest
{
    public const float Size = 1000f;
    public const int Seed = 7;
    public static readonly Vector2 PathCenter = new(500f, 500f);

    public static float Height(float x, float z) =>
        40f + (22f * ProceduralNoise.Fractal(x / 320f, z / 320f, Seed, 4)) + (1.2f * ProceduralNoise.Value(x / 14f, z / 14f, Seed + 3));

    /// <summary>Radius of the walking loop at an angle around its centre.</summary>
    public static float PathRadius(float angle) => 170f + (25f * MathF.Sin(3f * angle)) + (12f * MathF.Cos(5f * angle));

    /// <summary>Point of the loop at a phase 0..1.</summary>
    public static Vector2 PathPoint(float phase)
    {
        var a = phase * MathF.Tau;
        var r = PathRadius(a);
        return PathCenter + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>Roughly how far a point on the ground is from the path, in metres.</summary>
    public static float DistanceToPath(float x, float z)
    {
        var d = new Vector2(x, z) - PathCenter;
        var a = MathF.Atan2(d.Y, d.X);
        return MathF.Abs(d.Length() - PathRadius(a));
    }

    /// <summary>0..1: how likely a tree stands here. Thick woods in patches, always thick along the path.</summary>
    public static float Density(float x, float z)
    {
        var n = ProceduralNoise.Fractal(x / 140f, z / 140f, Seed + 11, 3);
        var patches = Math.Clamp((n - 0.38f) / 0.2f, 0f, 1f);
        var path = DistanceToPath(x, z);
        var nearPath = path < 90f ? 0.85f : 0f;
        return path < 3f ? 0f : MathF.Max(patches, nearPath);
    }

    public static Vector4 GroundColor(float x, float z)
    {
        var n = ProceduralNoise.Fractal(x / 9f, z / 9f, Seed + 5, 2);
        var shade = 0.75f + (0.4f * n);
        var baseColor = new Vector4(0.5f * shade, 0.58f * shade, 0.46f * shade, 1f);
        var path = DistanceToPath(x, z);
        var trodden = Math.Clamp(1f - ((path - 0.8f) / 1.4f), 0f, 1f);
        var dirt = new Vector4(0.78f, 0.7f, 0.58f, 1f) * (0.85f + (0.3f * n));
        return Vector4.Lerp(baseColor, dirt with { W = 1f }, trodden);
    }
}
