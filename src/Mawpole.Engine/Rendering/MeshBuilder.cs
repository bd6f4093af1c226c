using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// Collects triangles and turns them into a <see cref="Mesh"/>. Shapes are faceted (each face has
/// its own vertices) so low-poly trees and rocks read as shapes under a single flashlight.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_Positions = [];
    private readonly List<Vector3> m_Normals = [];
    private readonly List<Vector4> m_Colors = [];
    private readonly List<Vector2> m_Uvs = [];
    private readonly List<int> m_Indices = [];

    public int VertexCount => m_Positions.Count;

    public int TriangleCount => m_Indices.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector4 color, Vector2 uv)
    {
        m_Positions.Add(position);
        m_Normals.Add(normal);
        m_Colors.Add(color);
        m_Uvs.Add(uv);
        return m_Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        m_Indices.Add(a);
        m_Indices.Add(b);
        m_Indices.Add(c);
    }

    /// <summary>A flat triangle, front face counter-clockwise as seen from in front.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector4 color)
    {
        var n = Vector3.Cross(c - a, b - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = Vertex(a, n, color, new Vector2(a.X + a.Z, a.Y));
        var j = Vertex(b, n, color, new Vector2(b.X + b.Z, b.Y));
        var k = Vertex(c, n, color, new Vector2(c.X + c.Z, c.Y));
        Triangle(i, j, k);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise as seen from in front.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
    {
        FlatTriangle(a, b, c, color);
        FlatTriangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Vector4 color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face seen from outside, counter-clockwise.
        FlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color);
        FlatQuad(P(1, -1, 1), P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), color);
        FlatQuad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), color);
        FlatQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), color);
        FlatQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color);
        FlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), color);
    }

    /// <summary>
    /// A colour made darker or lighter by <paramref name="k"/> and left as opaque as it was:
    /// scaling the whole vector would scale its alpha too and make the surface see-through.
    /// </summary>
    public static Vector4 Shade(Vector4 color, float k) => new(color.X * k, color.Y * k, color.Z * k, color.W);

    /// <summary>
    /// A tapered tube along the axis from <paramref name="bottom"/> to <paramref name="top"/>,
    /// open at both ends unless <paramref name="capBottom"/>; a zero top radius makes a cone.
    /// </summary>
    public void Frustum(Vector3 bottom, Vector3 top, float bottomRadius, float topRadius, int sides, Vector4 bottomColor, Vector4 topColor,
        bool capBottom = false, float twist = 0f)
    {
        sides = Math.Max(3, sides);
        var axis = top - bottom;
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var fwd = Vector3.Cross(side, up);
        Vector3 Ring(Vector3 c, float r, int i, float turn)
        {
            var a = ((i / (float)sides) * MathF.Tau) + turn;
            return c + (((side * MathF.Cos(a)) + (fwd * MathF.Sin(a))) * r);
        }

        for (var i = 0; i < sides; i++)
        {
            var b0 = Ring(bottom, bottomRadius, i, 0f);
            var b1 = Ring(bottom, bottomRadius, i + 1, 0f);
            var t0 = Ring(top, topRadius, i, twist);
            var t1 = Ring(top, topRadius, i + 1, twist);
            var n = Vector3.Cross(t0 - b0, b1 - b0);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : up;
            var u0 = i / (float)sides;
            var u1 = (i + 1) / (float)sides;
            var ib0 = Vertex(b0, n, bottomColor, new Vector2(u0, 0f));
            var ib1 = Vertex(b1, n, bottomColor, new Vector2(u1, 0f));
            var it0 = Vertex(t0, n, topColor, new Vector2(u0, 1f));
            if (topRadius > 1e-5f)
            {
                var it1 = Vertex(t1, n, topColor, new Vector2(u1, 1f));
                Triangle(ib0, ib1, it0);
                Triangle(ib1, it1, it0);
            }
            else
            {
                Triangle(ib0, ib1, it0);
            }

            if (capBottom)
            {
                var ic = Vertex(bottom, -up, bottomColor, new Vector2(0.5f, 0.5f));
                var cb0 = Vertex(b0, -up, bottomColor, new Vector2(u0, 0f));
                var cb1 = Vertex(b1, -up, bottomColor, new Vector2(u1, 0f));
                Triangle(ic, cb1, cb0);
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. m_Positions],
        };
        mesh.Normals = [.. m_Normals];
        mesh.Colors = [.. m_Colors];
        mesh.Uvs = [.. m_Uvs];
        mesh.Triangles = [.. m_Indices];
        return mesh;
    }
}
