using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Benchmark;

/// <summary>
/// Walks its object along the benchmark path at eye height, looking along the way with a slow
/// sweep of the head. The benchmark sets <see cref="Phase"/> itself; otherwise it walks in game time.
/// </summary>
internal sealed class BenchmarkWalk : Component
{
    public const float EyeHeight = 1.7f;

    /// <summary>0..1 around the loop; set it to place the walker exactly.</summary>
    public float Phase { get; set; }

    /// <summary>When true the walker stays where <see cref="Phase"/> puts it.</summary>
    public bool Driven { get; set; }

    /// <summary>Loops per second while walking on its own (about 1.6 m/s).</summary>
    public float Speed { get; set; } = 1.5f / 1100f;

    protected override void Update()
    {
        if (!Driven)
        {
            Phase = (Phase + (Speed * Time.deltaTime)) % 1f;
        }

        Place();
    }

    public void Place()
    {
        var p = BenchmarkForest.PathPoint(Phase);
        var ahead = BenchmarkForest.PathPoint(Phase + 0.002f);
        var y = BenchmarkForest.Height(p.X, p.Y) + EyeHeight;
        Transform.Position = new Vector3(p.X, y, p.Y);
        var dir = ahead - p;
        var yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg;
        var sweep = 35f * MathF.Sin(Phase * MathF.Tau * 9f);
        Transform.Rotation = MathX.Euler(6f, yaw + sweep, 0f);
    }
}
