using System.Numerics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;

namespace Mawpole.Game.content;

/// <summary>
/// What the forest floor is made of at each place, and the colour it is drawn with, from one set
/// of rules so that what the player sees underfoot is what they hear: trodden dirt on the road and
/// the trails and around the camp, stone at the rock fall and on the lake's pebbly shore, grass
/// and needles everywhere else. Wood and water are separate colliders (floors, jetty, water).
/// </summary>
public static class GroundMap
{
    public const string Grass = "Grass";
    public const string Dirt = "Dirt";
    public const string Wood = "Wood";
    public const string Rock = "Rock";
    public const string ShallowWater = "ShallowWater";

    /// <summary>Half the width of the drawn road and trails; their footsteps reach a little wider.</summary>
    public const float RoadHalfWidth = 2.3f;

    public const float TrailHalfWidth = 1.1f;

    private const float HeardWider = 0.45f;

    /// <summary>Trodden earth around the fire and at the doors.</summary>
    private static readonly (Vector2 Centre, float Radius)[] s_DirtPatches =
    [
        (WorldSites.CampFire, 4.5f),
        (WorldSites.KillingSite, 3f),
        (WorldSites.Caravan, 5.5f),
    ];

    /// <summary>The slope of loose stone under the rock fall.</summary>
    public static Vector2 RockFallCentre => WorldSites.Boulders;

    public const float RockFallRadius = 7f;

    /// <summary>The ground kind the terrain has at (x, z): <see cref="Grass"/>, <see cref="Dirt"/> or <see cref="Rock"/>.</summary>
    public static string KindAt(float x, float z)
    {
        var p = new Vector2(x, z);
        if (IsShore(x, z) || Vector2.Distance(p, RockFallCentre) < RockFallRadius)
        {
            return Rock;
        }

        return Trodden(p) < HeardWider ? Dirt : Grass;
    }

    /// <summary>
    /// How far a point lies outside the trodden ground (negative inside): the road, the trails,
    /// the camp's patches.
    /// </summary>
    public static float Trodden(Vector2 p)
    {
        var trail = float.MaxValue;
        foreach (var t in WorldSites.Trails)
        {
            trail = MathF.Min(trail, WorldSites.DistanceToPolyline(p, t));
        }

        return MathF.Min(TroddenBesideTrails(p), trail - TrailHalfWidth);
    }

    /// <summary>The same for the road and the camp's patches only: the trails' earth is drawn by their own ribbons.</summary>
    private static float TroddenBesideTrails(Vector2 p)
    {
        var d = WorldSites.DistanceToPolyline(p, WorldSites.Road) - RoadHalfWidth;
        foreach (var (c, r) in s_DirtPatches)
        {
            d = MathF.Min(d, Vector2.Distance(p, c) - r);
        }

        return d;
    }

    /// <summary>The lake's rim of pebbles and mud, from a little under the water to a little above it.</summary>
    public static bool IsShore(float x, float z)
    {
        if (Vector2.Distance(new Vector2(x, z), WorldSites.LakeCentre) > WorldSites.LakeRadius + 40f)
        {
            return false;
        }

        var h = TerrainShape.Height(x, z);
        return h < WorldSites.WaterLevel + 0.7f;
    }

    private static readonly Vector4 s_Grass = new(0.20f, 0.25f, 0.15f, 1f);
    private static readonly Vector4 s_Needles = new(0.27f, 0.21f, 0.15f, 1f);
    private static readonly Vector4 s_Dirt = new(0.64f, 0.54f, 0.41f, 1f);
    private static readonly Vector4 s_Stone = new(0.46f, 0.45f, 0.43f, 1f);
    private static readonly Vector4 s_Mud = new(0.22f, 0.20f, 0.17f, 1f);

    /// <summary>The untrodden forest floor at (x, z): patches of grass and of fallen needles, darker in places.</summary>
    public static Vector4 FloorColorAt(float x, float z)
    {
        var n = ProceduralNoise.Fractal(x / 11f, z / 11f, 41, 3);
        var fine = ProceduralNoise.Value(x / 2.3f, z / 2.3f, 43);
        var floor = ProceduralNoise.Lerp(s_Grass, s_Needles, (n - 0.35f) * 2.5f) * (0.8f + (0.35f * fine));
        floor.W = 1f;
        return floor;
    }

    /// <summary>The vertex colour of the ground at (x, z): it multiplies the floor's noise texture.</summary>
    public static Vector4 ColorAt(float x, float z)
    {
        var p = new Vector2(x, z);
        var fine = ProceduralNoise.Value(x / 2.3f, z / 2.3f, 43);
        var floor = FloorColorAt(x, z);

        // The road and the camp's trodden ground: lighter, with a soft edge so they read in the dark.
        var t = TroddenBesideTrails(p);
        var trodden = Math.Clamp(1f - ((t + 0.3f) / 1.1f), 0f, 1f);
        var dirt = s_Dirt * (0.85f + (0.3f * fine));
        var c = Vector4.Lerp(floor, dirt, trodden);

        var rockFall = Math.Clamp((RockFallRadius - Vector2.Distance(p, RockFallCentre)) / 2f, 0f, 1f);
        c = Vector4.Lerp(c, s_Stone * (0.8f + (0.4f * fine)), rockFall);

        // Towards the water the ground turns to pebbles, then dark mud under the surface.
        if (Vector2.Distance(p, WorldSites.LakeCentre) < WorldSites.LakeRadius + 40f)
        {
            var h = TerrainShape.Height(x, z);
            var shore = Math.Clamp((WorldSites.WaterLevel + 0.9f - h) / 0.5f, 0f, 1f);
            c = Vector4.Lerp(c, s_Stone * (0.75f + (0.5f * fine)), shore);
            var under = Math.Clamp((WorldSites.WaterLevel - 0.4f - h) / 1.2f, 0f, 1f);
            c = Vector4.Lerp(c, s_Mud, under);
        }

        var pond = Vector2.Distance(p, WorldSites.CaravanLanding);
        if (pond < TerrainShape.PondRadius + 3f)
        {
            var h = TerrainShape.Height(x, z);
            c = Vector4.Lerp(c, s_Mud, Math.Clamp((WorldSites.PondLevel + 0.25f - h) / 0.4f, 0f, 1f));
        }

        c.W = 1f;
        return c;
    }
}
