using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider takes part in physics while its component is enabled
/// and its object active; it follows its transform (moved, turned and scaled with it) and belongs
/// to the nearest <see cref="Rigidbody"/> up its hierarchy, if any.
/// </summary>
public abstract class Collider : Component
{
    private static int s_NextId;

    /// <summary>A trigger reports what enters and leaves it, and stops nothing.</summary>
    public bool isTrigger;

    internal readonly int Id = Interlocked.Increment(ref s_NextId);

    internal PhysicsWorld? m_World;
    internal Rigidbody? m_Attached;
    internal int m_CellMinX;
    internal int m_CellMinZ;
    internal int m_CellMaxX;
    internal int m_CellMaxZ;
    internal bool m_InGrid;
    internal bool m_InLarge;
    internal bool m_InStatic;
    internal int m_StaticIndex = -1;
    internal bool m_InDirty;
    internal int m_QueryStamp;
    internal int m_PairStamp;
    internal Vector3 m_Min;
    internal Vector3 m_Max;

    private readonly Action m_OnMoved;
    private int m_CachedVersion = int.MinValue;
    private int m_ShapeVersion;
    private int m_CachedShapeVersion = -1;

    protected Collider() => m_OnMoved = OnTransformMoved;

    /// <summary>The surface shared with other colliders of the same kind of ground.</summary>
    public PhysicMaterial? sharedMaterial { get; set; }

    /// <summary>The same material as <see cref="sharedMaterial"/> (materials are not copied per collider).</summary>
    public PhysicMaterial? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => m_World is not null ? m_Attached : FindBody();

    /// <summary>World-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            Refresh();
            return Bounds.FromMinMax(m_Min, m_Max);
        }
    }

    internal abstract ColliderShape Shape { get; }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!MathX.IsFinite(position))
        {
            return position;
        }

        Refresh();
        if (!CapsuleContact(position, position, 0f, float.PositiveInfinity, out var c))
        {
            return position;
        }

        return c.Separation <= 0f ? position : c.Point;
    }

    /// <summary>A ray against this collider alone, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!MathX.IsFinite(ray.origin) || ray.direction == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        Refresh();
        if (!RaycastShape(ray.origin, ray.direction, maxDistance, out var t, out var n))
        {
            return false;
        }

        hit = new RaycastHit { collider = this, distance = t, point = ray.origin + (ray.direction * t), normal = n };
        return true;
    }

    // ---- world-space geometry ----

    /// <summary>Brings the cached world shape up to date with the transform and the shape's settings.</summary>
    internal void Refresh()
    {
        var v = Transform.Version;
        if (v == m_CachedVersion && m_ShapeVersion == m_CachedShapeVersion)
        {
            return;
        }

        m_CachedVersion = v;
        m_CachedShapeVersion = m_ShapeVersion;
        UpdateWorldShape();
    }

    /// <summary>Recomputes the world shape and <see cref="m_Min"/>/<see cref="m_Max"/>.</summary>
    protected abstract void UpdateWorldShape();

    /// <summary>A size or offset of the shape changed.</summary>
    protected void ShapeChanged()
    {
        m_ShapeVersion++;
        m_World?.ShapeChanged(this);
    }

    /// <summary>First crossing of the ray (unit direction) into the shape within <paramref name="maxDistance"/>.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>
    /// The deepest contact of a capsule (segment a-b, radius) with this shape, when its surface is
    /// nearer than <paramref name="margin"/> (negative separation = overlap). The normal points from
    /// this shape toward the capsule.
    /// </summary>
    internal abstract bool CapsuleContact(Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact);

    /// <summary>Points (xyz, radius w) that stand for the shape when a body carries it; none for meshes and terrain.</summary>
    internal virtual int GetSamples(Span<Vector4> samples) => 0;

    internal virtual int MaxSamples => 0;

    /// <summary>Volume, world centroid and the inertia per unit mass about the centroid in world axes.</summary>
    internal virtual void MassProperties(out float volume, out Vector3 centroid, out Matrix4x4 inertia)
    {
        volume = 0f;
        centroid = (m_Min + m_Max) * 0.5f;
        inertia = Matrix4x4.Identity;
    }

    internal static Matrix4x4 Diagonal(Vector3 d) => new(d.X, 0, 0, 0, 0, d.Y, 0, 0, 0, 0, d.Z, 0, 0, 0, 0, 1);

    /// <summary>R · D · Rᵀ: a body-axes inertia turned into world axes.</summary>
    internal static Matrix4x4 Rotated(Matrix4x4 local, Quaternion rotation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var rt = Matrix4x4.Transpose(r);

        // System.Numerics multiplies row vectors (its matrix is Rᵀ), so R·D·Rᵀ is written rt·D·r.
        var m = rt * local * r;
        m.M44 = 1f;
        return m;
    }

    // ---- registration ----

    protected internal override void OnEnable() => PhysicsWorld.Require()?.Add(this);

    protected internal override void OnDisable() => m_World?.Remove(this);

    internal void Subscribe() => Transform.Moved += m_OnMoved;

    internal void Unsubscribe() => Transform.Moved -= m_OnMoved;

    private void OnTransformMoved() => m_World?.ColliderMoved(this);

    internal Rigidbody? FindBody()
    {
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is Rigidbody rb && !rb.DestroyRequested && rb.Enabled)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Bodies that move by simulation (not kinematic) see this collider as part of themselves.</summary>
    internal bool IsDynamic => m_Attached is { isKinematic: false };
}
