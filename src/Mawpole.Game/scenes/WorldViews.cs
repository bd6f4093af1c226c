using System.Numerics;
using Mawpole.Game.content;

namespace Mawpole.Game.scenes;

/// <summary>Where an eye stands (ground plus eye height) and which way it looks (degrees: yaw, and pitch down).</summary>
public readonly record struct WorldView(string Name, Vector3 Eye, float Yaw, float Pitch);

/// <summary>
/// Places to look at the world from, one for each site (for screenshots and checks), and the
/// walk from the car to the jetty along the road and the trails (for the benchmark's route).
/// </summary>
public static class WorldViews
{
    /// <summary>Eyes above the ground, as the player's: feet, then 1.6 m.</summary>
    public const float EyeHeight = 1.6f;

    public static IReadOnlyList<WorldView> All { get; } =
    [
        new("Start", WorldSites.PlayerStart + new Vector3(0f, EyeHeight - 0.9f, 0f), WorldSites.PlayerStartYaw, 6f),
        At("Car", Along(WorldSites.Road[1], WorldSites.Road[0], 9f) + (WorldSites.Flat(WorldSites.StartRight) * -2f), WorldSites.Car, 8f),
        Towards("Road", WorldSites.Road[1], WorldSites.Road[2], 40f, 6f),
        Towards("Path", WorldSites.Trails[1][0], WorldSites.Trails[1][1], 32f, 8f),
        At("Clearing", Along(WorldSites.Trails[0][1], WorldSites.CreatureClearing, 25f), WorldSites.CreatureClearing, 4f),
        At("Camp", WorldSites.KillingSite + new Vector2(16f, 4f), (WorldSites.CampFire + WorldSites.Caravan) / 2f, 6f),
        At("Thicket", Along(WorldSites.BlockAt, WorldSites.KillingSite, 10f) + new Vector2(-2f, 2f), WorldSites.BlockAt, 5f),
        At("Boulders", Along(WorldSites.Boulders, WorldSites.Trails[2][1], 12f), WorldSites.Boulders + (WorldSites.BouldersUphill * 4f), 3f),
        At("Shed", WorldSites.Local(WorldSites.Shed, WorldSites.ShedYaw, 0.8f, 6.5f), WorldSites.Shed, 8f),
        At("Cabin", WorldSites.Local(WorldSites.Cabin, WorldSites.CabinYaw, 1.2f, 7f), WorldSites.CabinDoor, 6f),
        new("Room", Eye(WorldSites.Local(WorldSites.Cabin, WorldSites.CabinYaw, 0.3f, 1.7f)) + new Vector3(0f, PropMeshes.CabinFloor, 0f),
            YawTowards(WorldSites.Local(WorldSites.Cabin, WorldSites.CabinYaw, 0.3f, 1.7f), WorldSites.Oars), 18f),
        At("Lake", Along(WorldSites.JettyShore, WorldSites.Trails[4][2], 5f), WorldSites.Boat, 9f),
        OnJetty("Jetty", 7f, 14f),
    ];

    public static IEnumerable<string> Names => All.Select(static v => v.Name);

    public static WorldView? Find(string name)
    {
        foreach (var v in All)
        {
            if (string.Equals(v.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return v;
            }
        }

        return null;
    }

    /// <summary>A point <paramref name="metres"/> from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    private static Vector2 Along(Vector2 from, Vector2 to, float metres) => from + (Vector2.Normalize(to - from) * metres);

    private static float YawTowards(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y) * 180f / MathF.PI;

    private static WorldView At(string name, Vector2 stand, Vector2 lookAt, float pitch)
    {
        var d = lookAt - stand;
        return new WorldView(name, Eye(stand), MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, pitch);
    }

    private static WorldView Towards(string name, Vector2 from, Vector2 to, float metres, float pitch) =>
        At(name, Along(from, to, metres), to, pitch);

    /// <summary>Standing on the jetty's planks <paramref name="metres"/> out from the shore, looking at the boat.</summary>
    private static WorldView OnJetty(string name, float metres, float pitch)
    {
        var stand = Along(WorldSites.JettyShore, WorldSites.JettyEnd, metres);
        var d = WorldSites.Boat - stand;
        var eye = new Vector3(stand.X, WorldSites.WaterLevel + SitesBuilder.JettyDeckAbove + EyeHeight, stand.Y);
        return new WorldView(name, eye, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, pitch);
    }

    private static Vector3 Eye(Vector2 p) => TerrainShape.At(p) + new Vector3(0f, EyeHeight, 0f);

    /// <summary>The night's walk: down the road from the car, along every trail in turn, out to the jetty.</summary>
    public static IReadOnlyList<Vector2> RoutePoints { get; } = BuildRoute();

    private static Vector2[] BuildRoute()
    {
        var points = new List<Vector2> { WorldSites.Flat(WorldSites.PlayerStart) };
        points.AddRange(WorldSites.Road.Skip(2));
        foreach (var trail in WorldSites.Trails)
        {
            foreach (var p in trail)
            {
                if (Vector2.Distance(points[^1], p) > 0.5f)
                {
                    points.Add(p);
                }
            }
        }

        points.Add(WorldSites.JettyEnd - (Vector2.Normalize(WorldSites.JettyEnd - WorldSites.JettyShore) * 2f));
        return [.. points];
    }

    public static float RouteLength
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i + 1 < RoutePoints.Count; i++)
            {
                sum += Vector2.Distance(RoutePoints[i], RoutePoints[i + 1]);
            }

            return sum;
        }
    }

    /// <summary>The eye at a share (0..1) of the walk, looking a few metres ahead along it and a little down.</summary>
    public static WorldView OnRoute(float share)
    {
        var total = RouteLength;
        var at = PointAt(Math.Clamp(share, 0f, 1f) * total);
        var ahead = PointAt(MathF.Min(total, (Math.Clamp(share, 0f, 1f) * total) + 6f));
        var d = ahead - at;
        var yaw = d.LengthSquared() > 1e-6f ? MathF.Atan2(d.X, d.Y) * 180f / MathF.PI : 0f;
        var eye = TerrainShape.At(at) + new Vector3(0f, EyeHeight, 0f);

        // Out on the jetty, the eye is over the planks, not the lake bed.
        var deck = WorldSites.WaterLevel + SitesBuilder.JettyDeckAbove + EyeHeight;
        if (WorldSites.DistanceToPolyline(at, [WorldSites.JettyShore, WorldSites.JettyEnd]) < 1f)
        {
            eye.Y = MathF.Max(eye.Y, deck);
        }

        return new WorldView("Route", eye, yaw, 7f);
    }

    private static Vector2 PointAt(float distance)
    {
        for (var i = 0; i + 1 < RoutePoints.Count; i++)
        {
            var a = RoutePoints[i];
            var b = RoutePoints[i + 1];
            var l = Vector2.Distance(a, b);
            if (distance <= l)
            {
                return Vector2.Lerp(a, b, l > 0f ? distance / l : 0f);
            }

            distance -= l;
        }

        return RoutePoints[^1];
    }
}
