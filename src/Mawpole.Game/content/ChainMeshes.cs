using System.Numerics;
using Mawpole.Engine.Rendering;
using static Mawpole.Game.content.PropShapes;

namespace Mawpole.Game.content;

/// <summary>
/// The things the player uses on the way out, made in code: the camp's key on its wooden fob,
/// the iron-banded chest and its lid, the axe, the pair of oars, the door's planks as they break,
/// and a chopping block and a rowing boat for where the world has none. Shapes are chunky and the
/// colours pale enough to read in the flashlight from a couple of metres. Each mesh is centred so
/// that its origin is where it rests (on its base) unless said otherwise.
/// </summary>
public static class ChainMeshes
{
    public static readonly Vector4 Brass = new(0.78f, 0.6f, 0.28f, 1f);
    public static readonly Vector4 DarkBrass = new(0.5f, 0.36f, 0.16f, 1f);
    public static readonly Vector4 Fob = new(0.55f, 0.38f, 0.22f, 1f);
    public static readonly Vector4 Tag = new(0.78f, 0.72f, 0.6f, 1f);
    public static readonly Vector4 ChestWood = new(0.42f, 0.27f, 0.15f, 1f);
    public static readonly Vector4 ChestDark = new(0.2f, 0.13f, 0.08f, 1f);
    public static readonly Vector4 Band = new(0.2f, 0.2f, 0.21f, 1f);
    public static readonly Vector4 Rivet = new(0.45f, 0.44f, 0.42f, 1f);
    public static readonly Vector4 Sacking = new(0.24f, 0.21f, 0.16f, 1f);
    public static readonly Vector4 Steel = new(0.55f, 0.57f, 0.6f, 1f);
    public static readonly Vector4 Edge = new(0.85f, 0.87f, 0.9f, 1f);
    public static readonly Vector4 Ash = new(0.66f, 0.52f, 0.34f, 1f);
    public static readonly Vector4 OarWood = new(0.7f, 0.58f, 0.4f, 1f);
    public static readonly Vector4 OarPaint = new(0.62f, 0.12f, 0.08f, 1f);
    public static readonly Vector4 Rope = new(0.6f, 0.55f, 0.42f, 1f);
    public static readonly Vector4 Planks = new(0.34f, 0.27f, 0.19f, 1f);
    public static readonly Vector4 Splinters = new(0.6f, 0.5f, 0.36f, 1f);
    public static readonly Vector4 Stump = new(0.3f, 0.22f, 0.15f, 1f);
    public static readonly Vector4 StumpTop = new(0.58f, 0.47f, 0.32f, 1f);
    public static readonly Vector4 Hull = new(0.26f, 0.24f, 0.21f, 1f);
    public static readonly Vector4 HullInside = new(0.36f, 0.28f, 0.19f, 1f);

    // ---- key ----

    /// <summary>Length of the key from bow to bit.</summary>
    public const float KeyLength = 0.14f;

    /// <summary>
    /// An old brass door key lying flat, bow towards -X, bit towards +X, on a ring with a wooden
    /// fob and a pale paper tag: a small thing, so it brings a big silhouette with it.
    /// </summary>
    public static Mesh Key()
    {
        var b = new MeshBuilder();
        var y = 0.008f;

        // The bow: a flat ring of eight segments.
        var bow = new Vector3(-0.045f, y, 0f);
        Ring(b, bow, 0.022f, 0.006f, 8, Brass);

        // Shank and bit with two teeth.
        Box(b, new Vector3(0.02f, y, 0f), new Vector3(0.09f, 0.011f, 0.011f), Quaternion.Identity, Brass);
        Box(b, new Vector3(0.058f, y, 0.014f), new Vector3(0.024f, 0.01f, 0.02f), Quaternion.Identity, DarkBrass);
        Box(b, new Vector3(0.064f, y, 0.027f), new Vector3(0.01f, 0.01f, 0.01f), Quaternion.Identity, DarkBrass);
        Box(b, new Vector3(0.052f, y, 0.027f), new Vector3(0.008f, 0.01f, 0.01f), Quaternion.Identity, DarkBrass);

        // The key ring through the bow, then a wooden fob and a tag fanned out on the table.
        var ring = new Vector3(-0.085f, y, 0.01f);
        Ring(b, ring, 0.02f, 0.004f, 8, Rivet);
        Box(b, new Vector3(-0.14f, 0.011f, 0.03f), new Vector3(0.085f, 0.022f, 0.034f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f), Fob);
        Box(b, new Vector3(-0.125f, 0.003f, -0.045f), new Vector3(0.07f, 0.004f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.55f), Tag);
        return b.Build("Key");
    }

    /// <summary>A chopping block: a short round of a trunk with a pale cut top, its top at <paramref name="height"/>.</summary>
    public static Mesh ChoppingBlock(float height)
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, new Vector3(0f, height, 0f), 0.3f, 0.26f, 9, Stump * 0.8f, Stump, twist: 0.2f);
        b.Frustum(new Vector3(0f, height, 0f), new Vector3(0f, height + 0.001f, 0f), 0.26f, 0f, 9, StumpTop, StumpTop, twist: 0.2f);
        return b.Build("ChoppingBlock");
    }

    // ---- chest ----

    public const float ChestLength = 0.92f;
    public const float ChestWidth = 0.52f;
    public const float ChestHeight = 0.46f;
    public const float ChestLidHeight = 0.14f;
    public const float ChestWall = 0.035f;

    /// <summary>Where the sacking inside the chest comes up to, above its base.</summary>
    public const float ChestFill = 0.27f;

    /// <summary>Size of the closed chest with its lid, for its collider.</summary>
    public static Vector3 ChestSize => new(ChestLength, ChestHeight + ChestLidHeight, ChestWidth);

    /// <summary>
    /// The open-topped box of the chest, length along X, front towards +Z: plank walls, iron bands,
    /// the lock plate on the front, sacking in the bottom for the axe to lie on.
    /// </summary>
    public static Mesh ChestBody()
    {
        var b = new MeshBuilder();
        var hl = ChestLength / 2f;
        var hw = ChestWidth / 2f;
        var h = ChestHeight;
        var t = ChestWall;

        // Floor and four walls, each of three planks with dark seams between.
        Box(b, new Vector3(0f, t / 2f, 0f), new Vector3(ChestLength, t, ChestWidth), Quaternion.Identity, ChestDark);
        for (var i = 0; i < 3; i++)
        {
            var ph = h / 3f;
            var cy = (i + 0.5f) * ph;
            var shade = 0.85f + (0.12f * ((i * 7) % 3));
            Box(b, new Vector3(0f, cy, hw - (t / 2f)), new Vector3(ChestLength, ph - 0.008f, t), Quaternion.Identity, ChestWood * shade);
            Box(b, new Vector3(0f, cy, -hw + (t / 2f)), new Vector3(ChestLength, ph - 0.008f, t), Quaternion.Identity, ChestWood * shade);
            Box(b, new Vector3(hl - (t / 2f), cy, 0f), new Vector3(t, ph - 0.008f, ChestWidth - (2f * t)), Quaternion.Identity, ChestWood * shade);
            Box(b, new Vector3(-hl + (t / 2f), cy, 0f), new Vector3(t, ph - 0.008f, ChestWidth - (2f * t)), Quaternion.Identity, ChestWood * shade);
        }

        // Dark boards just inside the walls show through the seams between the planks.
        Box(b, new Vector3(0f, h / 2f, hw - t - 0.003f), new Vector3(ChestLength - (2f * t), h - 0.01f, 0.005f), Quaternion.Identity, ChestDark);
        Box(b, new Vector3(0f, h / 2f, -hw + t + 0.003f), new Vector3(ChestLength - (2f * t), h - 0.01f, 0.005f), Quaternion.Identity, ChestDark);

        // Iron bands round the box near each end, and the corners.
        foreach (var x in new[] { -hl + 0.16f, hl - 0.16f })
        {
            Box(b, new Vector3(x, h / 2f, hw + 0.004f), new Vector3(0.05f, h, 0.008f), Quaternion.Identity, Band);
            Box(b, new Vector3(x, h / 2f, -hw - 0.004f), new Vector3(0.05f, h, 0.008f), Quaternion.Identity, Band);
            for (var k = 0; k < 3; k++)
            {
                Box(b, new Vector3(x, 0.07f + (k * 0.15f), hw + 0.01f), new Vector3(0.014f, 0.014f, 0.006f), Quaternion.Identity, Rivet);
            }
        }

        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
            {
                Box(b, new Vector3(sx * (hl - 0.012f), h / 2f, sz * (hw - 0.012f)), new Vector3(0.03f, h + 0.004f, 0.03f), Quaternion.Identity, Band);
            }
        }

        // The lock plate and its keyhole on the front, under the lid's hasp.
        Box(b, new Vector3(0f, h - 0.07f, hw + 0.008f), new Vector3(0.1f, 0.11f, 0.012f), Quaternion.Identity, Rivet);
        Box(b, new Vector3(0f, h - 0.08f, hw + 0.015f), new Vector3(0.014f, 0.035f, 0.004f), Quaternion.Identity, new Vector4(0.02f, 0.02f, 0.02f, 1f));

        // Handles at the ends.
        foreach (var sx in new[] { -1f, 1f })
        {
            Box(b, new Vector3(sx * (hl + 0.02f), h * 0.62f, 0f), new Vector3(0.02f, 0.03f, 0.2f), Quaternion.Identity, Band);
        }

        // Sacking filling the bottom, lumpy but below the axe lying on it.
        for (var i = 0; i < 5; i++)
        {
            var x = -hl + t + 0.09f + (i * ((ChestLength - (2f * t) - 0.18f) / 4f));
            var dip = 0.015f + (0.02f * ((i * 5) % 3) / 2f);
            Box(b, new Vector3(x, (ChestFill - dip) / 2f, 0f), new Vector3(0.2f, ChestFill - dip, ChestWidth - (2f * t) - 0.01f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.15f * (i - 2)), Sacking * (0.85f + (0.05f * i)));
        }

        return b.Build("ChestBody");
    }

    /// <summary>
    /// The chest's lid, hinged along its back edge: its origin is the hinge line, the lid lying
    /// towards +Z from it. A rounded top of planks with iron straps and a hasp hanging at the front.
    /// </summary>
    public static Mesh ChestLid()
    {
        var b = new MeshBuilder();
        var hl = ChestLength / 2f;
        var w = ChestWidth;
        var lh = ChestLidHeight;

        // Five staves curving over from back to front.
        const int Staves = 5;
        for (var i = 0; i < Staves; i++)
        {
            var a0 = MathF.PI * i / Staves;
            var a1 = MathF.PI * (i + 1) / Staves;
            var z0 = (w / 2f) - (MathF.Cos(a0) * w / 2f);
            var z1 = (w / 2f) - (MathF.Cos(a1) * w / 2f);
            var y0 = MathF.Sin(a0) * lh;
            var y1 = MathF.Sin(a1) * lh;
            var mid = new Vector3(0f, (y0 + y1) / 2f, (z0 + z1) / 2f);
            var len = MathF.Sqrt(((z1 - z0) * (z1 - z0)) + ((y1 - y0) * (y1 - y0)));
            var tilt = -MathF.Atan2(y1 - y0, z1 - z0);
            Box(b, mid, new Vector3(ChestLength, 0.03f, len + 0.004f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt), ChestWood * (0.9f + (0.06f * (i % 2))));
            foreach (var x in new[] { -hl + 0.16f, hl - 0.16f })
            {
                Box(b, mid + new Vector3(x, 0.01f, 0f), new Vector3(0.05f, 0.034f, len + 0.006f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt), Band);
            }
        }

        // The ends of the barrel top.
        foreach (var x in new[] { -hl + 0.015f, hl - 0.015f })
        {
            for (var i = 0; i < Staves; i++)
            {
                var a = MathF.PI * (i + 0.5f) / Staves;
                var z = (w / 2f) - (MathF.Cos(a) * w / 2f);
                var yy = MathF.Sin(a) * lh;
                Box(b, new Vector3(x, yy / 2f, z), new Vector3(0.03f, yy, w / Staves), Quaternion.Identity, ChestDark);
            }
        }

        // The hasp down over the lock plate.
        Box(b, new Vector3(0f, -0.03f, w + 0.012f), new Vector3(0.05f, 0.09f, 0.01f), Quaternion.Identity, Rivet);
        return b.Build("ChestLid");
    }

    // ---- axe ----

    public const float AxeLength = 0.72f;

    /// <summary>A felling axe lying on its side, the handle along X, the head at +X with its edge towards +Z.</summary>
    public static Mesh Axe()
    {
        var b = new MeshBuilder();
        var half = AxeLength / 2f;

        // A slightly curved ash handle, thicker at the knob.
        b.Frustum(new Vector3(-half, 0f, 0f), new Vector3(-half + 0.04f, 0f, 0f), 0.02f, 0.018f, 7, Ash * 0.8f, Ash * 0.8f, capBottom: true);
        b.Frustum(new Vector3(-half + 0.04f, 0f, 0f), new Vector3(0f, 0f, -0.01f), 0.016f, 0.015f, 7, Ash, Ash);
        b.Frustum(new Vector3(0f, 0f, -0.01f), new Vector3(half - 0.02f, 0f, 0f), 0.015f, 0.017f, 7, Ash, Ash);

        // The head: a steel wedge, poll behind, bright edge in front.
        var hx = half - 0.05f;
        Box(b, new Vector3(hx, 0f, -0.02f), new Vector3(0.075f, 0.035f, 0.07f), Quaternion.Identity, Steel * 0.7f);
        var rear = new Vector3(hx, 0f, 0.015f);
        var t = 0.016f;
        Vector3[] edge = [new(hx - 0.07f, 0f, 0.15f), new(hx + 0.07f, 0f, 0.15f)];
        b.FlatQuad(rear + new Vector3(-0.037f, t, 0f), rear + new Vector3(0.037f, t, 0f), edge[1] + new Vector3(0f, 0.002f, 0f), edge[0] + new Vector3(0f, 0.002f, 0f), Steel);
        b.FlatQuad(edge[0] - new Vector3(0f, 0.002f, 0f), edge[1] - new Vector3(0f, 0.002f, 0f), rear + new Vector3(0.037f, -t, 0f), rear + new Vector3(-0.037f, -t, 0f), Steel);
        b.FlatQuad(edge[0] + new Vector3(0f, 0.002f, 0f), edge[1] + new Vector3(0f, 0.002f, 0f), edge[1] - new Vector3(0f, 0.002f, 0f), edge[0] - new Vector3(0f, 0.002f, 0f), Edge);
        b.FlatQuad(rear + new Vector3(-0.037f, -t, 0f), rear + new Vector3(-0.037f, t, 0f), edge[0] + new Vector3(0f, 0.002f, 0f), edge[0] - new Vector3(0f, 0.002f, 0f), Steel * 0.85f);
        b.FlatQuad(rear + new Vector3(0.037f, t, 0f), rear + new Vector3(0.037f, -t, 0f), edge[1] - new Vector3(0f, 0.002f, 0f), edge[1] + new Vector3(0f, 0.002f, 0f), Steel * 0.85f);

        // A bright bevel along the edge catches the torch.
        Box(b, new Vector3(hx, 0f, 0.145f), new Vector3(0.145f, 0.006f, 0.012f), Quaternion.Identity, Edge);
        return b.Build("Axe");
    }

    // ---- oars ----

    public const float OarLength = 2.2f;

    /// <summary>
    /// Two oars tied together at the loom, standing along +Y from their grips at the origin, blades
    /// up, painted red at the tips so they show against logs.
    /// </summary>
    public static Mesh Oars()
    {
        var b = new MeshBuilder();
        foreach (var (x, lean) in new[] { (-0.045f, -0.025f), (0.045f, 0.025f) })
        {
            var bottom = new Vector3(x, 0f, 0f);
            var loomTop = new Vector3(x + (lean * 1.4f), OarLength - 0.62f, lean * 0.4f);
            var bladeTop = new Vector3(x + (lean * 2f), OarLength, lean * 0.55f);

            // Grip, shaft, then a flat blade widening to the tip.
            b.Frustum(bottom, bottom + new Vector3(0f, 0.14f, 0f), 0.02f, 0.02f, 7, OarWood * 0.7f, OarWood * 0.7f, capBottom: true);
            b.Frustum(bottom + new Vector3(0f, 0.14f, 0f), loomTop, 0.026f, 0.022f, 7, OarWood, OarWood);
            var axis = Vector3.Normalize(bladeTop - loomTop);
            var side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ)) * MathF.Sign(x);
            Vector3 Blade(float along, float width, float face) =>
                Vector3.Lerp(loomTop, bladeTop, along) + (side * width) + new Vector3(0f, 0f, face);
            for (var s = 0; s < 2; s++)
            {
                var f = s == 0 ? 0.008f : -0.008f;
                var p0 = Blade(0f, -0.02f, f);
                var p1 = Blade(0f, 0.02f, f);
                var p2 = Blade(0.55f, 0.075f, f);
                var p3 = Blade(0.55f, -0.075f, f);
                var p4 = Blade(1f, 0.08f, f);
                var p5 = Blade(1f, -0.08f, f);
                if (s == 0)
                {
                    b.FlatQuad(p0, p1, p2, p3, OarWood);
                    b.FlatQuad(p3, p2, p4, p5, OarPaint);
                }
                else
                {
                    b.FlatQuad(p3, p2, p1, p0, OarWood);
                    b.FlatQuad(p5, p4, p2, p3, OarPaint);
                }
            }

            // The blade's rim, so it is not paper-thin edge on.
            Box(b, Vector3.Lerp(loomTop, bladeTop, 1f), new Vector3(0.16f, 0.02f, 0.02f), Quaternion.Identity, OarPaint * 0.8f);
        }

        // Rope lashing the pair together.
        foreach (var y in new[] { 0.55f, 1.05f })
        {
            Box(b, new Vector3(0f, y, 0f), new Vector3(0.16f, 0.04f, 0.06f), Quaternion.Identity, Rope);
        }

        return b.Build("Oars");
    }

    /// <summary>Size of the box around the pair of oars.</summary>
    public static Vector3 OarsSize => new(0.3f, OarLength, 0.12f);

    // ---- the broken door ----

    /// <summary>
    /// One piece of a split plank: a board <paramref name="size"/> across, its broken ends pale
    /// and splintered. Centred on its origin.
    /// </summary>
    public static Mesh PlankPiece(Vector3 size, int seed)
    {
        var b = new MeshBuilder();
        var shade = 0.85f + (0.3f * Hash(seed));
        Box(b, Vector3.Zero, size, Quaternion.Identity, Planks * shade);

        // Splinters standing out of both torn ends.
        foreach (var end in new[] { -1f, 1f })
        {
            for (var i = 0; i < 3; i++)
            {
                var x = ((i - 1) * size.X / 3.2f) + ((Hash(seed + i + (int)(end * 10f)) - 0.5f) * 0.02f);
                var len = 0.03f + (0.06f * Hash(seed * 3 + i));
                Box(b, new Vector3(x, end * ((size.Y / 2f) + (len / 2f)), 0f), new Vector3(size.X / 5f, len, size.Z * 0.7f), Quaternion.Identity, Splinters);
            }
        }

        return b.Build("PlankPiece");
    }

    // ---- a boat for a shore without one ----

    /// <summary>A plain rowing boat, 3.4 m long, bow towards +Z, its waterline at y = 0.</summary>
    public static Mesh RowingBoat()
    {
        var b = new MeshBuilder();
        const int Stations = 7;
        const float Length = 3.4f;
        Vector3 Rim(int i, float s)
        {
            var t = i / (float)(Stations - 1);
            var beam = 0.66f * MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, (t * 0.85f) + 0.15f)), 0.7f);
            return new Vector3(s * MathF.Max(beam, 0.02f), 0.34f + (0.12f * (t - 0.5f) * (t - 0.5f) * 4f), (t - 0.45f) * Length);
        }

        Vector3 Keel(int i) => new(0f, -0.2f, ((i / (float)(Stations - 1)) - 0.45f) * Length);
        for (var i = 0; i + 1 < Stations; i++)
        {
            var r0 = Rim(i, 1f);
            var r1 = Rim(i + 1, 1f);
            var l0 = Rim(i, -1f);
            var l1 = Rim(i + 1, -1f);
            var k0 = Keel(i);
            var k1 = Keel(i + 1);
            b.FlatQuad(k0, k1, r1, r0, Hull);
            b.FlatQuad(r0, r1, k1, k0, HullInside);
            b.FlatQuad(k1, k0, l0, l1, Hull);
            b.FlatQuad(l1, l0, k0, k1, HullInside);
            b.Box((r0 + r1) / 2f + new Vector3(0f, 0.02f, 0f), new Vector3(0.06f, 0.05f, Vector3.Distance(r0, r1)), Planks);
            b.Box((l0 + l1) / 2f + new Vector3(0f, 0.02f, 0f), new Vector3(0.06f, 0.05f, Vector3.Distance(l0, l1)), Planks);
        }

        var s0 = Rim(0, 1f);
        b.FlatQuad(Keel(0), Rim(0, -1f), s0 with { X = -s0.X }, s0, Hull);
        b.FlatQuad(s0, s0 with { X = -s0.X }, Rim(0, -1f), Keel(0), Hull);
        foreach (var i in new[] { 2, 4 })
        {
            var r = Rim(i, 1f);
            b.Box(new Vector3(0f, r.Y - 0.1f, r.Z), new Vector3(r.X * 2f - 0.05f, 0.04f, 0.22f), Planks);
        }

        return b.Build("RowingBoat");
    }

    /// <summary>A plank door, 1 x 2 m, centred on its origin, its outer face towards +Z.</summary>
    public static Mesh PlankDoor(float width, float height)
    {
        var b = new MeshBuilder();
        const int Boards = 5;
        for (var i = 0; i < Boards; i++)
        {
            var x = (-width / 2f) + ((i + 0.5f) * (width / Boards));
            b.Box(new Vector3(x, 0f, 0f), new Vector3((width / Boards) - 0.012f, height, 0.06f), Planks * (0.85f + (0.3f * Hash(i + 21))));
        }

        foreach (var y in new[] { -0.7f, 0.7f })
        {
            b.Box(new Vector3(0f, y * height / 2f, -0.05f), new Vector3(width - 0.08f, 0.14f, 0.05f), Planks * 0.75f);
        }

        b.Box(new Vector3(0.35f * width, 0f, 0.06f), new Vector3(0.04f, 0.16f, 0.04f), Band);
        return b.Build("PlankDoor");
    }

    // ---- helpers ----

    /// <summary>A flat ring lying in the XZ plane, made of short boxes.</summary>
    private static void Ring(MeshBuilder b, Vector3 centre, float radius, float thickness, int segments, Vector4 color)
    {
        var seg = 2f * MathF.PI * radius / segments;
        for (var i = 0; i < segments; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / segments;
            var p = centre + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            Box(b, p, new Vector3(thickness * 1.6f, thickness * 1.6f, seg * 1.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a), color);
        }
    }

    private static float Hash(int i) => ProceduralNoise.Hash(i, 13, 97);
}
