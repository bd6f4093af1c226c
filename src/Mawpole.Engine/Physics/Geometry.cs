/*
 * Answers closest-point, ray and overlap queries on segments, triangles, spheres, capsules and
 * boxes with pure functions that hold no state. The simple queries feed the compound ones:
 * SegmentTriangle combines a crossing test with point-triangle and segment-segment distances, and
 * RayCapsule adds two RaySphere calls to a cylinder test. Ray methods return false on a miss, and
 * their distance and normal are meaningful only when they return true. The solid-shape rays
 * (sphere, capsule, oriented box) also return false when the origin is already inside, while
 * RayAabb accepts such an origin. Overlap tests look for a separating axis and count touching
 * shapes as overlapping.
 */
using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>
/// Closest points, distances and ray intersections of the primitive shapes, in world space.
/// Rays take a unit direction; distances along them are in metres.
/// </summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment shorter than about a micrometre is treated as the point a, which avoids
        // dividing by a vanishing squared length.
        if (len2 < 1e-12f)
        {
            t = 0f;
            return a;
        }

        // The projection onto the infinite line is clamped to the segment: with a = 0, b = 4 and p
        // = 6 on one axis, 24 / 16 = 1.5 becomes t = 1, giving b.
        t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2; returns the squared distance.</summary>
    public static float SegmentSegment(
        Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        // Each degenerate segment is handled as a point before the general case, because the
        // formulas below divide by the squared lengths a and e.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            s = t = 0f;
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // A denominator near zero means parallel segments, where many pairs are equally
                // close, so s = 0 is picked and t follows from it.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // This t is the nearest point of the second line to the point at s. If it falls
                // outside 0..1 it is clamped, and s must then be solved again for that end. For
                // (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0), s = 1 gives t = -0.25, so t becomes 0, s
                // stays 1 and the squared distance is 2.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Closest point of triangle abc to p.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        // The regions around the triangle are tested in turn: each corner, then the edges as soon
        // as their dot products are known, and the face last. Later steps rely on the earlier
        // regions having been ruled out.
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // vc, vb and va are the unnormalised barycentric weights of c, b and a. A weight that is
        // zero or less puts the projection of p on or beyond the opposite edge, here ab.
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            // d1 - d3 equals the squared length of ab, so the quotient is the fraction of the way
            // from a to b.
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        // All that remains is the face, so the weights are scaled to sum to 1. For a = (0,0,0), b
        // = (4,0,0), c = (0,4,0) and p = (1,1,5), va, vb, vc are 128, 64, 64, giving (1,1,0).
        var denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }

    /// <summary>Closest points of segment a-b and triangle v0 v1 v2; returns the squared distance (0 when they cross).</summary>
    public static float SegmentTriangle(
        Vector3 a, Vector3 b, Vector3 v0, Vector3 v1, Vector3 v2, out Vector3 onSegment, out Vector3 onTriangle, out float segmentT)
    {
        var d = b - a;
        // Crossing has to be tested first: a segment that pierces the face can have both ends and
        // all edges far from the contact, so the candidates below would miss the zero distance.
        if (d.LengthSquared() > 1e-12f && SegmentCrossesTriangle(a, d, v0, v1, v2, out var tc))
        {
            segmentT = tc;
            onSegment = onTriangle = a + (d * tc);
            return 0f;
        }

        // Without a crossing, the shortest link touches either an end of the segment or an edge of
        // the triangle, so two end points and three edges cover the cases. Ties keep the earlier
        // candidate.
        var qa = ClosestPointOnTriangle(a, v0, v1, v2);
        var best = Vector3.DistanceSquared(a, qa);
        onSegment = a;
        onTriangle = qa;
        segmentT = 0f;
        if (d.LengthSquared() <= 1e-12f)
        {
            return best;
        }

        var qb = ClosestPointOnTriangle(b, v0, v1, v2);
        var db = Vector3.DistanceSquared(b, qb);
        if (db < best)
        {
            best = db;
            onSegment = b;
            onTriangle = qb;
            segmentT = 1f;
        }

        EdgeCandidate(a, b, v0, v1, ref best, ref onSegment, ref onTriangle, ref segmentT);
        EdgeCandidate(a, b, v1, v2, ref best, ref onSegment, ref onTriangle, ref segmentT);
        EdgeCandidate(a, b, v2, v0, ref best, ref onSegment, ref onTriangle, ref segmentT);
        return best;
    }

    private static void EdgeCandidate(
        Vector3 a, Vector3 b, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle, ref float segmentT)
    {
        // The edge's own parameter is dropped, as only the position along a-b is reported.
        var d2 = SegmentSegment(a, b, e0, e1, out var s, out _, out var c1, out var c2);
        if (d2 < best)
        {
            best = d2;
            onSegment = c1;
            onTriangle = c2;
            segmentT = s;
        }
    }

    /// <summary>
    /// The direction d is the whole segment, not a unit vector, so t is a fraction from 0 to 1. The
    /// absolute determinant lets either face count, and a segment parallel to the plane is refused
    /// and left to the distance candidates.
    /// </summary>
    private static bool SegmentCrossesTriangle(Vector3 a, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = a - v0;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= 1f;
    }

    /// <summary>Ray against a triangle; <paramref name="det"/> is positive when the ray meets the front (clockwise-wound) face.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, float maxT, out float t, out float det)
    {
        t = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        det = Vector3.Dot(e1, p);
        // Only rays nearly parallel to the plane are refused here. Both faces can hit, and the
        // caller can tell them apart by the sign of det.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - v0;
        var u = Vector3.Dot(s, p) * inv;
        // The slightly widened limits, unlike the exact ones in SegmentCrossesTriangle, keep a ray
        // aimed at an edge shared by two triangles from slipping between them through rounding.
        if (u < -1e-6f || u > 1.000001f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1.000001f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>
    /// Solves the quadratic for a unit direction, whose leading coefficient of 1 is left out;
    /// another length would give wrong distances. With the centre 5 ahead and r = 1, cc = 24, b =
    /// -5 and disc = 1, so t = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        t = 0f;
        var m = o - c;
        var cc = m.LengthSquared() - (r * r);
        if (cc <= 0f)
        {
            return false; // a ray that starts inside does not report the shape
        }

        var b = Vector3.Dot(m, d);
        // The origin is outside by now, so a ray heading away from the centre cannot meet the
        // sphere.
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxT;
    }

    /// <summary>
    /// The nearest entry among the cylindrical side and the two end spheres wins. An origin inside
    /// the capsule or on its surface reports no hit.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = Vector3.UnitY;
        ClosestPointOnSegment(o, a, b, out var st);
        if (Vector3.DistanceSquared(o, Vector3.Lerp(a, b, st)) <= r * r)
        {
            return false;
        }

        var found = false;
        var ba = b - a;
        var baba = ba.LengthSquared();
        if (baba > 1e-10f)
        {
            var oa = o - a;
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = oa.LengthSquared();
            // Quadratic for the infinite cylinder, multiplied through by baba to avoid normalising
            // the axis. A near-zero qa means the ray runs along the axis, where only the end
            // spheres can be entered.
            var qa = baba - (bard * bard);
            var qb = (baba * rdoa) - (baoa * bard);
            var qc = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
            var h = (qb * qb) - (qa * qc);
            if (qa > 1e-10f && h >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(h)) / qa;
                // y is the hit's position along the axis scaled by baba, so only values between 0
                // and baba lie on the side. For a = (0,0,0), b = (0,2,0), r = 1 and a ray from
                // (-5,1,0) along +X, tc = 4 and y = 2 of 4.
                var y = baoa + (tc * bard);
                if (tc >= 0f && y > 0f && y < baba)
                {
                    t = tc;
                    found = true;
                }
            }
        }

        if (RaySphere(o, d, a, r, maxT, out var ta) && ta < t)
        {
            t = ta;
            found = true;
        }

        if (RaySphere(o, d, b, r, maxT, out var tb) && tb < t)
        {
            t = tb;
            found = true;
        }

        // The side hit has not been compared with maxT before this point.
        if (!found || t > maxT)
        {
            return false;
        }

        var p = o + (d * t);
        var n = p - ClosestPointOnSegment(p, a, b, out _);
        // A hit lying on the axis itself, as with a zero radius, has no outward direction, so the
        // normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
        return true;
    }

    /// <summary>Ray against an oriented box given by centre, rotation and half-size.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 center, Quaternion rotation, Vector3 half, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        // The conjugate undoes the rotation only for a unit quaternion. In box space the test
        // becomes three pairs of axis-aligned planes.
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z)
        {
            return false;
        }

        var tmin = 0f;
        var tmax = maxT;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = MathX.Component(lo, i);
            var di = MathX.Component(ld, i);
            var hi = MathX.Component(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this pair of planes never crosses them, so it either misses
                // outright or is not limited by them.
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var invD = 1f / di;
            var t1 = (-hi - oi) * invD;
            var t2 = (hi - oi) * invD;
            // The sign records the face entered: -1 for the low side, 1 after the swap. With half
            // 1, origin -5 and direction 1, t1 = 4 and t2 = 6, so the normal is the negative axis.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            // The latest entry decides both the distance and the face, while tmax keeps the
            // earliest exit; the box is missed once entry passes exit.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }

            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }

        if (axis < 0)
        {
            return false;
        }

        t = tmin;
        normal = Vector3.Transform(MathX.OnAxis(axis, sign), rotation);
        return true;
    }

    /// <summary>Entry and exit of a ray (as origin and <see cref="SafeReciprocal"/> of its direction) through an axis-aligned box.</summary>
    public static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        var a = (min - o) * invD;
        var b = (max - o) * invD;
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        t0 = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        t1 = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        // t0 is negative when the origin is inside, and no maximum distance is applied, so callers
        // must compare t0 with their own limit.
        return t1 >= t0 && t1 >= 0f;
    }

    /// <summary>
    /// 1 / d per axis, with a huge finite value for an axis the ray does not move along, so box
    /// tests never meet 0 × infinity.
    /// </summary>
    public static Vector3 SafeReciprocal(Vector3 d) => new(Reciprocal(d.X), Reciprocal(d.Y), Reciprocal(d.Z));

    /// <summary>
    /// On a still axis, an origin between the planes gives a range of roughly -1e30 to 1e30, which
    /// limits nothing, while one outside gets both ends huge with the same sign, which fails the
    /// interval test.
    /// </summary>
    private static float Reciprocal(float v) => MathF.Abs(v) > 1e-20f ? 1f / v : (v < 0f ? -1e30f : 1e30f);

    /// <summary>Signed distance of a point in box space (negative inside) and the outward direction there.</summary>
    public static float BoxSignedDistance(Vector3 local, Vector3 half, out Vector3 localNormal)
    {
        // Each component is the distance beyond the face pair on that axis, negative within. A
        // point exactly on the surface takes the inside branch and gets distance 0.
        var q = Vector3.Abs(local) - half;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            var outside = Vector3.Max(q, Vector3.Zero);
            var len = outside.Length();
            var clamped = Vector3.Clamp(local, -half, half);
            var n = local - clamped;
            localNormal = len > 1e-12f ? n / len : Vector3.UnitY;
            return len;
        }

        // Inside: the nearest face decides.
        var axis = q.X > q.Y ? (q.X > q.Z ? 0 : 2) : (q.Y > q.Z ? 1 : 2);
        // The largest negative component belongs to the nearest face. For half (1,2,3) and local
        // (0.8,0,0), q is (-0.2,-2,-3), giving -0.2 and +X.
        localNormal = MathX.OnAxis(axis, MathX.Component(local, axis) >= 0f ? 1f : -1f);
        return MathX.Component(q, axis);
    }

    /// <summary>Whether two oriented boxes overlap (separating axis test).</summary>
    public static bool BoxesOverlap(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        Span<Vector3> a = [Vector3.Transform(Vector3.UnitX, ra), Vector3.Transform(Vector3.UnitY, ra), Vector3.Transform(Vector3.UnitZ, ra)];
        Span<Vector3> b = [Vector3.Transform(Vector3.UnitX, rb), Vector3.Transform(Vector3.UnitY, rb), Vector3.Transform(Vector3.UnitZ, rb)];
        var t = cb - ca;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(a[i], b[j]);
                // The small addition guards the edge-pair axes: for near-parallel edges the cross
                // product almost vanishes, and rounding could otherwise report a false gap.
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + 1e-6f;
            }
        }

        // The centre offset is expressed in the first box's axes, so the remaining tests need only
        // this vector and the nine dot products.
        var tl = new Vector3(Vector3.Dot(t, a[0]), Vector3.Dot(t, a[1]), Vector3.Dot(t, a[2]));
        for (var i = 0; i < 3; i++)
        {
            var rb0 = (hb.X * absR[(i * 3) + 0]) + (hb.Y * absR[(i * 3) + 1]) + (hb.Z * absR[(i * 3) + 2]);
            // Separated when the centres lie farther apart on this axis than both projected
            // half-sizes. Two unrotated boxes of half 1 set 2.5 apart exceed 1 + 1.
            if (MathF.Abs(tl[i]) > ha[i] + rb0)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra0 = (ha.X * absR[j]) + (ha.Y * absR[3 + j]) + (ha.Z * absR[6 + j]);
            var proj = (tl.X * r[j]) + (tl.Y * r[3 + j]) + (tl.Z * r[6 + j]);
            if (MathF.Abs(proj) > ra0 + hb[j])
            {
                return false;
            }
        }

        // The last nine axes are cross products of one edge direction from each box; they catch
        // boxes that pass edge to edge. They are not normalised, which is fine because both sides
        // of the comparison carry the same scale.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var raa = (ha[i1] * absR[(i2 * 3) + j]) + (ha[i2] * absR[(i1 * 3) + j]);
                var rbb = (hb[j1] * absR[(i * 3) + j2]) + (hb[j2] * absR[(i * 3) + j1]);
                var proj = (tl[i2] * r[(i1 * 3) + j]) - (tl[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(proj) > raa + rbb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether a triangle (in box space) overlaps an axis-aligned box of half-size h at the origin.</summary>
    public static bool TriangleOverlapsBox(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        // Box axes.
        if (MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > h.X || MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -h.X
            || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > h.Y || MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -h.Y
            || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > h.Z || MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -h.Z)
        {
            return false;
        }

        // Triangle plane.
        var e0 = v1 - v0;
        var e1 = v2 - v1;
        var e2 = v0 - v2;
        var n = Vector3.Cross(e0, e1);
        var rPlane = (h.X * MathF.Abs(n.X)) + (h.Y * MathF.Abs(n.Y)) + (h.Z * MathF.Abs(n.Z));
        // The box's reach along the unnormalised normal is compared with the plane's offset, both
        // scaled by the normal's length.
        if (MathF.Abs(Vector3.Dot(n, v0)) > rPlane)
        {
            return false;
        }

        // Edge cross products.
        Span<Vector3> edges = [e0, e1, e2];
        foreach (var e in edges)
        {
            for (var k = 0; k < 3; k++)
            {
                // Cross product of box axis k with the edge, written out with its zero terms
                // removed.
                var axis = k switch
                {
                    0 => new Vector3(0f, -e.Z, e.Y),
                    1 => new Vector3(e.Z, 0f, -e.X),
                    _ => new Vector3(-e.Y, e.X, 0f),
                };
                // An edge parallel to the box axis yields no direction to separate along, so there
                // is nothing to test.
                if (axis.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                var p0 = Vector3.Dot(v0, axis);
                var p1 = Vector3.Dot(v1, axis);
                var p2 = Vector3.Dot(v2, axis);
                var rr = (h.X * MathF.Abs(axis.X)) + (h.Y * MathF.Abs(axis.Y)) + (h.Z * MathF.Abs(axis.Z));
                if (MathF.Min(p0, MathF.Min(p1, p2)) > rr || MathF.Max(p0, MathF.Max(p1, p2)) < -rr)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Corner order picks the side: (0,0,0), (1,0,0), (0,1,0) gives +Z. A triangle with almost no
    /// area falls back to up instead of dividing by zero.
    /// </summary>
    public static Vector3 TriangleNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    /// <summary>
    /// Expects a unit vector. Switching to the Y axis once n is mostly along X keeps the cross
    /// product well away from zero, so normalising stays sound; n = +X gives +Z.
    /// </summary>
    public static Vector3 AnyPerpendicular(Vector3 n) =>
        Vector3.Normalize(MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY));
}
