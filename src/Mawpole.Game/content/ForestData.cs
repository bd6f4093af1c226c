using System.Numerics;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;

namespace Mawpole.Game.content;

/// <summary>
/// Everything heavy about the forest that is plain data: the height grid and its collider data,
/// the ground's drawn chunks and footstep patches, the layout of every plant, and where the lake
/// and the pond hold water. Made on worker threads while the scene builder waits, once a process
/// (<see cref="NightCache"/>), and read-only from then on: every night is built from the same one.
/// </summary>
public sealed class ForestData
{
    public const float CellSize = 2f;
    public const int Cells = (int)(TerrainShape.Size / CellSize);
    public const int ChunkCells = 20;
    public const int Chunks = Cells / ChunkCells;

    /// <summary>How deep the player may wade into the lake before an unseen bank stops them.</summary>
    public const float WadeDepth = 0.7f;

    private Mesh[,] m_Ground = new Mesh[0, 0];

    public required TerrainData Terrain { get; init; }

    /// <summary>The trails' worn earth, laid over the ground in pieces.</summary>
    public IReadOnlyList<Mesh> Trails { get; init; } = [];

    /// <summary>Footstep patches over the terrain: (ground kind, chunk, triangles with their tree for the physics).</summary>
    public required IReadOnlyList<(string Kind, int Cx, int Cz, StaticTriangles Triangles)> Patches { get; init; }

    public required IReadOnlyList<Plant> Plants { get; init; }

    public required Mesh Lake { get; init; }

    public required Mesh Pond { get; init; }

    /// <summary>The edge of wading depth around the lake, one point per step of angle.</summary>
    public required IReadOnlyList<Vector2> WadeLine { get; init; }

    /// <summary>The drawn ground of one chunk.</summary>
    public Mesh GroundChunk(int cx, int cz) => m_Ground[cx, cz];

    public static ForestData Make()
    {
        var layout = Task.Run(ForestLayout.Generate);
        var heights = TerrainShape.Sample(Cells);
        var terrain = new TerrainData(heights, TerrainShape.Size, TerrainShape.Size);
        var ground = new Mesh[Chunks, Chunks];
        var patches = new List<(string, int, int, StaticTriangles)>[Chunks * Chunks];
        Parallel.For(0, Chunks * Chunks, k =>
        {
            var cx = k % Chunks;
            var cz = k / Chunks;
            ground[cx, cz] = TerrainMeshes.Chunk(heights, CellSize, cx * ChunkCells, cz * ChunkCells, ChunkCells, 0.25f);
            var mine = new List<(string, int, int, StaticTriangles)>();
            foreach (var kind in new[] { GroundMap.Dirt, GroundMap.Rock })
            {
                if (TerrainMeshes.Patch(heights, CellSize, cx * ChunkCells, cz * ChunkCells, ChunkCells, kind) is { } p)
                {
                    mine.Add((kind, cx, cz, new StaticTriangles(p.Vertices, p.Indices)));
                }
            }

            patches[k] = mine;
        });

        var lake = PropMeshes.WaterSurface(Flood(heights, WorldSites.LakeCentre, WorldSites.WaterLevel, WorldSites.LakeRadius + 60f), CellSize, 0f, 0f, "Lake");
        var pond = PropMeshes.WaterSurface(Flood(heights, WorldSites.CaravanLanding, WorldSites.PondLevel, TerrainShape.PondRadius + 6f), CellSize, 0f, 0f, "Pond");
        return new ForestData
        {
            m_Ground = ground,
            Terrain = terrain,
            Trails = Array.AsReadOnly(TrailMeshes.All(heights, CellSize)),
            Patches = Array.AsReadOnly([.. patches.SelectMany(static p => p)]),
            Plants = layout.Result.AsReadOnly(),
            Lake = lake,
            Pond = pond,
            WadeLine = Array.AsReadOnly(WadeEdge(96)),
        };
    }

    /// <summary>
    /// The cells that hold water of a level: those with any corner under it, joined to the cell
    /// at <paramref name="from"/> and within <paramref name="reach"/> of it.
    /// </summary>
    public static bool[,] Flood(float[,] heights, Vector2 from, float level, float reach)
    {
        var wet = new bool[Cells, Cells];
        bool Under(int i, int j) =>
            MathF.Min(MathF.Min(heights[i, j], heights[i + 1, j]), MathF.Min(heights[i, j + 1], heights[i + 1, j + 1])) < level;

        var start = ((int)(from.X / CellSize), (int)(from.Y / CellSize));
        var queue = new Queue<(int, int)>();
        queue.Enqueue(start);
        wet[start.Item1, start.Item2] = true;
        while (queue.Count > 0)
        {
            var (i, j) = queue.Dequeue();
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var ni = i + di;
                var nj = j + dj;
                if (ni < 0 || nj < 0 || ni >= Cells || nj >= Cells || wet[ni, nj] || !Under(ni, nj))
                {
                    continue;
                }

                var centre = new Vector2((ni + 0.5f) * CellSize, (nj + 0.5f) * CellSize);
                if (Vector2.Distance(centre, from) > reach)
                {
                    continue;
                }

                wet[ni, nj] = true;
                queue.Enqueue((ni, nj));
            }
        }

        return wet;
    }

    /// <summary>Walking out from the lake's middle, where the water first gets shallower than <see cref="WadeDepth"/>.</summary>
    public static Vector2[] WadeEdge(int steps)
    {
        var line = new Vector2[steps];
        for (var k = 0; k < steps; k++)
        {
            var a = k / (float)steps * MathF.Tau;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var r = 0f;
            while (r < WorldSites.LakeRadius * 1.5f)
            {
                var p = WorldSites.LakeCentre + (dir * r);
                if (TerrainShape.Height(p.X, p.Y) > WorldSites.WaterLevel - WadeDepth)
                {
                    break;
                }

                r += 0.25f;
            }

            line[k] = WorldSites.LakeCentre + (dir * r);
        }

        return line;
    }
}
