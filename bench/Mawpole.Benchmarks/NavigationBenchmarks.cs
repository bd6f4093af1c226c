/*
 * Times building the forest's navigation grid and searching one long path over it with two
 * settings of the search. Setup bakes the grid kept in m_Data and proves the path can be
 * completed; both path benchmarks then query that grid and write into the same m_Path. Greed lives
 * on the shared search object, so each benchmark sets it before searching.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>
/// The navigation grid of the forest (1 km terrain, 8,000 trunks, 0.5 m cells) baked from
/// scratch, and a 500 m path across it, beside the same path found by an even outward search.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class NavigationBenchmarks
{
    private HeadlessHost m_Host = null!;
    private TerrainCollider m_Terrain = null!;
    private List<CapsuleCollider> m_Trees = null!;
    private NavMeshData m_Data = null!;
    private readonly NavMeshPath m_Path = new();
    private Vector3 m_From;
    private Vector3 m_To;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = PhysicsForest.Start(out m_Terrain, out m_Trees);
        m_Data = Bake();
        NavMesh.AddNavMeshData(m_Data);

        // From the road by the car, 500 m across the forest toward the lake.
        m_From = new Vector3(WorldSites.Car.X, 0f, WorldSites.Car.Y);
        // Heights come from the terrain so that both ends lie on the ground.
        m_From.Y = m_Terrain.SampleHeight(m_From.X, m_From.Z);
        var dir = Vector3.Normalize(new Vector3(-1f, 0f, -0.8f));
        // The direction is level, so 500 m is horizontal distance: about 390 along -X and 312
        // along -Z.
        m_To = m_From + (dir * 500f);
        m_To.Y = m_Terrain.SampleHeight(m_To.X, m_To.Z);
        // A partial path would mean timing a different search, so anything but a complete one
        // stops the run.
        if (!m_Data.CalculatePath(m_From, m_To, m_Path) || m_Path.status != NavMeshPathStatus.Complete)
        {
            throw new InvalidOperationException($"The benchmark path is {m_Path.status}");
        }

        Console.WriteLine($"// grid {m_Data.walkableCellCount} walkable cells, {m_Data.regionCount} regions; path {m_Path.Length():0.0} m, {m_Path.cornerCount} corners, {m_Data.Search.LastExpanded} cells looked at");
    }

    /// <summary>
    /// At 0.5 m cells, 1 km of terrain gives 2,000 x 2,000 cells.
    /// </summary>
    private NavMeshData Bake() => NavMeshBuilder.Build(m_Terrain, m_Trees, new NavMeshBuildSettings { agentRadius = 0.5f, agentHeight = 2f, cellSize = 0.5f, minSurfaceHeight = WorldSites.WaterLevel });

    [Benchmark(Description = "bake the forest's grid (4 million cells)")]
    public int BakeForest() => Bake().walkableCellCount;

    [Benchmark(Description = "500 m path across the forest")]
    public int Path500()
    {
        m_Data.Search.Greed = 1.08f;
        m_Data.CalculatePath(m_From, m_To, m_Path);
        return m_Path.cornerCount;
    }

    [Benchmark(Description = "baseline: 500 m path by an even outward search")]
    public int Path500Uninformed()
    {
        m_Data.Search.Greed = 0f;
        m_Data.CalculatePath(m_From, m_To, m_Path);
        // Puts the value back, so the shared search is left as Path500 uses it.
        m_Data.Search.Greed = 1.08f;
        return m_Path.cornerCount;
    }
}
