using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.Physics;

/// <summary>
/// Static geometry made of triangles (rocks, the cabin's shell, the jetty). Front faces wind
/// clockwise seen from outside; rays meet front faces only unless <see cref="Physics.queriesHitBackfaces"/>
/// is set. A point behind a face counts as inside when it is within the face's outline.
/// </summary>
public sealed class MeshCollider : Collider
{
    [ThreadStatic]
    private static List<int>? t_Scratch;

    private Vector3[] m_Vertices = [];
    private int[] m_Indices = [];
    private Vector3[] m_WorldVertices = [];
    private StaticTriangles? m_Shared;
    private TriangleTree? m_Tree;

    private Mesh? m_Mesh;

    public int triangleCount => m_Indices.Length / 3;

    /// <summary>The mesh whose triangles this collider takes (read when set; set it again after changing the mesh).</summary>
    public Mesh? sharedMesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            if (value is null)
            {
                SetTriangles([], []);
            }
            else
            {
                SetTriangles(value.Vertices, value.Triangles);
            }
        }
    }

    internal override ColliderShape Shape => ColliderShape.Mesh;

    /// <summary>The triangles' corners in world space, as of the last refresh.</summary>
    internal ReadOnlySpan<Vector3> WorldVertices => m_WorldVertices;

    internal ReadOnlySpan<int> Indices => m_Indices;

    /// <summary>Sets the triangles (three indices each) in the object's local space.</summary>
    public void SetTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        var v = CopyVertices(vertices);
        var idx = CopyIndices(indices, v.Length);
        m_Vertices = v;
        m_Indices = idx;
        m_Shared = null;
        ShapeChanged();
    }

    /// <summary>Takes triangles shared with other colliders; at the world's origin their own tree serves this collider too.</summary>
    public void SetTriangles(StaticTriangles triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        m_Vertices = triangles.Vertices;
        m_Indices = triangles.Indices;
        m_Shared = triangles;
        ShapeChanged();
    }

    internal static Vector3[] CopyVertices(IReadOnlyList<Vector3> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        var v = new Vector3[vertices.Count];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = vertices[i];
        }

        return v;
    }

    internal static int[] CopyIndices(IReadOnlyList<int> indices, int vertexCount)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0)
        {
            throw new ArgumentException($"The index count {indices.Count} is not a multiple of 3", nameof(indices));
        }

        var idx = new int[indices.Count];
        for (var i = 0; i < idx.Length; i++)
        {
            var k = indices[i];
            if ((uint)k >= (uint)vertexCount)
            {
                throw new ArgumentException($"Index {k} is outside the {vertexCount} vertices", nameof(indices));
            }

            idx[i] = k;
        }

        return idx;
    }

    protected override void UpdateWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        if (m_Shared is { } shared && m.IsIdentity)
        {
            m_Min = shared.Vertices.Length == 0 ? Transform.Position : shared.Min;
            m_Max = shared.Vertices.Length == 0 ? Transform.Position : shared.Max;
            m_WorldVertices = shared.Vertices;
            m_Tree = shared.Tree;
            return;
        }

        var world = new Vector3[m_Vertices.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < world.Length; i++)
        {
            world[i] = Vector3.Transform(m_Vertices[i], m);
            min = Vector3.Min(min, world[i]);
            max = Vector3.Max(max, world[i]);
        }

        if (world.Length == 0)
        {
            min = max = Transform.Position;
        }

        m_Min = min;
        m_Max = max;
        m_WorldVertices = world;
        m_Tree = new TriangleTree(world, m_Indices);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        return m_Tree is not null && m_Tree.Raycast(origin, direction, maxDistance, m_World?.QueriesHitBackfaces ?? false, out distance, out normal);
    }

    internal override bool CapsuleContact(Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact)
    {
        contact = default;
        contact.Separation = float.MaxValue;
        var tree = m_Tree;
        if (tree is null || tree.TriangleCount == 0)
        {
            return false;
        }

        var reach = radius + MathF.Max(margin, 0f);
        if (!float.IsFinite(reach))
        {
            reach = Vector3.Distance(m_Min, m_Max) + Vector3.Distance(a, m_Min);
        }

        var r3 = new Vector3(reach);
        var list = t_Scratch ??= [];
        list.Clear();
        tree.Query(Vector3.Min(a, b) - r3, Vector3.Max(a, b) + r3, list);
        var found = false;
        foreach (var t in list)
        {
            tree.Triangle(t, out var v0, out var v1, out var v2);
            var d2 = Geometry.SegmentTriangle(a, b, v0, v1, v2, out var onSeg, out var onTri, out var st);
            var dist = MathF.Sqrt(d2);
            var face = Geometry.TriangleNormal(v0, v1, v2);
            Vector3 n;
            float sep;
            if (dist > 1e-6f)
            {
                n = (onSeg - onTri) / dist;
                sep = dist - radius;

                // Just behind the face and within its outline: inside the solid, so out through the face.
                // Deeper than that it is something coming from the back of a one-sided wall.
                if (Vector3.Dot(n, face) < -0.999f && dist < MathF.Max(radius * 0.5f, 0.1f))
                {
                    n = face;
                    sep = -dist - radius;
                }
            }
            else
            {
                var mid = (a + b) * 0.5f;
                n = Vector3.Dot(mid - onTri, face) >= 0f ? face : -face;
                sep = -radius;
            }

            if (sep < contact.Separation && sep < margin)
            {
                contact.Normal = n;
                contact.Separation = sep;
                contact.Point = onTri;
                contact.SegmentT = st;
                contact.SurfaceNormal = Vector3.Dot(n, face) >= 0f ? face : -face;
                found = true;
            }
        }

        return found;
    }

    internal override void MassProperties(out float volume, out Vector3 centroid, out Matrix4x4 inertia)
    {
        // A mesh on a moving body stands in for its box: the body gets the box's mass spread.
        var h = (m_Max - m_Min) * 0.5f;
        volume = 8f * h.X * h.Y * h.Z;
        centroid = (m_Min + m_Max) * 0.5f;
        inertia = Diagonal(new Vector3((h.Y * h.Y) + (h.Z * h.Z), (h.X * h.X) + (h.Z * h.Z), (h.X * h.X) + (h.Y * h.Y)) / 3f);
    }

    /// <summary>Whether an oriented box overlaps any triangle.</summary>
    internal bool OverlapsBox(BoxCollider box)
    {
        var tree = m_Tree;
        if (tree is null)
        {
            return false;
        }

        var list = t_Scratch ??= [];
        list.Clear();
        tree.Query(box.m_Min, box.m_Max, list);
        var inv = Quaternion.Conjugate(box.m_Rotation);
        foreach (var t in list)
        {
            tree.Triangle(t, out var v0, out var v1, out var v2);
            if (Geometry.TriangleOverlapsBox(
                Vector3.Transform(v0 - box.m_WorldCenter, inv),
                Vector3.Transform(v1 - box.m_WorldCenter, inv),
                Vector3.Transform(v2 - box.m_WorldCenter, inv),
                box.m_Half))
            {
                return true;
            }
        }

        return false;
    }
}
