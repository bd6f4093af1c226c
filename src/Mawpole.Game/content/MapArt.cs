using System.Numerics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;

namespace Mawpole.Game.content;

/// <summary>
/// The forest drawn as a map for the map camera: the ground in shaded relief (darker low, paler
/// high, lit from the north-west), the lake, the road and the trails, the places that matter as
/// small pale shapes, and the player's arrow. Drawn with unlit vertex colours; everything sits a
/// little over the real ground so the camera above sees it the way the player walks it.
/// </summary>
public static class MapArt
{
    public static readonly Vector4 Low = new(0.11f, 0.15f, 0.1f, 1f);
    public static readonly Vector4 High = new(0.36f, 0.37f, 0.27f, 1f);
    public static readonly Vector4 Water = new(0.09f, 0.17f, 0.27f, 1f);
    public static readonly Vector4 Shore = new(0.2f, 0.3f, 0.36f, 1f);
    public static readonly Vector4 Road = new(0.74f, 0.65f, 0.47f, 1f);
    public static readonly Vector4 Trail = new(0.58f, 0.5f, 0.36f, 1f);
    public static readonly Vector4 Building = new(0.86f, 0.8f, 0.68f, 1f);
    public static readonly Vector4 Fire = new(0.95f, 0.5f, 0.15f, 1f);
    public static readonly Vector4 Arrow = new(1f, 0.86f, 0.3f, 1f);
    public static readonly Vector4 ArrowEdge = new(0.12f, 0.04f, 0.02f, 1f);

    /// <summary>How far the paths and the site shapes float over the ground, in metres.</summary>
    public const float Lift = 1.5f;

    /// <summary>The arrow floats this high over the player so that no hillside hides it from above.</summary>
    public const float ArrowLift = 30f;

    /// <summary>The ground as one sheet of <paramref name="cells"/> squares a side over the whole map.</summary>
    public static Mesh Relief(int cells = 100)
    {
        var n = cells + 1;
        var step = TerrainShape.Size / cells;
        var h = new float[n, n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                h[i, j] = TerrainShape.Height(i * step, j * step);
            }
        }

        var (lo, hi) = (float.MaxValue, float.MinValue);
        foreach (var v in h)
        {
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }

        var vertices = new Vector3[n * n];
        var colors = new Vector4[n * n];
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        var sun = Vector3.Normalize(new Vector3(-0.6f, 1.1f, 0.5f));
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var k = (j * n) + i;
                var y = h[i, j];
                vertices[k] = new Vector3(i * step, y, j * step);
                var dx = h[Math.Min(i + 1, cells), j] - h[Math.Max(i - 1, 0), j];
                var dz = h[i, Math.Min(j + 1, cells)] - h[i, Math.Max(j - 1, 0)];
                var normal = Vector3.Normalize(new Vector3(-dx, 2f * step, -dz));
                normals[k] = Vector3.UnitY;
                var shade = 0.55f + (0.6f * MathF.Max(0f, Vector3.Dot(normal, sun)));
                var height = hi > lo ? (y - lo) / (hi - lo) : 0.5f;
                var ground = Vector4.Lerp(Low, High, MathF.Pow(height, 0.8f));

                var c = ground * shade;

                // Low ground is only water in the lake's bowl; elsewhere it is just a hollow.
                var inBowl = Vector2.Distance(new Vector2(i * step, j * step), WorldSites.LakeCentre) < WorldSites.LakeRadius * 1.35f;
                if (inBowl && y < WorldSites.WaterLevel + 0.4f)
                {
                    c = Vector4.Lerp(Shore, Water, Math.Clamp((WorldSites.WaterLevel + 0.4f - y) / 2f, 0f, 1f));
                }

                c.W = 1f;
                colors[k] = c;
                uvs[k] = new Vector2(i / (float)cells, j / (float)cells);
            }
        }

        var tris = new int[cells * cells * 6];
        var t = 0;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = (j * n) + i;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;

                // Front faces up, wound as the mesh builder winds them.
                tris[t++] = a;
                tris[t++] = b;
                tris[t++] = c;
                tris[t++] = b;
                tris[t++] = d;
                tris[t++] = c;
            }
        }

        var mesh = new Mesh("MapRelief") { Vertices = vertices };
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Uvs = uvs;
        mesh.Triangles = tris;
        return mesh;
    }

    /// <summary>The lake's still surface, a flat disc at the water level; the hills round it hide its edge where they rise.</summary>
    public static Mesh Lake(int sides = 48)
    {
        var b = new MeshBuilder();
        var centre = new Vector3(WorldSites.LakeCentre.X, WorldSites.WaterLevel + 0.3f, WorldSites.LakeCentre.Y);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i / (float)sides * MathF.Tau;
            var a1 = (i + 1) / (float)sides * MathF.Tau;
            var r = WorldSites.LakeRadius * 1.15f;
            Flat(b, centre, centre + new Vector3(MathF.Cos(a0) * r, 0f, MathF.Sin(a0) * r), centre + new Vector3(MathF.Cos(a1) * r, 0f, MathF.Sin(a1) * r), Water);
        }

        return b.Build("MapLake");
    }

    /// <summary>The road, wide and pale, and the trails of the night, narrower, laid over the relief.</summary>
    public static Mesh Paths()
    {
        var b = new MeshBuilder();
        Strip(b, WorldSites.Road, 9f, Road);
        foreach (var trail in WorldSites.Trails)
        {
            Strip(b, trail, 5f, Trail);
        }

        return b.Build("MapPaths");
    }

    /// <summary>The car, the camp with its caravan and fire, the shed, the cabin, the jetty and the boat, each a small shape.</summary>
    public static Mesh Sites()
    {
        var b = new MeshBuilder();
        Block(b, WorldSites.Car, 5f, 10f, 35f, Building);
        Block(b, WorldSites.Caravan, 7f, 14f, 20f, Building);
        Disc(b, WorldSites.CampFire, 4f, Fire);
        Block(b, WorldSites.Shed, 10f, 10f, 10f, Building);
        Block(b, WorldSites.Cabin, 16f, 12f, -30f, Building);
        var along = Vector2.Normalize(WorldSites.JettyEnd - WorldSites.JettyShore);
        var mid = (WorldSites.JettyShore + WorldSites.JettyEnd) * 0.5f;
        var length = Vector2.Distance(WorldSites.JettyShore, WorldSites.JettyEnd) + 4f;
        Block(b, mid, 4f, length, MathF.Atan2(along.X, along.Y) * 180f / MathF.PI, Building);
        Block(b, WorldSites.Boat, 3f, 7f, MathF.Atan2(along.X, along.Y) * 180f / MathF.PI, Road);
        return b.Build("MapSites");
    }

    /// <summary>
    /// The player's arrow in the marker's own frame: flat in its X-Y plane, pointing along +Y and
    /// facing -Z, lifted <see cref="ArrowLift"/> along -Z. The marker is turned (90, yaw, 0), so on
    /// the map the arrow lies flat, faces the sky and points where the player looks. A round spot
    /// where the player stands with one long, narrow point ahead of it, in a dark rim of even width:
    /// a shape with a single sharp end, so its heading cannot be read the wrong way round.
    /// </summary>
    public static Mesh Marker(float length = 44f)
    {
        var b = new MeshBuilder();
        var rim = ArrowRim * length / 44f;
        ArrowShape(b, length, rim, -ArrowLift, ArrowEdge);
        ArrowShape(b, length, 0f, -ArrowLift - 0.5f, Arrow);
        return b.Build("MapMarker");
    }

    /// <summary>The dark rim around the arrow, in map metres for an arrow 44 long.</summary>
    public const float ArrowRim = 3f;

    /// <summary>The spot's radius and the point's reach ahead of the spot's centre, as shares of the arrow's length.</summary>
    public const float ArrowSpot = 0.22f;

    public const float ArrowReach = 0.9f;

    /// <summary>The point: its tip ahead and its two feet on the spot's sides, grown outward by <paramref name="grow"/>.</summary>
    public static (Vector2 Tip, Vector2 Left, Vector2 Right) ArrowPoint(float length, float grow)
    {
        var tip = new Vector2(0f, length * ArrowReach);
        var foot = length * ArrowSpot * 0.92f;
        var left = new Vector2(-foot, 0f);
        var right = new Vector2(foot, 0f);

        // Each long side moved out by the rim: the tip moves ahead by rim / sin(half its angle).
        var half = MathF.Atan2(foot, tip.Y);
        return (tip + new Vector2(0f, grow / MathF.Sin(half)), left - new Vector2(grow, 0f), right + new Vector2(grow, 0f));
    }

    private static void ArrowShape(MeshBuilder b, float length, float grow, float z, Vector4 color)
    {
        const int Sides = 20;
        var radius = (length * ArrowSpot) + grow;
        Span<Vector3> spot = stackalloc Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var a = i * MathF.Tau / Sides;
            spot[i] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, z);
        }

        HeldShapes.Poly(b, spot, -Vector3.UnitZ, color);
        var (tip, left, right) = ArrowPoint(length, grow);
        HeldShapes.Poly(b, [new(tip, z), new(left, z), new(right, z)], -Vector3.UnitZ, color);
    }

    private static void Flat(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector4 color) =>
        HeldShapes.Poly(b, [p, q, r], Vector3.UnitY, color);

    private static Vector3 Ground(Vector2 xz, float lift = Lift) => TerrainShape.At(xz) + new Vector3(0f, lift, 0f);

    private static void Strip(MeshBuilder b, IReadOnlyList<Vector2> points, float width, Vector4 color)
    {
        const float Segment = 8f;
        for (var s = 0; s + 1 < points.Count; s++)
        {
            var from = points[s];
            var to = points[s + 1];
            var dir = to - from;
            var len = dir.Length();
            if (len < 1e-3f)
            {
                continue;
            }

            dir /= len;
            var side = new Vector2(dir.Y, -dir.X) * (width * 0.5f);
            var steps = Math.Max(1, (int)MathF.Ceiling(len / Segment));
            for (var k = 0; k < steps; k++)
            {
                var a = from + (dir * (len * k / steps));
                var c = from + (dir * (len * (k + 1) / steps));
                HeldShapes.Poly(b, [Ground(a - side), Ground(a + side), Ground(c + side), Ground(c - side)], Vector3.UnitY, color);
            }

            // A round joint so bends do not show gaps.
            Disc(b, to, width * 0.5f, color, 8);
        }
    }

    private static void Block(MeshBuilder b, Vector2 at, float width, float length, float yawDegrees, Vector4 color)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * (length * 0.5f);
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * (width * 0.5f);
        var y = TerrainShape.Height(at.X, at.Y) + Lift + 0.5f;
        Vector3 P(Vector2 v) => new(v.X, y, v.Y);
        HeldShapes.Poly(b, [P(at - fwd - right), P(at - fwd + right), P(at + fwd + right), P(at + fwd - right)], Vector3.UnitY, color);
    }

    private static void Disc(MeshBuilder b, Vector2 at, float radius, Vector4 color, int sides = 12)
    {
        var c = Ground(at, Lift + 0.2f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i / (float)sides * MathF.Tau;
            var a1 = (i + 1) / (float)sides * MathF.Tau;
            Flat(b, c, c + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius), c + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius), color);
        }
    }
}
