using System.Numerics;
using Mawpole.Game.scenes;

namespace Mawpole.Game.content;

/// <summary>
/// The shape of the forest floor as a pure function of (x, z): rolling hills rising toward the
/// road in the north-east, a lake bowl in the south-west, flattened trails and sites, and a ridge
/// at the map's edge. The height at the player's start stands just under their feet.
/// </summary>
public static class TerrainShape
{
    public const float Size = 1000f;

    /// <summary>Ground height under the start point: the capsule centre sits 0.9 m above it.</summary>
    public const float StartGround = 74.6f;

    /// <summary>The pond by the camp: water's edge radius and depth at its middle.</summary>
    public const float PondRadius = 13f;

    public const float PondDepth = 0.8f;

    /// <summary>Level ground under the buildings and the car (centre, radius); the ground blends back over 6 m.</summary>
    private static readonly (Vector2 Centre, float Radius)[] s_Pads =
    [
        (WorldSites.Car, 3.5f),
        (WorldSites.Cabin, 6.5f),
        (WorldSites.Shed, 4f),
        (WorldSites.Caravan, 5f),
    ];

    private static readonly float[] s_PadHeights = [.. s_Pads.Select(static p => Unpadded(p.Centre.X, p.Centre.Y))];

    private static readonly float s_StartCorrection = StartGround - Raw(WorldSites.PlayerStart.X, WorldSites.PlayerStart.Z);

    public static float Height(float x, float z)
    {
        var h = Raw(x, z);

        // Pin the start so the car and the player stand where the intro puts them.
        var dStart = Vector2.Distance(new Vector2(x, z), WorldSites.Flat(WorldSites.PlayerStart));
        h += s_StartCorrection * Smooth(1f - (dStart / 90f));
        return h;
    }

    /// <summary>A ground position: x and z as given, y on the terrain.</summary>
    public static Vector3 At(Vector2 xz) => new(xz.X, Height(xz.X, xz.Y), xz.Y);

    public static Vector3 At(float x, float z) => new(x, Height(x, z), z);

    private static float Raw(float x, float z)
    {
        var h = Unpadded(x, z);
        var p = new Vector2(x, z);
        for (var i = 0; i < s_Pads.Length; i++)
        {
            var d = Vector2.Distance(p, s_Pads[i].Centre);
            h = MathX(h, s_PadHeights[i], Smooth(1f - ((d - s_Pads[i].Radius) / 6f)));
        }

        return h;
    }

    private static float Unpadded(float x, float z)
    {
        var p = new Vector2(x, z);

        // A gentle tilt up toward the north-east, and hills on top of it.
        var plane = 60f + (0.012f * (x + z - 1000f));
        var hills = (9f * Noise(x / 210f, z / 210f)) + (3.5f * Noise((x / 70f) + 17f, (z / 70f) + 5f)) + (0.8f * Noise((x / 18f) + 3f, (z / 18f) + 11f));

        // Trails and sites are smoothed: the small bumps fade out near them.
        var nearPath = Smooth(1f - (WorldSites.DistanceToPath(p) / 9f));
        var nearSite = 0f;
        foreach (var (c, r) in WorldSites.Clearings)
        {
            nearSite = MathF.Max(nearSite, Smooth(1f - (Vector2.Distance(p, c) / (r + 10f))));
        }

        var flatten = MathF.Max(nearPath * 0.8f, nearSite);
        var smoothHills = 9f * Noise(x / 210f, z / 210f);
        var h = plane + MathX(hills, smoothHills, flatten);

        // The lake: a bowl whose rim meets the water at about the lake radius.
        var dLake = Vector2.Distance(p, WorldSites.LakeCentre);
        var lakeFloor = WorldSites.WaterLevel - 6f;
        var bowl = Smooth(1f - ((dLake - (WorldSites.LakeRadius * 0.55f)) / (WorldSites.LakeRadius * 0.75f)));
        h = MathX(h, lakeFloor, bowl);

        // Past its shore the ground rises out of the water and stays up, so the lake is closed all
        // round and no hollow beyond it drops under the water level.
        var rim = WorldSites.WaterLevel + 0.4f + MathF.Min(0.1f * (dLake - WorldSites.LakeRadius), 3f);
        if (h < rim)
        {
            h = MathX(h, rim, Smooth((dLake - (WorldSites.LakeRadius * 0.95f)) / (WorldSites.LakeRadius * 0.2f)));
        }

        // The shallow pond by the camp where the caravan lands: a bowl under its level, with a
        // low bank where the hillside falls away so the water stays in.
        var dPond = Vector2.Distance(p, WorldSites.CaravanLanding);
        var basin = WorldSites.PondLevel - PondDepth + ((PondDepth + 0.3f) * (dPond / PondRadius) * (dPond / PondRadius));
        var inPond = dPond <= PondRadius ? 1f : Smooth(1f - ((dPond - PondRadius) / 8f));
        h = MathX(h, basin, inPond);

        // A rise beside the path at the rock fall, for the boulders to stand on above the path.
        var dBank = Vector2.Distance(p, WorldSites.Boulders + (WorldSites.BouldersUphill * 9f));
        h += 3.5f * Smooth(1f - (dBank / 9f));

        // A ridge along the map's edge keeps the player inside.
        var edge = MathF.Min(MathF.Min(x, Size - x), MathF.Min(z, Size - z));
        h += 28f * Smooth(1f - (edge / 45f));
        return h;
    }

    private static float MathX(float a, float b, float t) => a + ((b - a) * t);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Smooth value noise in about [-1, 1], fixed for every run (no random source).</summary>
    public static float Noise(float x, float z)
    {
        var xi = (int)MathF.Floor(x);
        var zi = (int)MathF.Floor(z);
        var fx = x - xi;
        var fz = z - zi;
        var u = fx * fx * (3f - (2f * fx));
        var v = fz * fz * (3f - (2f * fz));
        var a = Hash(xi, zi);
        var b = Hash(xi + 1, zi);
        var c = Hash(xi, zi + 1);
        var d = Hash(xi + 1, zi + 1);
        return MathX(MathX(a, b, u), MathX(c, d, u), v);
    }

    private static float Hash(int x, int z)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (z * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return ((h & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
        }
    }

    /// <summary>Height samples on a square grid (for the terrain collider and mesh): (n+1)² values over the map.</summary>
    public static float[,] Sample(int cells)
    {
        var step = Size / cells;
        var result = new float[cells + 1, cells + 1];
        Parallel.For(0, cells + 1, iz =>
        {
            for (var ix = 0; ix <= cells; ix++)
            {
                result[ix, iz] = Height(ix * step, iz * step);
            }
        });
        return result;
    }
}
