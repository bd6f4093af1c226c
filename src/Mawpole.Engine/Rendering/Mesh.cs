using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// Triangles on the CPU: positions, normals, vertex colours, texture coordinates and indices.
/// Front faces wind counter-clockwise as seen from in front of them. A mesh holds at
/// most <see cref="MaxVertices"/> vertices so the GPU can index it with 16 bits.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private Vector3[] m_Vertices = [];
    private int[] m_Triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => m_Vertices;
        set
        {
            if (value.Length > MaxVertices)
            {
                throw new ArgumentException($"Mesh \"{Name}\" has {value.Length} vertices; at most {MaxVertices} fit in one mesh");
            }

            m_Vertices = value;
            Changed();
        }
    }

    public Vector3[] Normals { get; set; } = [];

    /// <summary>RGBA in 0..1 per vertex; empty means white.</summary>
    public Vector4[] Colors { get; set; } = [];

    public Vector2[] Uvs { get; set; } = [];

    /// <summary>Three indices a triangle.</summary>
    public int[] Triangles
    {
        get => m_Triangles;
        set
        {
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh \"{Name}\": the index count {value.Length} is not a multiple of 3");
            }

            foreach (var i in value)
            {
                if ((uint)i >= (uint)m_Vertices.Length)
                {
                    throw new ArgumentException($"Mesh \"{Name}\": index {i} is outside its {m_Vertices.Length} vertices");
                }
            }

            m_Triangles = value;
            Changed();
        }
    }

    public int VertexCount => m_Vertices.Length;

    public int TriangleCount => m_Triangles.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Radius of the sphere around the mesh's local origin that holds every vertex.</summary>
    public float Radius { get; private set; }

    /// <summary>Changes with every edit; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }

    public void RecalculateBounds()
    {
        if (m_Vertices.Length == 0)
        {
            Bounds = default;
            Radius = 0f;
            return;
        }

        var min = m_Vertices[0];
        var max = m_Vertices[0];
        var r2 = 0f;
        foreach (var v in m_Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            r2 = MathF.Max(r2, v.LengthSquared());
        }

        Bounds = Bounds.FromMinMax(min, max);
        Radius = MathF.Sqrt(r2);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[m_Vertices.Length];
        for (var t = 0; t < m_Triangles.Length; t += 3)
        {
            int a = m_Triangles[t], b = m_Triangles[t + 1], c = m_Triangles[t + 2];
            // Counter-clockwise front faces in a left-handed frame: (c - a) x (b - a) points outwards.
            var face = Vector3.Cross(m_Vertices[c] - m_Vertices[a], m_Vertices[b] - m_Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        Normals = n;
        Version++;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void Changed()
    {
        RecalculateBounds();
        Version++;
    }
}
