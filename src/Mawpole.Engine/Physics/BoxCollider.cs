/*
 * Turns a box and its transform into world-space collision data, and answers rays, capsule
 * contacts, surface samples, mass and box overlap from it. UpdateWorldShape caches the world
 * centre, rotation, half extents and axis-aligned bounds; the shape tests read that cache, so it
 * has to be refreshed before they run. The setters store finite values and signal the change
 * through ShapeChanged. Capsule contacts are worked out in box space, entered by ToLocal and left
 * by ToWorld.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_Center;
    private Vector3 m_Size = Vector3.One;

    internal Vector3 m_WorldCenter;
    internal Quaternion m_Rotation = Quaternion.Identity;
    /// <summary>
    /// Half the size after scaling, in world units. No component is negative, since size and scale
    /// both go through Abs, and the clamp between -m_Half and m_Half relies on that.
    /// </summary>
    internal Vector3 m_Half;

    public Vector3 center
    {
        get => m_Center;
        set
        {
            if (MathX.IsFinite(value))
            {
                m_Center = value;
                ShapeChanged();
            }
        }
    }

    public Vector3 size
    {
        get => m_Size;
        set
        {
            if (MathX.IsFinite(value))
            {
                m_Size = Vector3.Abs(value);
                ShapeChanged();
            }
        }
    }

    internal override ColliderShape Shape => ColliderShape.Box;

    protected override void UpdateWorldShape()
    {
        m_WorldCenter = Transform.TransformPoint(m_Center);
        m_Rotation = Transform.Rotation;
        m_Half = m_Size * 0.5f * Vector3.Abs(Transform.LossyScale);
        var m = Matrix4x4.CreateFromQuaternion(m_Rotation);
        // Each world extent adds up what the three turned half edges reach along that axis. Half
        // extents of 1 turned 45 degrees about Y give 0.707 + 0 + 0.707 = 1.414 on X and Z, and 1
        // on Y.
        var e = new Vector3(
            (MathF.Abs(m.M11) * m_Half.X) + (MathF.Abs(m.M21) * m_Half.Y) + (MathF.Abs(m.M31) * m_Half.Z),
            (MathF.Abs(m.M12) * m_Half.X) + (MathF.Abs(m.M22) * m_Half.Y) + (MathF.Abs(m.M32) * m_Half.Z),
            (MathF.Abs(m.M13) * m_Half.X) + (MathF.Abs(m.M23) * m_Half.Y) + (MathF.Abs(m.M33) * m_Half.Z));
        m_Min = m_WorldCenter - e;
        m_Max = m_WorldCenter + e;
    }

    /// <summary>
    /// Removes position and rotation but not scale, so the result is in world units and compares
    /// directly with m_Half.
    /// </summary>
    internal Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - m_WorldCenter, Quaternion.Conjugate(m_Rotation));

    internal Vector3 ToWorld(Vector3 local) => m_WorldCenter + Vector3.Transform(local, m_Rotation);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RayBox(origin, direction, m_WorldCenter, m_Rotation, m_Half, maxDistance, out distance, out normal);

    internal override bool CapsuleContact(Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact)
    {
        contact = default;
        // A negative margin counts as zero here, so the quick bounds test never reaches less far
        // than the radius. When reach is not finite the test is skipped.
        var reach = radius + MathF.Max(margin, 0f);
        if (float.IsFinite(reach))
        {
            var lo = Vector3.Min(a, b) - new Vector3(reach);
            var hi = Vector3.Max(a, b) + new Vector3(reach);
            if (lo.X > m_Max.X || hi.X < m_Min.X || lo.Y > m_Max.Y || hi.Y < m_Min.Y || lo.Z > m_Max.Z || hi.Z < m_Min.Z)
            {
                return false;
            }
        }

        var la = ToLocal(a);
        var lb = ToLocal(b);
        float t;
        // Ends closer than 1e-6 count as one point, and the capsule becomes a sphere around a.
        if (Vector3.DistanceSquared(la, lb) < 1e-12f)
        {
            t = 0f;
        }
        else
        {
            // The signed distance to a box is convex along a segment: a golden-section search finds its least value.
            var lo = 0f;
            var hi = 1f;
            const float g = 0.618034f;
            // The inner points start at 0.382 and 0.618. After a cut one of them falls on a place
            // already measured (with hi at 0.618, the new x2 is 0.382), so each pass needs just
            // one new distance. After 28 passes the range is about 1.4e-6 of the segment.
            var x1 = hi - (g * (hi - lo));
            var x2 = lo + (g * (hi - lo));
            var f1 = Geometry.BoxSignedDistance(Vector3.Lerp(la, lb, x1), m_Half, out _);
            var f2 = Geometry.BoxSignedDistance(Vector3.Lerp(la, lb, x2), m_Half, out _);
            for (var i = 0; i < 28; i++)
            {
                if (f1 < f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - (g * (hi - lo));
                    f1 = Geometry.BoxSignedDistance(Vector3.Lerp(la, lb, x1), m_Half, out _);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + (g * (hi - lo));
                    f2 = Geometry.BoxSignedDistance(Vector3.Lerp(la, lb, x2), m_Half, out _);
                }
            }

            t = (lo + hi) * 0.5f;
            // The search closes in on an end without quite reaching it, so both ends are measured
            // too. With three equal distances, as for a capsule parallel to a face, the start wins
            // and t is 0.
            var fa = Geometry.BoxSignedDistance(la, m_Half, out _);
            var fb = Geometry.BoxSignedDistance(lb, m_Half, out _);
            var ft = Geometry.BoxSignedDistance(Vector3.Lerp(la, lb, t), m_Half, out _);
            if (fa <= ft && fa <= fb)
            {
                t = 0f;
            }
            else if (fb < ft)
            {
                t = 1f;
            }
        }

        var lp = Vector3.Lerp(la, lb, t);
        var sd = Geometry.BoxSignedDistance(lp, m_Half, out var ln);
        // Outside, clamping gives the nearest point of the box. Inside it would give lp back, so
        // the point is pushed out by its depth: 0.9 with sd -0.1 and normal +1 lands on 1.0.
        var surface = sd > 0f ? Vector3.Clamp(lp, -m_Half, m_Half) : lp - (ln * sd);
        var n = Vector3.Transform(ln, m_Rotation);
        contact = new ShapeContact
        {
            Normal = n,
            Separation = sd - radius,
            Point = ToWorld(surface),
            SegmentT = t,
            SurfaceNormal = n,
        };

        if (sd > 0f)
        {
            // Outside past more than one face: an edge or a corner. Its face for standing is the most level one.
            var outside = 0;
            var best = float.MinValue;
            for (var axis = 0; axis < 3; axis++)
            {
                if (MathF.Abs(MathX.Component(lp, axis)) <= MathX.Component(m_Half, axis))
                {
                    continue;
                }

                outside++;
                var wn = Vector3.Transform(MathX.OnAxis(axis, MathX.Component(lp, axis) > 0f ? 1f : -1f), m_Rotation);
                if (wn.Y > best)
                {
                    best = wn.Y;
                    contact.SurfaceNormal = wn;
                }
            }

            contact.OnEdge = outside > 1;
        }

        // The contact is filled in even when this returns false, except after the quick rejection,
        // which leaves it at default.
        return contact.Separation < margin;
    }

    internal override int MaxSamples => 20;

    /// <summary>
    /// Writes 8 corners and then 12 edge midpoints, so the span must have room for MaxSamples
    /// entries.
    /// </summary>
    internal override int GetSamples(Span<Vector4> samples)
    {
        var h = m_Half;
        var n = 0;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            samples[n++] = new Vector4(ToWorld(local), 0f);
        }

        // Edge midpoints keep a long box from sinking across a ridge between its corners.
        for (var axis = 0; axis < 3; axis++)
        {
            var u = (axis + 1) % 3;
            var v = (axis + 2) % 3;
            for (var k = 0; k < 4; k++)
            {
                var hu = MathX.Component(h, u);
                var hv = MathX.Component(h, v);
                var local = MathX.OnAxis(u, (k & 1) != 0 ? hu : -hu) + MathX.OnAxis(v, (k & 2) != 0 ? hv : -hv);
                samples[n++] = new Vector4(ToWorld(local), 0f);
            }
        }

        return n;
    }

    internal override void MassProperties(out float volume, out Vector3 centroid, out Matrix4x4 inertia)
    {
        var h = m_Half;
        volume = 8f * h.X * h.Y * h.Z;
        centroid = m_WorldCenter;
        // A solid box has (a² + b²) / 12 per unit of mass for full edges, which is (hy² + hz²) / 3
        // for half edges. Half extents of 1 give 0.667 about each axis.
        var d = new Vector3((h.Y * h.Y) + (h.Z * h.Z), (h.X * h.X) + (h.Z * h.Z), (h.X * h.X) + (h.Y * h.Y)) / 3f;
        inertia = Rotated(Diagonal(d), m_Rotation);
    }

    /// <summary>Whether this box and another overlap.</summary>
    internal bool Overlaps(BoxCollider other) =>
        Geometry.BoxesOverlap(m_WorldCenter, m_Rotation, m_Half, other.m_WorldCenter, other.m_Rotation, other.m_Half);
}
