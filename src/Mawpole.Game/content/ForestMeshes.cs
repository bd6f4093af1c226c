using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The undergrowth and dead wood of the forest, each with a near mesh and a cheaper far one:
/// fallen logs, stumps, bushes, ferns and reeds. Pines, dead trees and rocks come from the
/// engine's shapes. Every mesh stands on its local origin.
/// </summary>
public static class ForestMeshes
{
    private static readonly Vector4 s_OldBark = new(0.16f, 0.13f, 0.10f, 1f);
    private static readonly Vector4 s_RottenWood = new(0.24f, 0.19f, 0.14f, 1f);
    private static readonly Vector4 s_Leaves = new(0.08f, 0.13f, 0.07f, 1f);
    private static readonly Vector4 s_Frond = new(0.10f, 0.19f, 0.08f, 1f);
    private static readonly Vector4 s_Reed = new(0.22f, 0.24f, 0.14f, 1f);

    private static readonly Vector4 s_Bark = new(0.17f, 0.125f, 0.09f, 1f);
    private static readonly Vector4 s_Needles = new(0.07f, 0.12f, 0.075f, 1f);

    /// <summary>
    /// A tall, narrow spruce: a long bare trunk with a few dead stubs of branches, and a slim
    /// crown of drooping tiers in its upper part, so that between the trees the fog shows.
    /// About 90 triangles near, 22 far. Its base is at the origin.
    /// </summary>
    public static Mesh Spruce(int seed, float height, bool far)
    {
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        var tint = 0.8f + ((float)rnd.NextDouble() * 0.4f);
        var needles = new Vector4(s_Needles.X * tint, s_Needles.Y * (0.85f + ((float)rnd.NextDouble() * 0.3f)), s_Needles.Z * tint, 1f);
        var under = needles * new Vector4(0.5f, 0.5f, 0.5f, 1f);
        var crownFrom = height * (0.32f + ((float)rnd.NextDouble() * 0.1f));
        b.Frustum(new Vector3(0f, -0.3f, 0f), new Vector3(0f, height * 0.93f, 0f), height * 0.019f, height * 0.005f, far ? 4 : 7,
            MeshBuilder.Shade(s_Bark, 0.75f), s_Bark, twist: 0.15f);

        if (!far)
        {
            // Dead stubs on the bare trunk below the crown.
            for (var i = 0; i < 4; i++)
            {
                var y = crownFrom * (0.45f + (0.5f * i / 4f));
                var a = (float)rnd.NextDouble() * MathF.Tau;
                var len = height * (0.05f + ((float)rnd.NextDouble() * 0.05f));
                var start = new Vector3(0f, y, 0f);
                b.Frustum(start, start + new Vector3(MathF.Cos(a) * len, len * 0.15f, MathF.Sin(a) * len), height * 0.004f, height * 0.001f, 3,
                    MeshBuilder.Shade(s_Bark, 0.8f), MeshBuilder.Shade(s_Bark, 0.6f));
            }
        }

        var tiers = far ? 2 : 3;
        var sides = far ? 5 : 8;
        var radius = height * (0.11f + ((float)rnd.NextDouble() * 0.03f));
        for (var t = 0; t < tiers; t++)
        {
            var f = t / (float)tiers;
            var attach = crownFrom + ((height - crownFrom) * f * 0.86f);
            var top = t == tiers - 1 ? height : attach + ((height - attach) * (far ? 0.75f : 0.6f));
            var r = radius * (1f - (f * 0.7f)) * (0.9f + ((float)rnd.NextDouble() * 0.2f));

            // Each tier's rim hangs below where it joins the trunk, as heavy branches droop.
            var rim = new Vector3(0f, attach - (r * 0.35f), 0f);
            b.Frustum(rim, new Vector3(0f, top, 0f), r, 0f, sides, under, needles, capBottom: t == 0, twist: 0.3f * t);
        }

        return b.Build(far ? "SpruceFar" : "Spruce");
    }

    /// <summary>A fallen trunk lying along local X, <paramref name="length"/> long, with a broken stub of a branch.</summary>
    public static Mesh FallenLog(int seed, float length, float radius, bool far)
    {
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        var sides = far ? 5 : 9;
        var half = length * 0.5f;
        var sag = (float)rnd.NextDouble() * 0.1f;
        var mid = new Vector3(((float)rnd.NextDouble() - 0.5f) * length * 0.3f, radius - sag, 0.05f);
        var left = new Vector3(-half, radius * 1.1f, 0f);
        var right = new Vector3(half, radius * 0.8f, ((float)rnd.NextDouble() - 0.5f) * 0.4f);
        b.Frustum(left, mid, radius * 1.15f, radius, sides, MeshBuilder.Shade(s_OldBark, 0.8f), s_OldBark);
        b.Frustum(mid, right, radius, radius * 0.75f, sides, s_OldBark, MeshBuilder.Shade(s_OldBark, 0.9f));

        // The sawn or broken ends, pale where the wood shows.
        b.Frustum(left, left - new Vector3(0.02f, 0f, 0f), radius * 1.15f, 0f, sides, s_RottenWood, MeshBuilder.Shade(s_RottenWood, 1.3f));
        b.Frustum(right, right + new Vector3(0.02f, 0f, 0f), radius * 0.75f, 0f, sides, s_RottenWood, MeshBuilder.Shade(s_RottenWood, 1.3f));
        if (!far)
        {
            var at = Vector3.Lerp(left, right, 0.3f + ((float)rnd.NextDouble() * 0.4f));
            b.Frustum(at, at + new Vector3(0.3f, radius + 0.6f, -0.4f), radius * 0.3f, radius * 0.08f, 4, s_OldBark, MeshBuilder.Shade(s_OldBark, 0.8f));
        }

        return b.Build(far ? "FallenLogFar" : "FallenLog");
    }

    /// <summary>A stump with a jagged top.</summary>
    public static Mesh Stump(int seed, float radius, bool far)
    {
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        var height = radius * (1.2f + ((float)rnd.NextDouble() * 1.2f));
        var sides = far ? 5 : 8;
        b.Frustum(new Vector3(0f, -0.1f, 0f), new Vector3(0f, height, 0f), radius * 1.3f, radius, sides, MeshBuilder.Shade(s_OldBark, 0.7f), s_OldBark, twist: 0.1f);
        b.Frustum(new Vector3(0f, height, 0f), new Vector3(0.05f, height + (radius * 0.6f), 0f), radius, 0f, sides, s_RottenWood, MeshBuilder.Shade(s_RottenWood, 0.8f));
        return b.Build(far ? "StumpFar" : "Stump");
    }

    /// <summary>A low bush: a few dark lumps of leaves about <paramref name="size"/> metres across.</summary>
    public static Mesh Bush(int seed, float size, bool far)
    {
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        var lumps = far ? 2 : 4;
        for (var i = 0; i < lumps; i++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            var r = size * 0.25f * (float)rnd.NextDouble();
            var c = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var s = size * (0.45f + ((float)rnd.NextDouble() * 0.3f));
            var tint = 0.75f + ((float)rnd.NextDouble() * 0.5f);
            Blob(b, c, s, s * (0.55f + ((float)rnd.NextDouble() * 0.3f)), far ? 5 : 7, s_Leaves * new Vector4(tint, tint, tint, 1f), seed + i);
        }

        return b.Build(far ? "BushFar" : "Bush");
    }

    /// <summary>A fern: fronds that arch out and droop from the middle, seen from both sides.</summary>
    public static Mesh Fern(int seed, float size, bool far)
    {
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        var fronds = far ? 4 : 8;
        var segments = far ? 1 : 3;
        for (var f = 0; f < fronds; f++)
        {
            var a = (f / (float)fronds * MathF.Tau) + ((float)rnd.NextDouble() * 0.5f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X);
            var len = size * (0.7f + ((float)rnd.NextDouble() * 0.3f));
            var lift = size * (0.5f + ((float)rnd.NextDouble() * 0.3f));
            var tint = 0.8f + ((float)rnd.NextDouble() * 0.4f);
            var col = s_Frond * new Vector4(tint, tint, tint, 1f);
            Vector3 Spine(float t) => (dir * len * t) + new Vector3(0f, lift * MathF.Sin(t * MathF.PI * 0.85f), 0f);
            float Width(float t) => size * 0.16f * MathF.Sin(MathF.PI * MathF.Min(1f, (t * 0.9f) + 0.1f));
            for (var s = 0; s < segments; s++)
            {
                var t0 = s / (float)segments;
                var t1 = (s + 1) / (float)segments;
                var p0 = Spine(t0);
                var p1 = Spine(t1);
                var w0 = side * Width(t0);
                var w1 = side * Width(t1);
                var dark = col * (0.7f + (0.3f * t0));
                dark.W = 1f;
                TwoSided(b, p0 - w0, p0 + w0, p1 + w1, p1 - w1, dark);
            }
        }

        return b.Build(far ? "FernFar" : "Fern");
    }

    /// <summary>A clump of reeds for the shore: thin blades leaning out.</summary>
    public static Mesh Reeds(int seed, float height)
    {
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        for (var i = 0; i < 9; i++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            var r = (float)rnd.NextDouble() * 0.35f;
            var foot = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var h = height * (0.6f + ((float)rnd.NextDouble() * 0.5f));
            var tip = foot + new Vector3(MathF.Cos(a) * h * 0.25f, h, MathF.Sin(a) * h * 0.25f);
            var side = Vector3.Normalize(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a))) * 0.025f;
            var tint = 0.7f + ((float)rnd.NextDouble() * 0.5f);
            var col = s_Reed * new Vector4(tint, tint, tint, 1f);
            col.W = 1f;
            TwoSidedTriangle(b, foot - side, foot + side, tip, col);
        }

        return b.Build("Reeds");
    }

    /// <summary>A lumpy squashed ball of faces around <paramref name="centre"/> (its bottom on the ground).</summary>
    public static void Blob(MeshBuilder b, Vector3 centre, float width, float height, int segments, Vector4 color, int seed)
    {
        var rings = Math.Max(2, segments / 2);
        var pts = new Vector3[(rings + 1) * segments];
        for (var r = 0; r <= rings; r++)
        {
            var phi = r / (float)rings * MathF.PI;
            for (var s = 0; s < segments; s++)
            {
                var theta = s / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var bump = 0.8f + (0.4f * ProceduralNoise.Hash(r, s, seed));
                pts[(r * segments) + s] = centre + new Vector3(dir.X * width * 0.5f * bump, (dir.Y + 0.7f) * height * 0.6f * bump, dir.Z * width * 0.5f * bump);
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var s1 = (s + 1) % segments;
                var a = pts[(r * segments) + s];
                var c = pts[(r * segments) + s1];
                var d = pts[((r + 1) * segments) + s];
                var e = pts[((r + 1) * segments) + s1];
                var shade = 0.75f + (0.5f * ProceduralNoise.Hash(s, r, seed + 3));
                var col = new Vector4(color.X * shade, color.Y * shade, color.Z * shade, 1f);
                if (r > 0)
                {
                    b.FlatTriangle(a, d, c, col);
                }

                if (r < rings - 1)
                {
                    b.FlatTriangle(c, d, e, col);
                }
            }
        }
    }

    /// <summary>A quad with faces on both sides (the back face lit as its own side).</summary>
    public static void TwoSided(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector4 color)
    {
        b.FlatQuad(a, c, d, e, color);
        b.FlatQuad(a, e, d, c, color);
    }

    private static void TwoSidedTriangle(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector4 color)
    {
        b.FlatTriangle(a, c, d, color);
        b.FlatTriangle(a, d, c, color);
    }
}
