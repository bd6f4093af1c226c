using System.Numerics;
using Mawpole.Engine.Rendering;
using static Mawpole.Game.content.PropShapes;

namespace Mawpole.Game.content;

/// <summary>
/// The built things of the night, as plain shapes with believable sizes: the car, the log cabin
/// and its door, the shed, the caravan and its wreck, the camp's things, the jetty and the
/// rowing boat. Each stands on its local origin with its front towards +Z.
/// </summary>
public static class PropMeshes
{
    public static readonly Vector4 Logs = new(0.30f, 0.22f, 0.15f, 1f);
    public static readonly Vector4 LogEnds = new(0.46f, 0.38f, 0.28f, 1f);
    public static readonly Vector4 Planks = new(0.34f, 0.27f, 0.19f, 1f);
    public static readonly Vector4 GreyPlanks = new(0.25f, 0.235f, 0.21f, 1f);
    public static readonly Vector4 Shingles = new(0.13f, 0.12f, 0.12f, 1f);
    public static readonly Vector4 Iron = new(0.12f, 0.12f, 0.13f, 1f);
    public static readonly Vector4 Glass = new(0.03f, 0.04f, 0.05f, 1f);
    public static readonly Vector4 Paint = new(0.30f, 0.06f, 0.05f, 1f);
    public static readonly Vector4 Tyre = new(0.05f, 0.05f, 0.05f, 1f);
    public static readonly Vector4 Chrome = new(0.45f, 0.45f, 0.46f, 1f);
    public static readonly Vector4 Cream = new(0.62f, 0.59f, 0.50f, 1f);
    public static readonly Vector4 Stripe = new(0.20f, 0.26f, 0.30f, 1f);
    public static readonly Vector4 Soot = new(0.07f, 0.065f, 0.06f, 1f);
    public static readonly Vector4 Stone = new(0.33f, 0.32f, 0.31f, 1f);
    public static readonly Vector4 Canvas = new(0.22f, 0.27f, 0.20f, 1f);
    public static readonly Vector4 Cloth = new(0.25f, 0.12f, 0.10f, 1f);

    // ---- the car ----

    /// <summary>A small old estate car, 4.3 m long, 1.8 m wide.</summary>
    public static Mesh Car()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.62f, 0f), new Vector3(1.78f, 0.55f, 4.3f), Paint);
        // Bonnet and boot sloping a little lower than the body's top.
        Box(b, new Vector3(0f, 0.9f, 1.55f), new Vector3(1.7f, 0.08f, 1.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f), Shade(Paint, 1.1f));
        // The glasshouse: dark glass with painted pillars and roof.
        Box(b, new Vector3(0f, 1.18f, -0.45f), new Vector3(1.6f, 0.52f, 2.3f), Glass);
        Box(b, new Vector3(0f, 1.46f, -0.48f), new Vector3(1.64f, 0.06f, 2.25f), Paint);
        foreach (var z in new[] { 0.7f, -0.2f, -1.55f })
        {
            foreach (var x in new[] { -0.8f, 0.8f })
            {
                Box(b, new Vector3(x, 1.18f, z), new Vector3(0.06f, 0.52f, 0.1f), Paint);
            }
        }

        Box(b, new Vector3(0f, 0.42f, 2.17f), new Vector3(1.8f, 0.16f, 0.1f), Chrome);
        Box(b, new Vector3(0f, 0.42f, -2.17f), new Vector3(1.8f, 0.16f, 0.1f), Chrome);
        Box(b, new Vector3(0f, 0.66f, 2.16f), new Vector3(1.2f, 0.18f, 0.04f), Iron);
        foreach (var x in new[] { -0.65f, 0.65f })
        {
            Box(b, new Vector3(x, 0.68f, 2.16f), new Vector3(0.3f, 0.14f, 0.05f), new Vector4(0.55f, 0.55f, 0.5f, 1f));
        }

        foreach (var (x, z) in new[] { (-0.82f, 1.35f), (0.82f, 1.35f), (-0.82f, -1.35f), (0.82f, -1.35f) })
        {
            Wheel(b, new Vector3(x, 0.33f, z), 0.33f, 0.22f, Tyre, Chrome);
        }

        Box(b, new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0.12f, 3.6f), Iron);
        return b.Build("Car");
    }

    /// <summary>The two red lamps at the back, drawn glowing.</summary>
    public static Mesh CarTailLights()
    {
        var b = new MeshBuilder();
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            Box(b, new Vector3(x, 0.72f, -2.16f), new Vector3(0.26f, 0.12f, 0.04f), new Vector4(1f, 0.1f, 0.06f, 1f));
        }

        return b.Build("CarTailLights");
    }

    // ---- the cabin ----

    public const float CabinWidth = 6f;
    public const float CabinDepth = 5f;
    public const float CabinWallHeight = 2.5f;
    public const float CabinFloor = 0.25f;
    public const float DoorWidth = 1.0f;
    public const float DoorHeight = 2.0f;
    private const float LogRadius = 0.13f;

    /// <summary>An opening in a wall, along it from <see cref="From"/> to <see cref="To"/> and from <see cref="Bottom"/> to <see cref="Top"/>.</summary>
    public readonly record struct Opening(float From, float To, float Bottom, float Top);

    /// <summary>
    /// The log walls, floor and roof of the cabin (6 x 5 m), its doorway in the middle of the front
    /// wall and a boarded window in each side wall; the door itself is <see cref="CabinDoor"/>.
    /// </summary>
    public static Mesh Cabin()
    {
        var b = new MeshBuilder();
        var hw = CabinWidth / 2f;
        var hd = CabinDepth / 2f;
        var door = new Opening(-DoorWidth / 2f, DoorWidth / 2f, 0f, DoorHeight);
        var window = new Opening(-0.5f, 0.5f, 0.95f, 1.75f);
        LogWall(b, new Vector3(-hw, 0f, hd), new Vector3(hw, 0f, hd), [door], 1);
        LogWall(b, new Vector3(hw, 0f, -hd), new Vector3(-hw, 0f, -hd), [], 2);
        LogWall(b, new Vector3(-hw, 0f, -hd), new Vector3(-hw, 0f, hd), [window], 3);
        LogWall(b, new Vector3(hw, 0f, hd), new Vector3(hw, 0f, -hd), [window], 4);

        // Window frames and the boards nailed across them.
        foreach (var x in new[] { -hw, hw })
        {
            var c = new Vector3(x, CabinFloor + 1.35f, 0f);
            Box(b, c, new Vector3(0.05f, 0.8f, 1f), Glass);
            for (var i = 0; i < 3; i++)
            {
                var tilt = (i - 1) * 0.35f;
                Box(b, c + new Vector3(MathF.Sign(x) * 0.18f, (i - 1) * 0.26f, 0f), new Vector3(0.04f, 0.14f, 1.25f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt), Shade(GreyPlanks, Jitter(i, 5, 0.15f)));
            }
        }

        // Floor boards.
        for (var i = 0; i < 24; i++)
        {
            var x = -hw + 0.1f + (i * ((CabinWidth - 0.2f) / 24f)) + 0.12f;
            Box(b, new Vector3(x, CabinFloor - 0.04f, 0f), new Vector3(0.23f, 0.08f, CabinDepth - 0.2f), Shade(Planks, Jitter(i, 9, 0.12f)));
        }

        // The base the boards are nailed to, a little under them so the two never fight for the same depth.
        Box(b, new Vector3(0f, (CabinFloor / 2f) - 0.12f, 0f), new Vector3(CabinWidth, CabinFloor + 0.2f, CabinDepth), Shade(Logs, 0.6f));

        // A step at the door.
        Box(b, new Vector3(0f, 0.09f, hd + 0.45f), new Vector3(1.6f, 0.18f, 0.6f), Shade(Planks, 0.8f));

        // Gable roof, ridge along X, overhanging the walls.
        var top = CabinFloor + CabinWallHeight;
        var ridge = top + 1.6f;
        var over = 0.45f;
        var slope = MathF.Atan2(ridge - top, hd + over);
        var half = MathF.Sqrt(((hd + over) * (hd + over)) + ((ridge - top) * (ridge - top)));
        foreach (var side in new[] { 1f, -1f })
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * slope);
            var mid = new Vector3(0f, (top + ridge) / 2f, side * (hd + over) / 2f);
            Box(b, mid + new Vector3(0f, 0.08f, 0f), new Vector3(CabinWidth + (over * 2f), 0.12f, half), turn, Shingles);
            for (var k = 0; k < 6; k++)
            {
                var along = (k / 5f) - 0.5f;
                var at = mid + (Vector3.Transform(Vector3.UnitZ, turn) * along * half * 0.95f) + new Vector3(0f, 0.16f, 0f);
                Box(b, at, new Vector3(CabinWidth + (over * 2f), 0.03f, 0.05f), turn, Shade(Shingles, 0.7f));
            }
        }

        // Gable ends of upright boards.
        foreach (var x in new[] { -hw, hw })
        {
            for (var i = 0; i < 10; i++)
            {
                var z = -hd + ((i + 0.5f) * (CabinDepth / 10f));
                var h = (ridge - top) * (1f - (MathF.Abs(z) / (hd + over)));
                Box(b, new Vector3(x, top + (h / 2f) - 0.05f, z), new Vector3(0.06f, h + 0.1f, CabinDepth / 10f - 0.02f), Shade(GreyPlanks, Jitter(i, 11, 0.15f)));
            }
        }

        // A stove pipe through the roof.
        Cylinder(b, new Vector3(hw - 1f, top + 0.6f, -hd + 1.2f), new Vector3(hw - 1f, ridge + 0.5f, -hd + 1.2f), 0.09f, 6, Iron, Iron);
        return b.Build("Cabin");
    }

    /// <summary>A wall of stacked logs from <paramref name="a"/> to <paramref name="c"/> (on the ground), with openings cut out.</summary>
    private static void LogWall(MeshBuilder b, Vector3 a, Vector3 c, Opening[] openings, int seed)
    {
        var length = Vector3.Distance(a, c);
        var dir = Vector3.Normalize(c - a);
        var rows = (int)(CabinWallHeight / (LogRadius * 1.9f));
        for (var r = 0; r < rows; r++)
        {
            var y = CabinFloor + LogRadius + (r * LogRadius * 1.9f);
            var local = y - CabinFloor;

            // Logs stick out past the corners, alternately, as notched logs do.
            var stick = r % 2 == seed % 2 ? 0.25f : 0.12f;
            var cuts = new List<(float From, float To)> { (-stick, length + stick) };
            foreach (var o in openings)
            {
                if (local + LogRadius < o.Bottom || local - LogRadius > o.Top)
                {
                    continue;
                }

                var from = (length / 2f) + o.From;
                var to = (length / 2f) + o.To;
                var next = new List<(float From, float To)>();
                foreach (var (f, t) in cuts)
                {
                    if (to <= f || from >= t)
                    {
                        next.Add((f, t));
                        continue;
                    }

                    if (from > f)
                    {
                        next.Add((f, from));
                    }

                    if (to < t)
                    {
                        next.Add((to, t));
                    }
                }

                cuts = next;
            }

            var tint = Jitter(r, seed, 0.12f);
            foreach (var (f, t) in cuts)
            {
                var p0 = a + (dir * f) + new Vector3(0f, y, 0f);
                var p1 = a + (dir * t) + new Vector3(0f, y, 0f);
                Log(b, p0, p1, LogRadius, Shade(Logs, tint), LogEnds);
            }
        }

        // Above an opening that stops below the top, a lintel.
        foreach (var o in openings)
        {
            var mid = a + (dir * ((length / 2f) + ((o.From + o.To) / 2f)));
            Box(b, mid + new Vector3(0f, CabinFloor + o.Top + 0.06f, 0f), new Vector3(MathF.Abs(dir.X) * (o.To - o.From + 0.3f) + 0.3f - (MathF.Abs(dir.X) * 0.3f),
                0.12f, (MathF.Abs(dir.Z) * (o.To - o.From + 0.3f)) + 0.3f - (MathF.Abs(dir.Z) * 0.3f)), Shade(Planks, 0.7f));
            if (o.Bottom > 0f)
            {
                Box(b, mid + new Vector3(0f, CabinFloor + o.Bottom - 0.04f, 0f), new Vector3((MathF.Abs(dir.X) * (o.To - o.From + 0.2f)) + 0.32f - (MathF.Abs(dir.X) * 0.32f),
                    0.08f, (MathF.Abs(dir.Z) * (o.To - o.From + 0.2f)) + 0.32f - (MathF.Abs(dir.Z) * 0.32f)), Shade(Planks, 0.8f));
            }
        }
    }

    /// <summary>The door: upright planks held by a Z of battens, with an iron ring, centred on its origin.</summary>
    public static Mesh CabinDoor()
    {
        var b = new MeshBuilder();
        var boards = 5;
        var w = DoorWidth - 0.04f;
        for (var i = 0; i < boards; i++)
        {
            var x = -w / 2f + ((i + 0.5f) * (w / boards));
            Box(b, new Vector3(x, 0f, 0f), new Vector3((w / boards) - 0.012f, DoorHeight - 0.04f, 0.06f), Shade(Planks, Jitter(i, 21, 0.14f)));
        }

        foreach (var y in new[] { -0.7f, 0.7f })
        {
            Box(b, new Vector3(0f, y, -0.05f), new Vector3(w - 0.08f, 0.14f, 0.05f), Shade(Planks, 0.75f));
        }

        Box(b, new Vector3(0f, 0f, -0.05f), new Vector3(0.12f, 1.55f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.55f), Shade(Planks, 0.7f));
        Box(b, new Vector3(0.35f, 0f, 0.06f), new Vector3(0.04f, 0.16f, 0.04f), Iron);
        Box(b, new Vector3(0.35f, -0.06f, 0.08f), new Vector3(0.12f, 0.03f, 0.03f), Iron);
        return b.Build("CabinDoor");
    }

    /// <summary>What the cabin holds: a table and a chair, a bed of planks, a shelf, a cold stove.</summary>
    public static Mesh CabinFurniture()
    {
        var b = new MeshBuilder();
        var f = CabinFloor;
        // Table and chair by the left window.
        Box(b, new Vector3(-2.1f, f + 0.74f, 0.2f), new Vector3(0.8f, 0.05f, 1.3f), Planks);
        foreach (var (x, z) in new[] { (-2.4f, -0.35f), (-1.8f, -0.35f), (-2.4f, 0.75f), (-1.8f, 0.75f) })
        {
            Box(b, new Vector3(x, f + 0.36f, z), new Vector3(0.06f, 0.72f, 0.06f), Shade(Planks, 0.8f));
        }

        Box(b, new Vector3(-1.4f, f + 0.45f, 0.5f), new Vector3(0.42f, 0.04f, 0.42f), 20f, Planks);
        Box(b, new Vector3(-1.22f, f + 0.75f, 0.56f), new Vector3(0.04f, 0.6f, 0.4f), 20f, Planks);
        foreach (var (x, z) in new[] { (-1.58f, 0.34f), (-1.24f, 0.3f), (-1.56f, 0.7f), (-1.22f, 0.66f) })
        {
            Box(b, new Vector3(x, f + 0.22f, z), new Vector3(0.04f, 0.44f, 0.04f), Shade(Planks, 0.8f));
        }

        // Bed against the back wall, a dark blanket on it.
        Box(b, new Vector3(1.6f, f + 0.3f, -1.75f), new Vector3(1.9f, 0.1f, 0.9f), Planks);
        Box(b, new Vector3(1.6f, f + 0.4f, -1.75f), new Vector3(1.8f, 0.1f, 0.85f), Cloth);
        foreach (var (x, z) in new[] { (0.7f, -2.15f), (2.5f, -2.15f), (0.7f, -1.35f), (2.5f, -1.35f) })
        {
            Box(b, new Vector3(x, f + 0.15f, z), new Vector3(0.08f, 0.3f, 0.08f), Shade(Planks, 0.8f));
        }

        // A shelf on the back wall with a few jars.
        Box(b, new Vector3(-1.2f, f + 1.5f, -2.3f), new Vector3(1.4f, 0.04f, 0.3f), Planks);
        for (var i = 0; i < 4; i++)
        {
            Cylinder(b, new Vector3(-1.7f + (i * 0.32f), f + 1.52f, -2.3f), new Vector3(-1.7f + (i * 0.32f), f + 1.72f - (i % 2 * 0.06f), -2.3f), 0.06f, 6,
                new Vector4(0.2f, 0.22f, 0.18f, 1f), Iron);
        }

        // The stove in the back corner, under its pipe.
        Box(b, new Vector3(2f, f + 0.4f, -1.3f + 1.1f - 1.1f), new Vector3(0.6f, 0.8f, 0.6f), Iron);
        Cylinder(b, new Vector3(2f, f + 0.8f, -1.3f), new Vector3(2f, f + 2.9f, -1.3f), 0.09f, 6, Iron, Iron);
        return b.Build("CabinFurniture");
    }

    // ---- the shed ----

    public const float ShedWidth = 3.2f;
    public const float ShedDepth = 2.6f;
    public const float ShedFloor = 0.12f;

    /// <summary>A lean-to shed of grey boards, open at the front where its door hangs ajar, with a workbench.</summary>
    public static Mesh Shed()
    {
        var b = new MeshBuilder();
        var hw = ShedWidth / 2f;
        var hd = ShedDepth / 2f;
        float Height(float z) => 2.3f - ((hd - z) / ShedDepth * 0.45f);

        // Upright boards: back wall, side walls, front either side of the doorway.
        void Boards(Vector3 from, Vector3 to, int count, int seed)
        {
            for (var i = 0; i < count; i++)
            {
                var p = Vector3.Lerp(from, to, (i + 0.5f) / count);
                var h = Height(p.Z);
                var w = Vector3.Distance(from, to) / count;
                var along = Vector3.Normalize(to - from);
                var size = new Vector3((MathF.Abs(along.X) * (w - 0.015f)) + (MathF.Abs(along.Z) * 0.05f), h, (MathF.Abs(along.Z) * (w - 0.015f)) + (MathF.Abs(along.X) * 0.05f));
                Box(b, new Vector3(p.X, h / 2f, p.Z), size, Shade(GreyPlanks, Jitter(i, seed, 0.18f)));
            }
        }

        Boards(new Vector3(-hw, 0f, -hd), new Vector3(hw, 0f, -hd), 14, 1);
        Boards(new Vector3(-hw, 0f, -hd), new Vector3(-hw, 0f, hd), 11, 2);
        Boards(new Vector3(hw, 0f, -hd), new Vector3(hw, 0f, hd), 11, 3);
        Boards(new Vector3(-hw, 0f, hd), new Vector3(-0.55f, 0f, hd), 4, 4);
        Boards(new Vector3(0.55f, 0f, hd), new Vector3(hw, 0f, hd), 4, 5);
        Box(b, new Vector3(0f, 2.12f, hd), new Vector3(1.2f, 0.36f, 0.05f), GreyPlanks);

        // Floor and roof.
        Box(b, new Vector3(0f, ShedFloor / 2f, 0f), new Vector3(ShedWidth, ShedFloor, ShedDepth), Shade(GreyPlanks, 0.7f));
        var tilt = MathF.Atan2(0.45f, ShedDepth);
        Box(b, new Vector3(0f, 2.12f, 0f), new Vector3(ShedWidth + 0.5f, 0.06f, ShedDepth + 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tilt), Shingles);

        // The door, hanging open on its hinges.
        Box(b, new Vector3(0.55f + 0.42f, 0.98f, hd + 0.38f), new Vector3(1.0f, 1.9f, 0.05f), 48f, Shade(GreyPlanks, 0.85f));

        // A workbench along the left wall with a rusty saw on it.
        Box(b, new Vector3(-hw + 0.35f, 0.85f, 0.1f), new Vector3(0.55f, 0.05f, 1.8f), Planks);
        Box(b, new Vector3(-hw + 0.35f, 0.45f, -0.7f), new Vector3(0.5f, 0.8f, 0.06f), Shade(Planks, 0.8f));
        Box(b, new Vector3(-hw + 0.35f, 0.45f, 0.9f), new Vector3(0.5f, 0.8f, 0.06f), Shade(Planks, 0.8f));
        Box(b, new Vector3(-hw + 0.38f, 0.89f, 0.3f), new Vector3(0.14f, 0.01f, 0.6f), new Vector4(0.3f, 0.2f, 0.14f, 1f));
        return b.Build("Shed");
    }

    // ---- the camp ----

    public const float CaravanLength = 5.2f;
    public const float CaravanWidth = 2.2f;
    public const float CaravanHeight = 2.5f;

    /// <summary>A touring caravan on one axle: a pale box with rounded edges, dark windows, a door and its tow bar (towards +Z).</summary>
    public static Mesh Caravan(bool wreck)
    {
        var b = new MeshBuilder();
        var skin = wreck ? Soot : Cream;
        var band = wreck ? Shade(Soot, 0.7f) : Stripe;
        var hl = CaravanLength / 2f;
        var hw = CaravanWidth / 2f;
        var floor = 0.45f;
        var top = wreck ? CaravanHeight - 0.55f : CaravanHeight;
        Box(b, new Vector3(0f, (floor + top - 0.2f) / 2f, 0f), new Vector3(CaravanWidth, top - 0.2f - floor, CaravanLength), skin);
        // The rounded roof edge as a second, narrower slab.
        Box(b, new Vector3(0f, top - 0.12f, 0f), new Vector3(CaravanWidth - 0.24f, 0.24f, CaravanLength - 0.24f), Shade(skin, 0.95f));
        Box(b, new Vector3(0f, top - 0.22f, 0f), new Vector3(CaravanWidth - 0.08f, 0.1f, CaravanLength - 0.08f), Shade(skin, 0.97f));
        Box(b, new Vector3(0f, floor + 0.55f, 0f), new Vector3(CaravanWidth + 0.01f, 0.16f, CaravanLength + 0.01f), band);
        if (wreck)
        {
            // Buckled panels and a torn roof.
            Box(b, new Vector3(0.3f, top + 0.05f, -0.6f), new Vector3(1.4f, 0.08f, 1.8f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.25f, 0.2f), Shade(Soot, 1.3f));
            Box(b, new Vector3(-hw - 0.02f, floor + 0.9f, 1.1f), new Vector3(0.08f, 0.9f, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f), Shade(Soot, 1.4f));
            Box(b, new Vector3(hw + 0.04f, floor + 0.6f, -1.4f), new Vector3(0.08f, 0.7f, 1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), Shade(Soot, 1.2f));
        }
        else
        {
            foreach (var x in new[] { -hw - 0.005f, hw + 0.005f })
            {
                Box(b, new Vector3(x, floor + 1.3f, 1.2f), new Vector3(0.02f, 0.6f, 1.3f), Glass);
                Box(b, new Vector3(x, floor + 1.3f, -1.4f), new Vector3(0.02f, 0.6f, 0.9f), Glass);
            }

            Box(b, new Vector3(0f, floor + 1.35f, hl + 0.005f), new Vector3(1.5f, 0.55f, 0.02f), Glass);
            // The door on the right side, a little open.
            Box(b, new Vector3(hw + 0.03f, floor + 0.95f, -0.1f), new Vector3(0.04f, 1.75f, 0.65f), Shade(Cream, 0.85f));
            Box(b, new Vector3(hw + 0.07f, floor + 0.95f, 0.12f), new Vector3(0.03f, 0.08f, 0.1f), Chrome);
        }

        Wheel(b, new Vector3(-hw + 0.05f, 0.34f, -0.2f), 0.34f, 0.2f, Tyre, wreck ? Soot : Chrome);
        Wheel(b, new Vector3(hw - 0.05f, 0.34f, -0.2f), 0.34f, 0.2f, Tyre, wreck ? Soot : Chrome);
        Box(b, new Vector3(0f, floor - 0.05f, 0f), new Vector3(CaravanWidth - 0.2f, 0.1f, CaravanLength - 0.2f), Iron);

        // The A-frame and a jockey wheel resting on the ground.
        b.Frustum(new Vector3(-0.7f, floor, hl), new Vector3(0f, floor - 0.05f, hl + 1.1f), 0.05f, 0.05f, 4, Iron, Iron);
        b.Frustum(new Vector3(0.7f, floor, hl), new Vector3(0f, floor - 0.05f, hl + 1.1f), 0.05f, 0.05f, 4, Iron, Iron);
        Cylinder(b, new Vector3(0f, floor - 0.05f, hl + 0.8f), new Vector3(0f, 0.12f, hl + 0.8f), 0.04f, 5, Iron, Iron);
        Wheel(b, new Vector3(0f, 0.09f, hl + 0.8f), 0.09f, 0.06f, Tyre, Chrome);
        return b.Build(wreck ? "CaravanWreck" : "Caravan");
    }

    /// <summary>Stones in a ring and three logs leaning together, ready for <see cref="Embers"/> and the flames.</summary>
    public static Mesh FirePit()
    {
        var b = new MeshBuilder();
        var rnd = new Random(17);
        for (var i = 0; i < 11; i++)
        {
            var a = i / 11f * MathF.Tau;
            var s = 0.22f + ((float)rnd.NextDouble() * 0.1f);
            ForestMeshes.Blob(b, new Vector3(MathF.Cos(a) * 0.62f, -0.04f, MathF.Sin(a) * 0.62f), s * 1.3f, s, 6, Shade(Stone, 0.8f + ((float)rnd.NextDouble() * 0.4f)), i);
        }

        for (var i = 0; i < 3; i++)
        {
            var a = (i / 3f * MathF.Tau) + 0.4f;
            var foot = new Vector3(MathF.Cos(a) * 0.45f, 0.05f, MathF.Sin(a) * 0.45f);
            Log(b, foot, new Vector3(0f, 0.42f, 0f) - (foot * 0.1f), 0.07f, Soot, new Vector4(0.3f, 0.16f, 0.08f, 1f), 5);
        }

        // Ash.
        b.Frustum(new Vector3(0f, 0.01f, 0f), new Vector3(0f, 0.03f, 0f), 0.5f, 0.2f, 8, new Vector4(0.12f, 0.11f, 0.1f, 1f), new Vector4(0.16f, 0.15f, 0.14f, 1f));
        return b.Build("FirePit");
    }

    /// <summary>The glowing heart of the fire, drawn unlit.</summary>
    public static Mesh Embers()
    {
        var b = new MeshBuilder();
        var rnd = new Random(23);
        for (var i = 0; i < 7; i++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            var r = (float)rnd.NextDouble() * 0.25f;
            ForestMeshes.Blob(b, new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), 0.16f, 0.07f, 5,
                new Vector4(0.9f + ((float)rnd.NextDouble() * 0.1f), 0.3f + ((float)rnd.NextDouble() * 0.25f), 0.05f, 1f), i + 50);
        }

        return b.Build("Embers");
    }

    /// <summary>A folding camp table, 1.2 x 0.7 m.</summary>
    public static Mesh CampTable()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.72f, 0f), new Vector3(1.2f, 0.03f, 0.7f), new Vector4(0.45f, 0.44f, 0.40f, 1f));
        foreach (var s in new[] { -1f, 1f })
        {
            Box(b, new Vector3(s * 0.45f, 0.36f, 0f), new Vector3(0.03f, 0.78f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), Chrome);
            Box(b, new Vector3(s * 0.45f, 0.36f, 0f), new Vector3(0.03f, 0.78f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), Chrome);
        }

        // A tin mug and a pan left on it.
        Cylinder(b, new Vector3(-0.3f, 0.735f, 0.1f), new Vector3(-0.3f, 0.83f, 0.1f), 0.04f, 7, new Vector4(0.35f, 0.37f, 0.4f, 1f), Iron);
        Cylinder(b, new Vector3(0.25f, 0.735f, -0.1f), new Vector3(0.25f, 0.79f, -0.1f), 0.12f, 9, Iron, Iron);
        return b.Build("CampTable");
    }

    /// <summary>A folding camp chair of cloth on a metal frame, knocked a little askew.</summary>
    public static Mesh CampChair()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.42f, 0f), new Vector3(0.5f, 0.04f, 0.45f), Cloth);
        Box(b, new Vector3(0f, 0.72f, -0.24f), new Vector3(0.5f, 0.55f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f), Cloth);
        foreach (var (x, z) in new[] { (-0.24f, 0.2f), (0.24f, 0.2f), (-0.24f, -0.2f), (0.24f, -0.2f) })
        {
            Box(b, new Vector3(x, 0.21f, z), new Vector3(0.025f, 0.44f, 0.025f), Chrome);
        }

        return b.Build("CampChair");
    }

    /// <summary>A ridge tent, 2.2 m long, its flap open at the front.</summary>
    public static Mesh Tent()
    {
        var b = new MeshBuilder();
        var l = 1.1f;
        var w = 0.85f;
        var h = 1.25f;
        foreach (var s in new[] { 1f, -1f })
        {
            var foot0 = new Vector3(s * w, 0f, -l);
            var foot1 = new Vector3(s * w, 0f, l);
            var top0 = new Vector3(0f, h, -l);
            var top1 = new Vector3(0f, h, l);
            ForestMeshes.TwoSided(b, foot0, foot1, top1, top0, Shade(Canvas, s > 0 ? 1f : 0.9f));
        }

        // The back closed, the front with one flap pulled aside.
        b.FlatTriangle(new Vector3(-w, 0f, -l), new Vector3(0f, h, -l), new Vector3(w, 0f, -l), Shade(Canvas, 0.8f));
        b.FlatTriangle(new Vector3(-w, 0f, -l), new Vector3(w, 0f, -l), new Vector3(0f, h, -l), Shade(Canvas, 0.8f));
        b.FlatTriangle(new Vector3(w, 0f, l), new Vector3(0f, h, l), new Vector3(0.1f, 0f, l + 0.05f), Shade(Canvas, 0.85f));
        b.FlatTriangle(new Vector3(w, 0f, l), new Vector3(0.1f, 0f, l + 0.05f), new Vector3(0f, h, l), Shade(Canvas, 0.85f));
        Box(b, new Vector3(0f, 0.01f, 0f), new Vector3(w * 2f, 0.02f, l * 2f), Shade(Canvas, 0.5f));
        Cylinder(b, new Vector3(0f, 0f, l + 0.02f), new Vector3(0f, h + 0.1f, l + 0.02f), 0.015f, 4, Chrome, Chrome);
        Cylinder(b, new Vector3(0f, 0f, -l - 0.02f), new Vector3(0f, h + 0.1f, -l - 0.02f), 0.015f, 4, Chrome, Chrome);
        return b.Build("Tent");
    }

    /// <summary>A wooden crate, 0.6 m a side.</summary>
    public static Mesh Crate()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Planks);
        foreach (var y in new[] { 0.08f, 0.52f })
        {
            Box(b, new Vector3(0f, y, 0f), new Vector3(0.62f, 0.06f, 0.62f), Shade(Planks, 0.75f));
        }

        return b.Build("Crate");
    }

    /// <summary>A weathered post, 1.1 m tall, standing on its origin; its reflector is <see cref="PostReflector"/>.</summary>
    public static Mesh TrailPost()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 1.1f, 0.12f), Shade(Planks, 0.8f));
        Box(b, new Vector3(0f, 1.12f, 0f), new Vector3(0.14f, 0.04f, 0.14f), Shade(Planks, 0.6f));
        return b.Build("TrailPost");
    }

    /// <summary>The post's reflector: a strip near its top on its front (+Z) face.</summary>
    public static Mesh PostReflector()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.9f, 0.065f), new Vector3(0.11f, 0.3f, 0.015f), Vector4.One);
        return b.Build("PostReflector");
    }

    /// <summary>A battered portable radio with its aerial up, standing on its origin.</summary>
    public static Mesh Radio()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.11f, 0f), new Vector3(0.36f, 0.22f, 0.12f), new Vector4(0.16f, 0.15f, 0.13f, 1f));
        b.Frustum(new Vector3(-0.08f, 0.11f, 0.06f), new Vector3(-0.08f, 0.11f, 0.065f), 0.075f, 0f, 10, Iron, Iron);
        Box(b, new Vector3(0.1f, 0.15f, 0.063f), new Vector3(0.12f, 0.05f, 0.01f), new Vector4(0.5f, 0.45f, 0.3f, 1f));
        Cylinder(b, new Vector3(0.1f, 0.08f, 0.065f), new Vector3(0.1f, 0.08f, 0.08f), 0.015f, 6, Chrome, Chrome);
        Cylinder(b, new Vector3(0.14f, 0.22f, 0f), new Vector3(0.22f, 0.75f, -0.06f), 0.005f, 4, Chrome, Chrome);
        Box(b, new Vector3(0f, 0.235f, 0f), new Vector3(0.24f, 0.02f, 0.03f), Iron);
        return b.Build("Radio");
    }

    // ---- the lake ----

    /// <summary>
    /// A jetty of planks on posts from its shore end (origin) out along +Z for <paramref name="length"/>
    /// metres, its deck at y = 0 and its posts reaching <paramref name="postDepth"/> below.
    /// </summary>
    public static Mesh Jetty(float length, float width, float postDepth)
    {
        var b = new MeshBuilder();
        var count = (int)(length / 0.24f);
        for (var i = 0; i < count; i++)
        {
            var z = (i + 0.5f) * (length / count);
            var lift = ProceduralNoise.Hash(i, 3, 31) * 0.02f;
            Box(b, new Vector3(0f, -0.03f + lift, z), new Vector3(width * Jitter(i, 33, 0.03f), 0.05f, (length / count) - 0.03f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, (ProceduralNoise.Hash(i, 5, 31) - 0.5f) * 0.03f), Shade(GreyPlanks, Jitter(i, 35, 0.2f)));
        }

        foreach (var x in new[] { -width / 2f + 0.1f, width / 2f - 0.1f })
        {
            Box(b, new Vector3(x, -0.12f, length / 2f), new Vector3(0.1f, 0.12f, length), Shade(Planks, 0.6f));
            for (var z = 0.2f; z < length; z += 2.4f)
            {
                Box(b, new Vector3(x, -0.1f - (postDepth / 2f), z), new Vector3(0.16f, postDepth + 0.3f, 0.16f), Shade(Logs, 0.7f));
            }
        }

        // A mooring post at the end.
        Box(b, new Vector3(width / 2f - 0.05f, 0.25f, length - 0.15f), new Vector3(0.18f, 0.5f, 0.18f), Shade(Logs, 0.8f));
        return b.Build("Jetty");
    }

    /// <summary>A wooden rowing boat, 3.6 m long, its bow towards +Z, the waterline at y = 0.</summary>
    public static Mesh Boat()
    {
        var b = new MeshBuilder();
        var stations = 9;
        var length = 3.6f;
        var depth = 0.55f;
        var below = 0.22f;
        Vector3 Rim(int i, float side)
        {
            var t = i / (float)(stations - 1);
            var z = (t - 0.45f) * length;
            var beam = 0.68f * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Min(0.97f, (t * 0.85f) + 0.15f))), 0.7f);
            var sheer = 0.08f * (t - 0.5f) * (t - 0.5f) * 8f;
            return new Vector3(side * beam, depth - below + sheer, z);
        }

        Vector3 Keel(int i)
        {
            var t = i / (float)(stations - 1);
            return new Vector3(0f, -below + (t > 0.85f ? (t - 0.85f) * 2.5f : 0f), (t - 0.45f) * length);
        }

        Vector3 Chine(int i, float side)
        {
            var r = Rim(i, side);
            var k = Keel(i);
            return new Vector3(r.X * 0.78f, k.Y + 0.12f, r.Z);
        }

        var hull = new Vector4(0.24f, 0.22f, 0.20f, 1f);
        var inside = new Vector4(0.30f, 0.24f, 0.17f, 1f);
        for (var i = 0; i + 1 < stations; i++)
        {
            foreach (var s in new[] { 1f, -1f })
            {
                var r0 = Rim(i, s);
                var r1 = Rim(i + 1, s);
                var c0 = Chine(i, s);
                var c1 = Chine(i + 1, s);
                var k0 = Keel(i);
                var k1 = Keel(i + 1);
                var shade = Shade(hull, Jitter(i, 41, 0.1f));
                if (s > 0)
                {
                    b.FlatQuad(c0, c1, r1, r0, shade);
                    b.FlatQuad(k0, k1, c1, c0, shade);
                    b.FlatQuad(r0, r1, c1, c0, inside);
                    b.FlatQuad(c0, c1, k1, k0, inside);
                }
                else
                {
                    b.FlatQuad(c1, c0, r0, r1, shade);
                    b.FlatQuad(k1, k0, c0, c1, shade);
                    b.FlatQuad(r1, r0, c0, c1, inside);
                    b.FlatQuad(c1, c0, k0, k1, inside);
                }
            }
        }

        // The flat stern board.
        var sr = Rim(0, 1f);
        var sl = Rim(0, -1f);
        var scr = Chine(0, 1f);
        var scl = Chine(0, -1f);
        var sk = Keel(0);
        ForestMeshes.TwoSided(b, scl, scr, sr, sl, hull);
        b.FlatTriangle(sk, scr, scl, hull);
        b.FlatTriangle(sk, scl, scr, hull);

        // Gunwales, two thwarts and the rowlocks.
        for (var i = 0; i + 1 < stations; i++)
        {
            foreach (var s in new[] { 1f, -1f })
            {
                var a = Rim(i, s);
                var c = Rim(i + 1, s);
                Box(b, (a + c) / 2f + new Vector3(0f, 0.02f, 0f), new Vector3(0.06f, 0.05f, Vector3.Distance(a, c) + 0.02f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(c.X - a.X, c.Z - a.Z)), Shade(Planks, 0.9f));
            }
        }

        foreach (var t in new[] { 3, 5 })
        {
            var r = Rim(t, 1f);
            Box(b, new Vector3(0f, r.Y - 0.12f, r.Z), new Vector3(r.X * 2f - 0.06f, 0.04f, 0.24f), Planks);
        }

        var lockAt = Rim(4, 1f);
        foreach (var s in new[] { 1f, -1f })
        {
            Box(b, new Vector3(s * lockAt.X, lockAt.Y + 0.08f, lockAt.Z), new Vector3(0.03f, 0.12f, 0.08f), Iron);
        }

        return b.Build("Boat");
    }

    /// <summary>
    /// The moon's path on the water: a strip along +Z that widens away from the shore, its
    /// texture broken into glints, drawn unlit over the lake.
    /// </summary>
    public static Mesh MoonGlade(float length, float nearWidth, float farWidth)
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        const int steps = 12;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var w = (nearWidth + ((farWidth - nearWidth) * t)) / 2f;
            pos.Add(new Vector3(-w, 0f, t * length));
            pos.Add(new Vector3(w, 0f, t * length));
            uv.Add(new Vector2(0f, t * length / 14f));
            uv.Add(new Vector2(w / 5f, t * length / 14f));
            if (i > 0)
            {
                // Seen from above, counter-clockwise.
                var s = (i - 1) * 2;
                tris.AddRange([s, s + 1, s + 3, s, s + 3, s + 2]);
            }
        }

        var mesh = new Mesh("MoonGlade") { Vertices = [.. pos] };
        mesh.Normals = [.. Enumerable.Repeat(Vector3.UnitY, pos.Count)];
        mesh.Colors = [.. pos.Select(p => new Vector4(1f, 1f, 1f, MathF.Min(1f, p.Z / 8f) * (1f - (p.Z / length))))];
        mesh.Uvs = [.. uv];
        mesh.Triangles = [.. tris];
        return mesh;
    }

    /// <summary>Still water: one flat quad per run of cells, at y = 0, from the cells marked wet on a grid.</summary>
    public static Mesh WaterSurface(bool[,] wet, float cellSize, float originX, float originZ, string name)
    {
        var pos = new List<Vector3>();
        var tris = new List<int>();
        var w = wet.GetLength(0);
        var d = wet.GetLength(1);
        for (var j = 0; j < d; j++)
        {
            var i = 0;
            while (i < w)
            {
                if (!wet[i, j])
                {
                    i++;
                    continue;
                }

                var start = i;
                while (i < w && wet[i, j])
                {
                    i++;
                }

                var x0 = originX + (start * cellSize);
                var x1 = originX + (i * cellSize);
                var z0 = originZ + (j * cellSize);
                var z1 = z0 + cellSize;
                var s = pos.Count;
                pos.Add(new Vector3(x0, 0f, z0));
                pos.Add(new Vector3(x1, 0f, z0));
                pos.Add(new Vector3(x0, 0f, z1));
                pos.Add(new Vector3(x1, 0f, z1));
                // Seen from above, counter-clockwise for drawing.
                tris.AddRange([s, s + 1, s + 3, s, s + 3, s + 2]);
            }
        }

        var mesh = new Mesh(name) { Vertices = [.. pos] };
        mesh.Normals = [.. Enumerable.Repeat(Vector3.UnitY, pos.Count)];
        mesh.Colors = [.. Enumerable.Repeat(Vector4.One, pos.Count)];
        mesh.Uvs = [.. pos.Select(static p => new Vector2(p.X * 0.05f, p.Z * 0.05f))];
        mesh.Triangles = [.. tris];
        return mesh;
    }
}
