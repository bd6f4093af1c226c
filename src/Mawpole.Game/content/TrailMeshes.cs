using System.Numerics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;

namespace Mawpole.Game.content;

/// <summary>
/// The trails' worn earth, drawn as ribbons laid just over the terrain along each trail: light
/// packed dirt down the middle, a dark trodden rim at each side, fading into the forest floor.
/// The terrain's colours are a sample every two metres, far too coarse for a path two metres wide;
/// the ribbons give the trails edges that read in the flashlight. Pure data: safe on a worker.
/// </summary>
public static class TrailMeshes
{
    /// <summary>How far the ribbon floats over the ground: above the terrain's folds, too little to see.</summary>
    public const float Lift = 0.045f;

    /// <summary>Metres between the ribbon's cross sections.</summary>
    public const float Step = 0.5f;

    /// <summary>Cross sections in one mesh (about 30 m of trail), so the drawing culls the ribbon in pieces.</summary>
    public const int SectionsPerMesh = 60;

    /// <summary>The band outside the rim over which the worn ground gives way to the floor.</summary>
    public const float Fade = 0.35f;

    private static readonly Vector4 s_Packed = new(0.7f, 0.6f, 0.46f, 1f);
    private static readonly Vector4 s_Rim = new(0.17f, 0.14f, 0.1f, 1f);

    /// <summary>Across the ribbon, as shares of the trail's half width, and what each line of vertices is.</summary>
    private static readonly (float Across, int Look)[] s_Profile =
    [
        (-1f - (Fade / GroundMap.TrailHalfWidth), 0), (-1f, 1), (-0.72f, 2), (0f, 3), (0.72f, 2), (1f, 1), (1f + (Fade / GroundMap.TrailHalfWidth), 0),
    ];

    /// <summary>The ribbons of every trail, in pieces.</summary>
    public static Mesh[] All(float[,] heights, float cellSize) =>
        [.. WorldSites.Trails.SelectMany((t, i) => Ribbon(heights, cellSize, t, $"Trail {i}"))];

    /// <summary>The ground's drawn height at (x, z): the same two triangles per cell as the terrain's chunks.</summary>
    public static float GroundHeight(float[,] heights, float cellSize, float x, float z)
    {
        var maxI = heights.GetLength(0) - 2;
        var maxJ = heights.GetLength(1) - 2;
        var fx = x / cellSize;
        var fz = z / cellSize;
        var i = Math.Clamp((int)MathF.Floor(fx), 0, maxI);
        var j = Math.Clamp((int)MathF.Floor(fz), 0, maxJ);
        var u = Math.Clamp(fx - i, 0f, 1f);
        var v = Math.Clamp(fz - j, 0f, 1f);
        var a = heights[i, j];
        var b = heights[i + 1, j];
        var c = heights[i, j + 1];
        var e = heights[i + 1, j + 1];
        return u >= v ? a + (u * (b - a)) + (v * (e - b)) : a + (v * (c - a)) + (u * (e - c));
    }

    /// <summary>One trail as ribbon pieces, each at most <see cref="SectionsPerMesh"/> sections long.</summary>
    public static IEnumerable<Mesh> Ribbon(float[,] heights, float cellSize, Vector2[] line, string name)
    {
        var sections = Sections(line);
        for (var start = 0; start + 1 < sections.Count; start += SectionsPerMesh)
        {
            var end = Math.Min(start + SectionsPerMesh, sections.Count - 1);
            yield return Piece(heights, cellSize, sections, start, end, $"{name}.{start / SectionsPerMesh}");
        }
    }

    /// <summary>Points every <see cref="Step"/> metres along the line with the way it runs there (turned smoothly at the bends).</summary>
    private static List<(Vector2 At, Vector2 Along)> Sections(Vector2[] line)
    {
        var list = new List<(Vector2, Vector2)>();
        for (var s = 0; s + 1 < line.Length; s++)
        {
            var a = line[s];
            var b = line[s + 1];
            var length = Vector2.Distance(a, b);
            if (length < 1e-3f)
            {
                continue;
            }

            var dir = (b - a) / length;
            var count = Math.Max(1, (int)MathF.Ceiling(length / Step));
            for (var k = list.Count == 0 ? 0 : 1; k <= count; k++)
            {
                list.Add((Vector2.Lerp(a, b, k / (float)count), dir));
            }
        }

        // At each bend the two legs' directions meet half way, so the ribbon does not pinch.
        for (var k = 1; k + 1 < list.Count; k++)
        {
            var (at, _) = list[k];
            var turn = list[k + 1].Item1 - list[k - 1].Item1;
            if (turn.LengthSquared() > 1e-6f)
            {
                list[k] = (at, Vector2.Normalize(turn));
            }
        }

        return list;
    }

    private static Mesh Piece(float[,] heights, float cellSize, List<(Vector2 At, Vector2 Along)> sections, int start, int end, string name)
    {
        var across = s_Profile.Length;
        var rows = end - start + 1;
        var pos = new Vector3[rows * across];
        var nrm = new Vector3[pos.Length];
        var col = new Vector4[pos.Length];
        var uv = new Vector2[pos.Length];
        for (var r = 0; r < rows; r++)
        {
            var (at, along) = sections[start + r];
            var side = new Vector2(along.Y, -along.X);
            for (var m = 0; m < across; m++)
            {
                var (share, look) = s_Profile[m];
                var p = at + (side * (share * GroundMap.TrailHalfWidth));
                var k = (r * across) + m;
                pos[k] = new Vector3(p.X, GroundHeight(heights, cellSize, p.X, p.Y) + Lift, p.Y);
                nrm[k] = NormalAt(heights, cellSize, p);
                col[k] = Colour(p, look);
                uv[k] = p * 0.25f;
            }
        }

        // Laid out as the terrain's chunks are (across like x, along like z), wound the same way.
        var tris = new int[(rows - 1) * (across - 1) * 6];
        var t = 0;
        for (var r = 0; r + 1 < rows; r++)
        {
            for (var m = 0; m + 1 < across; m++)
            {
                var a = (r * across) + m;
                var b = a + 1;
                var c = a + across;
                var e = c + 1;
                tris[t++] = a;
                tris[t++] = b;
                tris[t++] = e;
                tris[t++] = a;
                tris[t++] = e;
                tris[t++] = c;
            }
        }

        var mesh = new Mesh(name) { Vertices = pos };
        mesh.Normals = nrm;
        mesh.Colors = col;
        mesh.Uvs = uv;
        mesh.Triangles = tris;
        return mesh;
    }

    private static Vector3 NormalAt(float[,] heights, float cellSize, Vector2 p)
    {
        const float d = 0.5f;
        var hx = GroundHeight(heights, cellSize, p.X + d, p.Y) - GroundHeight(heights, cellSize, p.X - d, p.Y);
        var hz = GroundHeight(heights, cellSize, p.X, p.Y + d) - GroundHeight(heights, cellSize, p.X, p.Y - d);
        return Vector3.Normalize(new Vector3(-hx, 2f * d, -hz));
    }

    /// <summary>The outer lines take the floor's own colour; then the dark rim, the worn dirt, and the lightest ground in the middle.</summary>
    private static Vector4 Colour(Vector2 p, int look)
    {
        var fine = ProceduralNoise.Value(p.X / 1.7f, p.Y / 1.7f, 47);
        var c = look switch
        {
            0 => GroundMap.FloorColorAt(p.X, p.Y),
            1 => s_Rim * (0.8f + (0.4f * fine)),
            2 => s_Packed * (0.82f + (0.25f * fine)),
            _ => s_Packed * (0.95f + (0.2f * fine)),
        };
        c.W = 1f;
        return c;
    }
}
