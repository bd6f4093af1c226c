using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// Smooth organic shapes for a creature's parts: tapering limbs with rounded ends, lumpy blobs
/// and claws, sharing vertices so the normals come out soft. Every triangle is turned to face
/// away from the inside of its shape, whatever order its corners were made in.
/// </summary>
internal sealed class FleshMesh
{
    private readonly List<Vector3> m_Positions = [];
    private readonly List<Vector4> m_Colors = [];
    private readonly List<Vector2> m_Uvs = [];
    private readonly List<int> m_Indices = [];

    public int TriangleCount => m_Indices.Count / 3;

    private int Vertex(Vector3 p, Vector4 color, Vector2 uv)
    {
        m_Positions.Add(p);
        m_Colors.Add(color);
        m_Uvs.Add(uv);
        return m_Positions.Count - 1;
    }

    /// <summary>A triangle facing away from <paramref name="inside"/>.</summary>
    private void Face(int a, int b, int c, Vector3 inside)
    {
        var pa = m_Positions[a];
        var pb = m_Positions[b];
        var pc = m_Positions[c];
        var n = Vector3.Cross(pc - pa, pb - pa);
        var outward = ((pa + pb + pc) / 3f) - inside;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        m_Indices.Add(a);
        m_Indices.Add(b);
        m_Indices.Add(c);
    }

    /// <summary>The length and direction of a to b and two sideways axes square to it; false when a and b coincide.</summary>
    private static bool AxisFrame(Vector3 a, Vector3 b, out float len, out Vector3 dir, out Vector3 s1, out Vector3 s2)
    {
        var axis = b - a;
        len = axis.Length();
        if (len < 1e-5f)
        {
            dir = s1 = s2 = default;
            return false;
        }

        dir = axis / len;
        var reference = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        s1 = Vector3.Normalize(Vector3.Cross(dir, reference));
        s2 = Vector3.Cross(dir, s1);
        return true;
    }

    /// <summary>
    /// A tube from <paramref name="a"/> to <paramref name="b"/> with rounded ends. The radius and
    /// colour follow t from 0 at a to 1 at b; <paramref name="squash"/> scales the tube's second
    /// cross axis (the front-back one of a hanging limb, the height of a level one).
    /// </summary>
    /// <remarks>
    /// <paramref name="sinew"/> darkens thin lines running down the tube, so a limb reads as cords
    /// under skin rather than a pipe.
    /// </remarks>
    public void Limb(Vector3 a, Vector3 b, Func<float, float> radius, Func<float, Vector4> color, int rings = 8, int sides = 10, float squash = 1f, float sinew = 0f)
    {
        if (!AxisFrame(a, b, out var len, out var dir, out var s1, out var s2))
        {
            return;
        }

        rings = Math.Max(1, rings);
        sides = Math.Max(3, sides);

        var first = m_Positions.Count;
        for (var k = 0; k <= rings; k++)
        {
            var t = k / (float)rings;
            var c = a + (dir * (len * t));
            var r = radius(t);
            for (var i = 0; i < sides; i++)
            {
                var ang = i / (float)sides * MathF.Tau;
                var p = c + (s1 * (MathF.Cos(ang) * r)) + (s2 * (MathF.Sin(ang) * r * squash));
                var col = color(t);
                if (sinew > 0f)
                {
                    var line = 0.5f + (0.5f * MathF.Cos((ang * 3f) + (t * 2.3f)));
                    col *= 1f - (sinew * line * line);
                    col.W = 1f;
                }

                Vertex(p, col, new Vector2(i / (float)sides, t));
            }
        }

        for (var k = 0; k < rings; k++)
        {
            var inside = a + (dir * (len * (k + 0.5f) / rings));
            for (var i = 0; i < sides; i++)
            {
                var i0 = first + (k * sides) + i;
                var i1 = first + (k * sides) + ((i + 1) % sides);
                var j0 = i0 + sides;
                var j1 = i1 + sides;
                Face(i0, i1, j0, inside);
                Face(i1, j1, j0, inside);
            }
        }

        // Rounded ends: a pole a little beyond each end ring.
        var r0 = radius(0f);
        var r1 = radius(1f);
        var poleA = Vertex(a - (dir * (r0 * 0.7f)), color(0f), new Vector2(0.5f, 0f));
        var poleB = Vertex(b + (dir * (r1 * 0.7f)), color(1f), new Vector2(0.5f, 1f));
        var lastRing = first + (rings * sides);
        for (var i = 0; i < sides; i++)
        {
            Face(poleA, first + i, first + ((i + 1) % sides), a + (dir * (len * 0.25f)));
            Face(poleB, lastRing + i, lastRing + ((i + 1) % sides), b - (dir * (len * 0.25f)));
        }
    }

    /// <summary>A straight limb of even taper from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    public void Limb(Vector3 a, Vector3 b, float r0, float r1, Vector4 color, int rings = 4, int sides = 8, float squash = 1f) =>
        Limb(a, b, t => r0 + ((r1 - r0) * t), _ => color, rings, sides, squash);

    /// <summary>
    /// An ellipsoid around <paramref name="centre"/>, optionally turned, its surface pushed out
    /// (or in) by <paramref name="bump"/> of the undisturbed point, coloured by the same point.
    /// </summary>
    public void Blob(Vector3 centre, Vector3 radii, Func<Vector3, Vector4> color, int lat = 8, int lon = 12,
        Func<Vector3, float>? bump = null, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        lat = Math.Max(3, lat);
        lon = Math.Max(3, lon);
        var first = m_Positions.Count;
        for (var y = 1; y < lat; y++)
        {
            var v = y / (float)lat;
            var theta = v * MathF.PI;
            for (var x = 0; x < lon; x++)
            {
                var u = x / (float)lon;
                var phi = u * MathF.Tau;
                var unit = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                Add(unit, new Vector2(u, v));
            }
        }

        var top = Add(Vector3.UnitY, new Vector2(0.5f, 0f));
        var bottom = Add(-Vector3.UnitY, new Vector2(0.5f, 1f));

        int Add(Vector3 unit, Vector2 uv)
        {
            var local = unit * radii;
            var p = centre + Vector3.Transform(local, rot);
            if (bump is not null)
            {
                var n = Vector3.Normalize(Vector3.Transform(unit / Vector3.Max(radii, new Vector3(1e-4f)), rot));
                p += n * bump(p);
            }

            return Vertex(p, color(centre + Vector3.Transform(local, rot)), uv);
        }

        var rowsOf = lat - 1;
        for (var y = 0; y < rowsOf - 1; y++)
        {
            for (var x = 0; x < lon; x++)
            {
                var i0 = first + (y * lon) + x;
                var i1 = first + (y * lon) + ((x + 1) % lon);
                var j0 = i0 + lon;
                var j1 = i1 + lon;
                Face(i0, i1, j0, centre);
                Face(i1, j1, j0, centre);
            }
        }

        var lastRow = first + ((rowsOf - 1) * lon);
        for (var x = 0; x < lon; x++)
        {
            Face(top, first + x, first + ((x + 1) % lon), centre);
            Face(bottom, lastRow + x, lastRow + ((x + 1) % lon), centre);
        }
    }

    public void Blob(Vector3 centre, Vector3 radii, Vector4 color, int lat = 8, int lon = 12) =>
        Blob(centre, radii, _ => color, lat, lon);

    /// <summary>A thin cone from its base at <paramref name="a"/> to a point at <paramref name="b"/>: a tooth, a claw.</summary>
    public void Spike(Vector3 a, Vector3 b, float radius, Vector4 color, int sides = 5)
    {
        if (!AxisFrame(a, b, out var len, out var dir, out var s1, out var s2))
        {
            return;
        }

        var first = m_Positions.Count;
        for (var i = 0; i < sides; i++)
        {
            var ang = i / (float)sides * MathF.Tau;
            Vertex(a + (s1 * (MathF.Cos(ang) * radius)) + (s2 * (MathF.Sin(ang) * radius)), color, new Vector2(i / (float)sides, 0f));
        }

        var tip = Vertex(b, color, new Vector2(0.5f, 1f));
        var inside = a + (dir * (len * 0.2f));
        for (var i = 0; i < sides; i++)
        {
            Face(first + i, first + ((i + 1) % sides), tip, inside);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. m_Positions],
        };
        mesh.Colors = [.. m_Colors];
        mesh.Uvs = [.. m_Uvs];
        mesh.Triangles = [.. m_Indices];
        mesh.RecalculateNormals();
        return mesh;
    }
}
