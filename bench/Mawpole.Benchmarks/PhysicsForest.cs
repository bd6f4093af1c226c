/*
 * Builds a headless scene of sampled terrain and capsule trunks, and picks random points above its
 * ground. Start draws positions from a fixed seed and refuses those in clearings, near the path or
 * close to water, so each run gets the same trees; it then runs one frame before returning the
 * host.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>The forest the physics and navigation benchmarks run in: the game's 1 km terrain and 8,000 tree trunks.</summary>
internal static class PhysicsForest
{
    public const int TreeCount = 8_000;

    public static HeadlessHost Start(out TerrainCollider terrain, out List<CapsuleCollider> trees)
    {
        Log.WriteToConsole = false;
        var host = new HeadlessHost(seed: 1, frameTime: 0.02f);
        host.Start("Forest", new SceneBuilder("Forest", _ => { }));
        var o = new SceneObject("MyTerrain");
        terrain = o.AddComponent<TerrainCollider>();
        terrain.terrainData = new TerrainData(TerrainShape.Sample(512), TerrainShape.Size, TerrainShape.Size);
        trees = [];
        var rand = new Random(11);
        // Only accepted points count, so the loop ends only because enough of the map is dry and
        // outside the clearings.
        while (trees.Count < TreeCount)
        {
            var p = new Vector2((float)rand.NextDouble() * TerrainShape.Size, (float)rand.NextDouble() * TerrainShape.Size);
            if (InClearing(p) || TerrainShape.Height(p.X, p.Y) < WorldSites.WaterLevel + 0.5f)
            {
                continue;
            }

            var height = 10f + ((float)rand.NextDouble() * 8f);
            // Taken from the collider's own samples, so the trunk meets the surface that rays and
            // walkers meet.
            var ground = terrain.SampleHeight(p.X, p.Y);
            // The position is the trunk's middle: a height of 10 puts it 4.5 above the ground,
            // leaving the base 0.5 below so it doesn't hover on a slope.
            var tree = SceneObject.Create("tree", new Vector3(p.X, ground + (height * 0.5f) - 0.5f, p.Y));
            var trunk = tree.AddComponent<CapsuleCollider>();
            trunk.radius = 0.2f + ((float)rand.NextDouble() * 0.25f);
            trunk.height = height;
            trees.Add(trunk);
        }

        host.RunFrame();
        return host;
    }

    private static bool InClearing(Vector2 p)
    {
        foreach (var (c, r) in WorldSites.Clearings)
        {
            if (Vector2.Distance(p, c) < r)
            {
                return true;
            }
        }

        return WorldSites.DistanceToPath(p) < 2.5f;
    }

    /// <summary>Points at eye height over the ground, away from the map's edge ridge.</summary>
    public static Vector3 EyeAt(TerrainCollider terrain, Random rand, float height = 1.6f)
    {
        // Both coordinates fall between 60 and 940.
        var x = 60f + ((float)rand.NextDouble() * 880f);
        var z = 60f + ((float)rand.NextDouble() * 880f);
        return new Vector3(x, terrain.SampleHeight(x, z) + height, z);
    }
}
