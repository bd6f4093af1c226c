using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The forest floor's drawn and walked-on surfaces from one grid of height samples: square chunks
/// of mesh (split along the same diagonal as the terrain collider's cells, so the feet and the
/// eye agree), and the patches of other ground (dirt, stone) laid a few centimetres over it for
/// the footsteps. Pure data: safe to make on a worker thread.
/// </summary>
public static class TerrainMeshes
{
    /// <summary>How far the ground patches float over the terrain: enough to be hit first, too little to trip on.</summary>
    public const float PatchLift = 0.03f;

    /// <summary>
    /// One chunk of <paramref name="cells"/> x <paramref name="cells"/> cells starting at sample
    /// (<paramref name="i0"/>, <paramref name="j0"/>) of <paramref name="heights"/> ([x, z] samples
    /// <paramref name="cellSize"/> apart), in world coordinates. Colours come from <see cref="GroundMap"/>.
    /// </summary>
    public static Mesh Chunk(float[,] heights, float cellSize, int i0, int j0, int cells, float uvScale)
    {
        var maxI = heights.GetLength(0) - 1;
        var maxJ = heights.GetLength(1) - 1;
        var n = cells + 1;
        var pos = new Vector3[n * n];
        var nrm = new Vector3[n * n];
        var col = new Vector4[n * n];
        var uv = new Vector2[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var gi = Math.Min(i0 + i, maxI);
                var gj = Math.Min(j0 + j, maxJ);
                var x = gi * cellSize;
                var z = gj * cellSize;
                var k = (j * n) + i;
                pos[k] = new Vector3(x, heights[gi, gj], z);
                var hx = heights[Math.Min(gi + 1, maxI), gj] - heights[Math.Max(gi - 1, 0), gj];
                var hz = heights[gi, Math.Min(gj + 1, maxJ)] - heights[gi, Math.Max(gj - 1, 0)];
                nrm[k] = Vector3.Normalize(new Vector3(-hx, 2f * cellSize, -hz));
                col[k] = GroundMap.ColorAt(x, z);
                uv[k] = new Vector2(x * uvScale, z * uvScale);
            }
        }

        var tris = new int[cells * cells * 6];
        var t = 0;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = (j * n) + i;
                var b = a + 1;
                var c = a + n;
                var e = c + 1;
                // The collider's halves are (a, e, b) and (a, c, e) wound upwards; drawn faces wind the other way.
                tris[t++] = a;
                tris[t++] = b;
                tris[t++] = e;
                tris[t++] = a;
                tris[t++] = e;
                tris[t++] = c;
            }
        }

        var mesh = new Mesh($"Ground {i0 / cells},{j0 / cells}") { Vertices = pos };
        mesh.Normals = nrm;
        mesh.Colors = col;
        mesh.Uvs = uv;
        mesh.Triangles = tris;
        return mesh;
    }

    /// <summary>
    /// The cells of one chunk whose ground (at the cell's middle) is <paramref name="kind"/>, as
    /// collider triangles (wound upwards for the physics) lifted by <see cref="PatchLift"/>;
    /// null when the chunk has none.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices)? Patch(float[,] heights, float cellSize, int i0, int j0, int cells, string kind)
    {
        var maxI = heights.GetLength(0) - 1;
        var maxJ = heights.GetLength(1) - 1;
        List<Vector3>? verts = null;
        List<int>? idx = null;
        for (var j = j0; j < Math.Min(j0 + cells, maxJ); j++)
        {
            for (var i = i0; i < Math.Min(i0 + cells, maxI); i++)
            {
                var cx = (i + 0.5f) * cellSize;
                var cz = (j + 0.5f) * cellSize;
                if (GroundMap.KindAt(cx, cz) != kind)
                {
                    continue;
                }

                verts ??= [];
                idx ??= [];
                var s = verts.Count;
                verts.Add(new Vector3(i * cellSize, heights[i, j] + PatchLift, j * cellSize));
                verts.Add(new Vector3((i + 1) * cellSize, heights[i + 1, j] + PatchLift, j * cellSize));
                verts.Add(new Vector3(i * cellSize, heights[i, j + 1] + PatchLift, (j + 1) * cellSize));
                verts.Add(new Vector3((i + 1) * cellSize, heights[i + 1, j + 1] + PatchLift, (j + 1) * cellSize));
                idx.AddRange([s, s + 3, s + 1, s, s + 2, s + 3]);
            }
        }

        return verts is null ? null : ([.. verts], [.. idx!]);
    }
}
