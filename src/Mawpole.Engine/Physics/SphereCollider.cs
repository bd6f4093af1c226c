/*
 * Gives a ball its world-space shape and answers ray and capsule queries against it. A change to
 * the centre or radius calls ShapeChanged, and UpdateWorldShape then turns the local values into
 * the world centre, world radius and bounds. The queries, sample and mass figures read those
 * cached values without updating them, so UpdateWorldShape must have run since the last change.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>A ball around <see cref="center"/> (local), scaled by the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 m_Center;
    private float m_Radius = 0.5f;

    internal Vector3 m_WorldCenter;
    internal float m_WorldRadius;

    public Vector3 center
    {
        get => m_Center;
        set
        {
            // A value that is not finite is dropped silently and the old centre stays, so NaN
            // cannot spread into the bounds.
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
            if (float.IsFinite(value) && value >= 0f)
            {
                m_Radius = value;
                ShapeChanged();
            }
        }
    }

    internal override ColliderShape Shape => ColliderShape.Sphere;

    protected override void UpdateWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        m_WorldCenter = Transform.TransformPoint(m_Center);
        // A ball cannot become an ellipsoid, so radius 0.5 under scale (1, -3, 2) gives 1.5.
        m_WorldRadius = m_Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = new Vector3(m_WorldRadius);
        m_Min = m_WorldCenter - r;
        m_Max = m_WorldCenter + r;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (!Geometry.RaySphere(origin, direction, m_WorldCenter, m_WorldRadius, maxDistance, out distance))
        {
            return false;
        }

        normal = Vector3.Normalize(origin + (direction * distance) - m_WorldCenter);
        return true;
    }

    internal override bool CapsuleContact(Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact)
    {
        var p = Geometry.ClosestPointOnSegment(m_WorldCenter, a, b, out var t);
        var d = p - m_WorldCenter;
        var len = d.Length();
        // With the centre lying on the segment there is no direction to divide out, so up stands
        // in.
        var n = len > 1e-9f ? d / len : Vector3.UnitY;
        contact = new ShapeContact
        {
            Normal = n,
            Separation = len - m_WorldRadius - radius,
            Point = m_WorldCenter + (n * m_WorldRadius),
            SegmentT = t,
            SurfaceNormal = n,
        };
        return contact.Separation < margin;
    }

    internal override int MaxSamples => 1;

    internal override int GetSamples(Span<Vector4> samples)
    {
        samples[0] = new Vector4(m_WorldCenter, m_WorldRadius);
        return 1;
    }

    internal override void MassProperties(out float volume, out Vector3 centroid, out Matrix4x4 inertia)
    {
        var r = m_WorldRadius;
        volume = 4f / 3f * MathF.PI * r * r * r;
        centroid = m_WorldCenter;
        // Inertia per unit of mass: two fifths of the squared radius, as for a solid ball.
        inertia = Diagonal(new Vector3(0.4f * r * r));
    }
}
