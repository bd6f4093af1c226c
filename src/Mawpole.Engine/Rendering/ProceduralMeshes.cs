using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// The forest's shapes made in code: pines, dead trees, rocks and terrain chunks, each with a near
/// mesh and a simpler far one. Variation comes from the seed.
/// </summary>
public static class ProceduralMeshes
{
    public static readonly Vector4 Bark = new(0.15f, 0.105f, 0.075f, 1f);
    public static readonly Vector4 Needles = new(0.075f, 0.14f, 0.085f, 1f);

    /// <summary>
    /// A pine: a dark trunk and stacked cones of needles, about 130 triangles near and 30 far.
    /// Its base is at the origin, its height about <paramref name="height"/> metres.
    /// </summary>
    public static Mesh Pine(int seed, float height, bool far)
    {
        var b = new MeshBuilder();
        var rnd = new Random(seed);
        var tint = 0.8f + ((float)rnd.NextDouble() * 0.4f);
        var needles = new Vector4(Needles.X * tint, Needles.Y * (0.9f + ((float)rnd.NextDouble() * 0.2f)), Needles.Z * tint, 1f);
        var dark = needles * new Vector4(0.55f, 0.55f, 0.55f, 1f);
        var trunkTop = height * 0.55f;
        b.Frustum(Vector3.Zero, new Vector3(0f, trunkTop, 0f), height * 0.022f, height * 0.01f, far ? 4 : 8, Bark * 0.8f, Bark, twist: 0f);

        var tiers = far ? 2 : 4;
        var sides = far ? 7 : 12;
        var crownBottom = height * 0.22f;
        for (var t = 0; t < tiers; t++)
        {
            var f = t / (float)tiers;
            var baseY = crownBottom + ((height - crownBottom) * f * 0.82f);
            var tierHeight = (height - baseY) * (far ? 0.85f : 0.6f);
            var radius = height * 0.2f * (1f - (f * 0.65f)) * (0.9f + ((float)rnd.NextDouble() * 0.2f));
            var topY = t == tiers - 1 ? height : baseY + tierHeight;
            b.Frustum(new Vector3(0f, baseY, 0f), new Vector3(0f, topY, 0f), radius, 0f, sides, dark, needles,
                capBottom: t == 0 || !far, twist: 0.2f * t);
        }

        var mesh = b.Build(far ? "PineFar" : "Pine");
        return mesh;
    }

    /// <summary>A dead tree: a bare trunk with a few crooked branches.</summary>
    public static Mesh DeadTree(int seed, float height, bool far)
    {
        var b = new MeshBuilder();
        var rnd = new Random(seed);
        var grey = new Vector4(0.17f, 0.15f, 0.13f, 1f);
        var lean = new Vector3(((float)rnd.NextDouble() - 0.5f) * 0.6f, 0f, ((float)rnd.NextDouble() - 0.5f) * 0.6f);
        var top = new Vector3(0f, height, 0f) + lean;
        b.Frustum(Vector3.Zero, top, height * 0.03f, height * 0.008f, far ? 4 : 7, MeshBuilder.Shade(grey, 0.7f), grey);
        var branches = far ? 2 : 6;
        for (var i = 0; i < branches; i++)
        {
            var at = 0.35f + (0.55f * i / branches);
            var start = Vector3.Lerp(Vector3.Zero, top, at);
            var angle = (float)rnd.NextDouble() * MathF.Tau;
            var len = height * (0.18f + ((float)rnd.NextDouble() * 0.15f)) * (1.1f - at);
            var end = start + new Vector3(MathF.Cos(angle) * len, len * 0.6f, MathF.Sin(angle) * len);
            b.Frustum(start, end, height * 0.01f, height * 0.002f, far ? 3 : 4, MeshBuilder.Shade(grey, 0.8f), grey);
        }

        return b.Build(far ? "DeadTreeFar" : "DeadTree");
    }

    /// <summary>A lumpy, faceted boulder about <paramref name="size"/> metres across, sunk a little into the ground.</summary>
    public static Mesh Rock(int seed, float size, bool far)
    {
        var b = new MeshBuilder();
        var segments = far ? 5 : 9;
        var rings = far ? 3 : 6;
        var pts = new Vector3[(rings + 1) * segments];
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI;
            for (var s = 0; s < segments; s++)
            {
                var theta = s / (float)segments * MathF.Tau;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var bump = 0.75f + (0.5f * ProceduralNoise.Value((dir.X * 2.1f) + 5f, (dir.Z * 2.1f) + (dir.Y * 1.7f) + 5f, seed));
                var p = dir * size * 0.5f * bump;
                p.Y = (p.Y * 0.65f) + (size * 0.12f);
                pts[(r * segments) + s] = p;
            }
        }

        var stone = new Vector4(0.29f, 0.29f, 0.28f, 1f);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var s1 = (s + 1) % segments;
                var a = pts[(r * segments) + s];
                var c = pts[(r * segments) + s1];
                var d = pts[((r + 1) * segments) + s];
                var e = pts[((r + 1) * segments) + s1];
                var shade = 0.8f + (0.4f * ProceduralNoise.Hash(r, s, seed));
                var col = new Vector4(stone.X * shade, stone.Y * shade, stone.Z * shade, 1f);
                // Seen from outside: rings go downwards and segments turn from +X towards +Z.
                if (r > 0)
                {
                    b.FlatTriangle(a, d, c, col);
                }

                if (r < rings - 1)
                {
                    b.FlatTriangle(c, d, e, col);
                }
            }
        }

        return b.Build(far ? "RockFar" : "Rock");
    }

    /// <summary>
    /// A square of terrain from <paramref name="x0"/>, <paramref name="z0"/> of side <paramref name="size"/>,
    /// sampled every <paramref name="step"/> metres from <paramref name="height"/>; the mesh is in world
    /// coordinates (place it at the origin). Colour comes from <paramref name="color"/> per vertex.
    /// </summary>
    public static Mesh TerrainChunk(Func<float, float, float> height, Func<float, float, Vector4> color, float x0, float z0, float size,
        float step, float uvScale = 0.125f)
    {
        var n = Math.Max(1, (int)MathF.Round(size / step));
        var verts = (n + 1) * (n + 1);
        if (verts > Mesh.MaxVertices)
        {
            throw new ArgumentException($"A terrain chunk of {n}x{n} cells needs {verts} vertices; split it into smaller chunks");
        }

        var pos = new Vector3[verts];
        var nrm = new Vector3[verts];
        var col = new Vector4[verts];
        var uv = new Vector2[verts];
        var d = step;
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                var x = x0 + (i * step);
                var z = z0 + (j * step);
                var k = (j * (n + 1)) + i;
                pos[k] = new Vector3(x, height(x, z), z);
                var hx = height(x + d, z) - height(x - d, z);
                var hz = height(x, z + d) - height(x, z - d);
                nrm[k] = Vector3.Normalize(new Vector3(-hx, 2f * d, -hz));
                col[k] = color(x, z);
                uv[k] = new Vector2(x * uvScale, z * uvScale);
            }
        }

        var tris = new int[n * n * 6];
        var t = 0;
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var a = (j * (n + 1)) + i;
                var b = a + 1;
                var c = a + n + 1;
                var e = c + 1;
                // Seen from above (+Z up the screen, +X right) each half goes counter-clockwise.
                tris[t++] = a;
                tris[t++] = b;
                tris[t++] = c;
                tris[t++] = b;
                tris[t++] = e;
                tris[t++] = c;
            }
        }

        var mesh = new Mesh("TerrainChunk") { Vertices = pos };
        mesh.Normals = nrm;
        mesh.Colors = col;
        mesh.Uvs = uv;
        mesh.Triangles = tris;
        return mesh;
    }
}
