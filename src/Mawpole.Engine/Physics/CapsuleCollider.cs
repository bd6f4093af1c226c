/*
 * Keeps a capsule's local settings and turns them into a world-space core segment plus a radius,
 * which the collision and mass queries work from. Each accepted setter change calls ShapeChanged,
 * and UpdateWorldShape derives the segment, radius and bounds from the transform, so it must have
 * run before a query reads them. The static segment helpers take their ends and radius as
 * arguments, which lets CharacterController use the same contact, sampling and mass code with its
 * own upright segment.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>
/// A capsule: a cylinder of <see cref="radius"/> with round ends, <see cref="height"/> from tip to
/// tip along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). Tree trunks are these.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 m_Center;
    private float m_Radius = 0.5f;
    private float m_Height = 2f;
    private int m_Direction = 1;

    /// <summary>
    /// World-space centres of the round ends, not the tips: each tip lies a further m_WorldRadius
    /// out.
    /// </summary>
    internal Vector3 m_A;
    internal Vector3 m_B;
    internal float m_WorldRadius;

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

    public float radius
    {
        get => m_Radius;
        set
        {
            // NaN, infinity and negatives are dropped silently and the old radius stays; zero is
            // accepted.
            if (float.IsFinite(value) && value >= 0f)
            {
                m_Radius = value;
                ShapeChanged();
            }
        }
    }

    public float height
    {
        get => m_Height;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                m_Height = value;
                ShapeChanged();
            }
        }
    }

    public int direction
    {
        get => m_Direction;
        set
        {
            if (value is >= 0 and <= 2)
            {
                m_Direction = value;
                ShapeChanged();
            }
        }
    }

    internal override ColliderShape Shape => ColliderShape.Capsule;

    protected override void UpdateWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var axisScale = MathX.Component(s, m_Direction);
        // The larger of the two cross-axis scales is used so the section stays round. With
        // defaults and scale (1, 2, 3), the radius becomes 0.5 * 3 = 1.5 and half becomes 2 - 1.5
        // = 0.5.
        var radial = m_Direction switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        m_WorldRadius = m_Radius * radial;
        // A height below twice the radius clamps to zero, leaving a sphere.
        var half = MathF.Max((m_Height * axisScale * 0.5f) - m_WorldRadius, 0f);
        var axis = Vector3.Normalize(Transform.TransformDirection(MathX.OnAxis(m_Direction, 1f)));
        var c = Transform.TransformPoint(m_Center);
        m_A = c - (axis * half);
        m_B = c + (axis * half);
        var r = new Vector3(m_WorldRadius);
        // Rotation can put either end lower on any axis, so both corners compare the two ends.
        m_Min = Vector3.Min(m_A, m_B) - r;
        m_Max = Vector3.Max(m_A, m_B) + r;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RayCapsule(origin, direction, m_A, m_B, m_WorldRadius, maxDistance, out distance, out normal);

    internal override bool CapsuleContact(Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact) =>
        SegmentContact(m_A, m_B, m_WorldRadius, a, b, radius, margin, out contact);

    /// <summary>Contact of a query capsule with a capsule shape (segment sa-sb, radius sr).</summary>
    internal static bool SegmentContact(Vector3 sa, Vector3 sb, float sr, Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact)
    {
        // The query segment goes first, so s runs from a to b; the controller reads it to tell its
        // feet from its head.
        var d2 = Geometry.SegmentSegment(a, b, sa, sb, out var s, out _, out var onQuery, out var onShape);
        var len = MathF.Sqrt(d2);
        Vector3 n;
        if (len > 1e-9f)
        {
            n = (onQuery - onShape) / len;
        }
        else
        {
            // The core lines cross: push sideways, away from the shape's axis.
            var axis = sb - sa;
            n = axis.LengthSquared() > 1e-12f ? Geometry.AnyPerpendicular(Vector3.Normalize(axis)) : Vector3.UnitY;
        }

        // Separation is negative on overlap: core distance 1 with radii 0.5 and 0.58 gives -0.08.
        // The contact is filled in even when the result is false.
        contact = new ShapeContact
        {
            Normal = n,
            Separation = len - sr - radius,
            Point = onShape + (n * sr),
            SegmentT = s,
            SurfaceNormal = n,
        };
        return contact.Separation < margin;
    }

    internal override int MaxSamples => 8;

    internal override int GetSamples(Span<Vector4> samples) => SegmentSamples(m_A, m_B, m_WorldRadius, samples);

    internal static int SegmentSamples(Vector3 a, Vector3 b, float r, Span<Vector4> samples)
    {
        var len = Vector3.Distance(a, b);
        // Spacing is at most about one radius while the span has room: length 1 and radius 0.5
        // give 3 samples. Clamp throws if the span holds fewer than two, even for a sphere.
        var n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r, 1e-3f)) + 1, 2, samples.Length);
        if (len < 1e-5f)
        {
            samples[0] = new Vector4(a, r);
            return 1;
        }

        for (var i = 0; i < n; i++)
        {
            samples[i] = new Vector4(Vector3.Lerp(a, b, i / (float)(n - 1)), r);
        }

        return n;
    }

    internal override void MassProperties(out float volume, out Vector3 centroid, out Matrix4x4 inertia) =>
        SegmentMass(m_A, m_B, m_WorldRadius, out volume, out centroid, out inertia);

    internal static void SegmentMass(Vector3 a, Vector3 b, float r, out float volume, out Vector3 centroid, out Matrix4x4 inertia)
    {
        var len = Vector3.Distance(a, b);
        var cyl = MathF.PI * r * r * len;
        var sph = 4f / 3f * MathF.PI * r * r * r;
        volume = cyl + sph;
        centroid = (a + b) * 0.5f;
        // Volume shares of cylinder and ends weight the inertia, which is therefore per unit of
        // mass, about the centroid.
        var wc = volume > 0f ? cyl / volume : 0f;
        var ws = 1f - wc;
        var along = (wc * 0.5f * r * r) + (ws * 0.4f * r * r);
        var across = (wc * ((3f * r * r) + (len * len)) / 12f) + (ws * ((0.4f * r * r) + (len * len * 0.25f)));
        var axis = len > 1e-6f ? (b - a) / len : Vector3.UnitY;
        var rot = RotationFromUp(axis);
        inertia = Rotated(Diagonal(new Vector3(across, along, across)), rot);
    }

    private static Quaternion RotationFromUp(Vector3 axis)
    {
        var dot = Vector3.Dot(Vector3.UnitY, axis);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        // Opposite vectors have no usable cross product, so a half turn about X stands in.
        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var c = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
        return Quaternion.CreateFromAxisAngle(c, MathF.Acos(dot));
    }
}
