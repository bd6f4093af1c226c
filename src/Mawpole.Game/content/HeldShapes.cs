using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// Small solids for the things in the player's hands, faceted like the rest of the night. Each
/// face is wound from the outward direction it is given, so the pieces never show their insides.
/// </summary>
internal static class HeldShapes
{
    /// <summary>A flat convex polygon facing <paramref name="outward"/>.</summary>
    public static void Poly(MeshBuilder b, ReadOnlySpan<Vector3> ring, Vector3 outward, Vector4 color)
    {
        for (var i = 1; i + 1 < ring.Length; i++)
        {
            var (p, q, r) = (ring[0], ring[i], ring[i + 1]);
            if (Vector3.Dot(Vector3.Cross(r - p, q - p), outward) < 0f)
            {
                (q, r) = (r, q);
            }

            b.FlatTriangle(p, q, r, color);
        }
    }

    /// <summary>A box of <paramref name="size"/> placed and turned by <paramref name="pose"/>.</summary>
    public static void Box(MeshBuilder b, Matrix4x4 pose, Vector3 size, Vector4 color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), pose);
        Vector3 N(Vector3 local) => Vector3.TransformNormal(local, pose);
        Poly(b, [P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1)], N(-Vector3.UnitZ), color);
        Poly(b, [P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1)], N(Vector3.UnitZ), color);
        Poly(b, [P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1)], N(-Vector3.UnitX), color);
        Poly(b, [P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)], N(Vector3.UnitX), color);
        Poly(b, [P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)], N(-Vector3.UnitY), color);
        Poly(b, [P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1)], N(Vector3.UnitY), color);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>, turned by Euler degrees about its centre.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Vector4 color, Vector3 eulerDegrees = default) =>
        Box(b, Matrix4x4.CreateFromQuaternion(Engine.Maths.MathX.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>A round bar from <paramref name="from"/> to <paramref name="to"/>, tapering from r0 to r1, closed where asked.</summary>
    public static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, int sides, Vector4 color, bool capFrom = true, bool capTo = true)
    {
        var axis = to - from;
        var dir = Vector3.Normalize(axis);
        var side = MathF.Abs(dir.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, dir);
        Span<Vector3> a = stackalloc Vector3[sides];
        Span<Vector3> c = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var t = (i + 0.5f) / sides * MathF.Tau;
            var radial = (side * MathF.Cos(t)) + (up * MathF.Sin(t));
            a[i] = from + (radial * r0);
            c[i] = to + (radial * r1);
        }

        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var mid = (a[i] + a[j] + c[i] + c[j]) * 0.25f;
            var outward = mid - (from + (axis * 0.5f));
            outward -= dir * Vector3.Dot(outward, dir);
            Poly(b, [a[i], a[j], c[j], c[i]], outward, color);
        }

        if (capFrom)
        {
            Poly(b, a, -dir, color);
        }

        if (capTo)
        {
            Poly(b, c, dir, color);
        }
    }

    /// <summary>A convex side profile (points as (y, z)) made solid between x0 and x1.</summary>
    public static void Slab(MeshBuilder b, ReadOnlySpan<Vector2> profile, float x0, float x1, Vector4 color)
    {
        var n = profile.Length;
        Span<Vector3> left = stackalloc Vector3[n];
        Span<Vector3> right = stackalloc Vector3[n];
        var centre = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            left[i] = new Vector3(x0, profile[i].X, profile[i].Y);
            right[i] = new Vector3(x1, profile[i].X, profile[i].Y);
            centre += profile[i] / n;
        }

        Poly(b, left, -Vector3.UnitX, color);
        Poly(b, right, Vector3.UnitX, color);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var m = ((profile[i] + profile[j]) * 0.5f) - centre;
            Poly(b, [left[i], left[j], right[j], right[i]], new Vector3(0f, m.X, m.Y), color);
        }
    }
}
