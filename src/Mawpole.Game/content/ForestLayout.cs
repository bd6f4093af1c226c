using System.Numerics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;

namespace Mawpole.Game.content;

/// <summary>What grows or lies at one place of the forest.</summary>
public enum PlantKind
{
    Pine,
    DeadTree,
    FallenLog,
    Stump,
    Bush,
    Fern,
    Rock,
    Reeds,
}

/// <summary>One plant, log or rock: its kind and shape variant, where it stands (on the ground), its turn, lean and scale.</summary>
public readonly record struct Plant(PlantKind Kind, int Variant, Vector3 Position, float Yaw, float Lean, Vector3 Scale);

/// <summary>
/// Where the forest grows: thick along the trails the player follows, thinner deep in the woods,
/// never on the road, the trails, the clearings, the rock fall or in water. The same layout comes
/// out every time (its own seed), so every play and every test walks the same woods.
/// </summary>
public static class ForestLayout
{
    public const int Seed = 1337;

    public const int PineVariants = 6;
    public const int DeadVariants = 3;
    public const int LogVariants = 3;
    public const int RockVariants = 4;
    public const int BushVariants = 3;
    public const int FernVariants = 3;

    /// <summary>Nearest a trunk may stand to the edge of the road or a trail, in metres.</summary>
    public const float TrunkClearance = 2.2f;

    /// <summary>Where the thick woods along the trails end.</summary>
    public const float NearTrails = 80f;

    public static bool IsStandingTree(PlantKind kind) => kind is PlantKind.Pine or PlantKind.DeadTree;

    /// <summary>The whole layout, trees first.</summary>
    public static List<Plant> Generate()
    {
        var plants = new List<Plant>(24000);
        var rnd = new Random(Seed);
        PlantTrees(plants, rnd);
        PlantLogs(plants, rnd);
        PlantUndergrowth(plants, rnd);
        PlantRocks(plants, rnd);
        PlantReeds(plants, rnd);
        PlantWindthrow(plants, new Random(Seed + 1));
        return plants;
    }

    /// <summary>Whether a point lies in the trail's gap through the windthrow, which the camp's thicket fills.</summary>
    public static bool InWindthrowGap(Vector2 p) =>
        Vector2.Distance(p, WorldSites.BlockAt) < WorldSites.BlockGapHalf + 1.5f || GroundMap.Trodden(p) < 1.5f;

    /// <summary>
    /// The windthrow's belt: trunks felled along it and across each other, some lying on others,
    /// a few dead trees left standing, and bramble grown up through it all. The unseen wall inside
    /// it is placed with the world; this is what the player sees of it.
    /// </summary>
    private static void PlantWindthrow(List<Plant> plants, Random rnd)
    {
        foreach (var (a, _, len, dir) in WorldSites.WindthrowSegments())
        {
            var side = new Vector2(dir.Y, -dir.X);
            var alongYaw = MathF.Atan2(-dir.Y, dir.X) * 180f / MathF.PI;
            for (var d = 0f; d < len; d += 0.8f)
            {
                var step = (int)(d / 0.8f);
                var at = a + (dir * d);
                var p = at + (side * ((Next(rnd) - 0.5f) * 2.4f));
                if (InWindthrowGap(p) || InWindthrowGap(at))
                {
                    continue;
                }

                var ground = TerrainShape.At(p.X, p.Y);
                if (step % 3 == 0)
                {
                    var variant = rnd.Next(LogVariants);
                    var yaw = alongYaw + ((Next(rnd) - 0.5f) * 50f);
                    plants.Add(new Plant(PlantKind.FallenLog, variant, ground, yaw, 0f, new Vector3(0.9f + (Next(rnd) * 0.4f))));
                }

                if (step % 6 == 3)
                {
                    // Thrown across the others and lying on them.
                    var variant = rnd.Next(LogVariants);
                    var yaw = alongYaw + (Next(rnd) < 0.5f ? 55f : -55f) + ((Next(rnd) - 0.5f) * 20f);
                    plants.Add(new Plant(PlantKind.FallenLog, variant, ground + new Vector3(0f, 0.45f, 0f), yaw, 0f, new Vector3(0.8f + (Next(rnd) * 0.3f))));
                }

                if (step % 2 == 1)
                {
                    var bush = p + (side * ((Next(rnd) - 0.5f) * 2f));
                    plants.Add(new Plant(PlantKind.Bush, rnd.Next(BushVariants), TerrainShape.At(bush.X, bush.Y), Next(rnd) * 360f, 0f, new Vector3(1.3f + (Next(rnd) * 0.8f))));
                }

                if (step % 31 == 17)
                {
                    plants.Add(new Plant(PlantKind.DeadTree, rnd.Next(DeadVariants), ground, Next(rnd) * 360f, (Next(rnd) - 0.5f) * 12f, new Vector3(0.8f + (Next(rnd) * 0.4f))));
                }
            }
        }
    }

    /// <summary>Whether a trunk may stand at (x, z).</summary>
    public static bool TreeMayStand(float x, float z)
    {
        var p = new Vector2(x, z);
        if (GroundMap.Trodden(p) < TrunkClearance || InClearing(p, 0f))
        {
            return false;
        }

        if (Vector2.Distance(p, GroundMap.RockFallCentre) < GroundMap.RockFallRadius + 3f
            || Vector2.Distance(p, WorldSites.CaravanLanding) < TerrainShape.PondRadius + 4f)
        {
            return false;
        }

        return !NearWater(x, z, 0.8f);
    }

    public static bool InClearing(Vector2 p, float margin)
    {
        foreach (var (c, r) in WorldSites.Clearings)
        {
            if (Vector2.Distance(p, c) < r + margin)
            {
                return true;
            }
        }

        return false;
    }

    private static bool NearWater(float x, float z, float above) =>
        Vector2.Distance(new Vector2(x, z), WorldSites.LakeCentre) < WorldSites.LakeRadius + 45f && TerrainShape.Height(x, z) < WorldSites.WaterLevel + above;

    private static float Next(Random rnd) => (float)rnd.NextDouble();

    /// <summary>Thick woods near the trails, in patches; thin far away.</summary>
    private static float TreeChance(float x, float z)
    {
        var d = WorldSites.DistanceToPath(new Vector2(x, z));
        var patches = ProceduralNoise.Fractal(x / 90f, z / 90f, Seed, 3);
        var thick = Math.Clamp((patches - 0.3f) / 0.3f, 0.35f, 1f);
        return d < NearTrails ? 0.78f * thick : 0.24f * thick;
    }

    private static void PlantTrees(List<Plant> plants, Random rnd)
    {
        const float cell = 5f;
        var n = (int)(TerrainShape.Size / cell);
        for (var j = 1; j < n - 1; j++)
        {
            for (var i = 1; i < n - 1; i++)
            {
                var x = (i + 0.1f + (Next(rnd) * 0.8f)) * cell;
                var z = (j + 0.1f + (Next(rnd) * 0.8f)) * cell;
                var roll = Next(rnd);
                var kindRoll = Next(rnd);
                var variant = rnd.Next(1000);
                var yaw = Next(rnd) * 360f;
                var lean = (Next(rnd) - 0.5f) * 5f;
                var s = Next(rnd);
                var stretch = Next(rnd);
                if (roll > TreeChance(x, z) || !TreeMayStand(x, z))
                {
                    continue;
                }

                var dead = kindRoll < 0.16f;
                var size = dead ? 0.75f + (s * 0.5f) : 0.8f + (s * 0.55f);
                var scale = new Vector3(size, size * (0.9f + (stretch * 0.3f)), size);
                plants.Add(new Plant(dead ? PlantKind.DeadTree : PlantKind.Pine, variant % (dead ? DeadVariants : PineVariants),
                    TerrainShape.At(x, z), yaw, dead ? lean * 2f : lean, scale));
            }
        }
    }

    private static void PlantLogs(List<Plant> plants, Random rnd)
    {
        var placed = 0;
        for (var tries = 0; tries < 6000 && placed < 420; tries++)
        {
            var x = 30f + (Next(rnd) * (TerrainShape.Size - 60f));
            var z = 30f + (Next(rnd) * (TerrainShape.Size - 60f));
            var yaw = Next(rnd) * 360f;
            var variant = rnd.Next(LogVariants);
            var s = 0.8f + (Next(rnd) * 0.5f);
            var near = WorldSites.DistanceToPath(new Vector2(x, z)) < NearTrails;
            if ((!near && Next(rnd) > 0.25f) || !TreeMayStand(x, z))
            {
                continue;
            }

            // The whole log clear of the trails, not just its middle.
            var along = new Vector2(MathF.Cos(yaw * MathF.PI / 180f), -MathF.Sin(yaw * MathF.PI / 180f)) * (LogLength(variant) * s * 0.5f);
            var a = new Vector2(x, z) + along;
            var b = new Vector2(x, z) - along;
            if (!TreeMayStand(a.X, a.Y) || !TreeMayStand(b.X, b.Y))
            {
                continue;
            }

            plants.Add(new Plant(PlantKind.FallenLog, variant, TerrainShape.At(x, z), yaw, 0f, new Vector3(s)));
            placed++;
        }
    }

    /// <summary>Length of a fallen log of a variant, at scale 1.</summary>
    public static float LogLength(int variant) => 6f + (variant * 1.5f);

    public static float LogRadius(int variant) => 0.28f + (variant * 0.04f);

    private static void PlantUndergrowth(List<Plant> plants, Random rnd)
    {
        const float cell = 3f;
        var n = (int)(TerrainShape.Size / cell);
        for (var j = 3; j < n - 3; j++)
        {
            for (var i = 3; i < n - 3; i++)
            {
                var x = (i + Next(rnd)) * cell;
                var z = (j + Next(rnd)) * cell;
                var roll = Next(rnd);
                var kindRoll = Next(rnd);
                var variant = rnd.Next(1000);
                var yaw = Next(rnd) * 360f;
                var s = 0.7f + (Next(rnd) * 0.7f);
                var p = new Vector2(x, z);
                var d = WorldSites.DistanceToPath(p);
                var chance = d < 45f ? 0.2f : 0.025f;
                if (roll > chance)
                {
                    continue;
                }

                // Ferns and bushes line the trail's edges and the clearings' rims, but leave the way open.
                if (GroundMap.Trodden(p) < 0.6f || InClearing(p, -4f) || NearWater(x, z, 0.4f)
                    || Vector2.Distance(p, WorldSites.CaravanLanding) < TerrainShape.PondRadius + 1f)
                {
                    continue;
                }

                var bush = kindRoll < 0.38f;
                plants.Add(new Plant(bush ? PlantKind.Bush : PlantKind.Fern, variant % (bush ? BushVariants : FernVariants),
                    TerrainShape.At(x, z), yaw, 0f, new Vector3(s)));
            }
        }
    }

    private static void PlantRocks(List<Plant> plants, Random rnd)
    {
        var placed = 0;
        for (var tries = 0; tries < 20000 && placed < 900; tries++)
        {
            var x = 15f + (Next(rnd) * (TerrainShape.Size - 30f));
            var z = 15f + (Next(rnd) * (TerrainShape.Size - 30f));
            var variant = rnd.Next(RockVariants);
            var yaw = Next(rnd) * 360f;
            var size = Next(rnd);
            var stump = Next(rnd) < 0.2f;
            var p = new Vector2(x, z);
            var near = WorldSites.DistanceToPath(p) < 50f;
            if ((!near && Next(rnd) > 0.3f) || GroundMap.Trodden(p) < 1.2f || InClearing(p, -2f)
                || Vector2.Distance(p, WorldSites.CaravanLanding) < TerrainShape.PondRadius + 2f)
            {
                continue;
            }

            var s = 0.35f + (size * size * 1.9f);
            plants.Add(new Plant(stump ? PlantKind.Stump : PlantKind.Rock, variant, TerrainShape.At(x, z), yaw, 0f, new Vector3(stump ? 0.8f + size : s)));
            placed++;
        }
    }

    private static void PlantReeds(List<Plant> plants, Random rnd)
    {
        for (var k = 0; k < 5000; k++)
        {
            var a = Next(rnd) * MathF.Tau;
            var r = (WorldSites.LakeRadius * 0.6f) + (Next(rnd) * WorldSites.LakeRadius * 0.8f);
            var x = WorldSites.LakeCentre.X + (MathF.Cos(a) * r);
            var z = WorldSites.LakeCentre.Y + (MathF.Sin(a) * r);
            var s = 0.7f + (Next(rnd) * 0.6f);
            var h = TerrainShape.Height(x, z);
            if (h < WorldSites.WaterLevel - 0.5f || h > WorldSites.WaterLevel + 0.3f || GroundMap.Trodden(new Vector2(x, z)) < 1f
                || Vector2.Distance(new Vector2(x, z), WorldSites.JettyShore) < 6f)
            {
                continue;
            }

            plants.Add(new Plant(PlantKind.Reeds, 0, new Vector3(x, h, z), Next(rnd) * 360f, 0f, new Vector3(s)));
        }
    }
}
