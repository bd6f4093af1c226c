/*
 * Measures how quickly the trees in one camera's view are found. Setup fills the scene and runs
 * two frames before it reads the draw list's static grid, then fixes one eye and frustum.
 * ChunkCull and EveryObject put the same view to the same items, through the grid and one by one,
 * while FrameWithDrawList times a whole engine frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Benchmarks;

/// <summary>
/// The CPU side of drawing the forest: a headless frame that builds the draw list of 8,500 static
/// and 50 moving renderers, and one camera's cull of the chunk grid (fog at 75 m), beside testing
/// every object against the view as the naive baseline.
/// </summary>
[MemoryDiagnoser]
public class RenderCullBenchmarks
{
    private HeadlessHost m_Host = null!;
    private StaticGrid m_Grid = null!;
    private StaticItem[] m_Items = null!;
    /// <summary>
    /// Reused by every cull, so the memory figures don't include a new set per call.
    /// </summary>
    private readonly VisibleSet m_Visible = new();
    private Frustum m_Frustum;
    private Vector3 m_Eye;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start("Bench", new SceneBuilder("Bench", _ => { }));
        var rnd = new Random(5);
        var near = ProceduralMeshes.Pine(1, 16f, false);
        var far = ProceduralMeshes.Pine(1, 16f, true);
        var material = new Material();
        for (var i = 0; i < 8_500; i++)
        {
            var o = new SceneObject("tree");
            o.Transform.Position = new Vector3((float)rnd.NextDouble() * 1000f, 0f, (float)rnd.NextDouble() * 1000f);
            var r = o.AddComponent<MeshRenderer>();
            r.isStatic = true;
            r.mesh = near;
            r.lodMesh = far;
            r.sharedMaterial = material;
        }

        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("prop");
            o.AddComponent<MeshRenderer>().mesh = far;
        }

        m_Host.RunFrames(2);
        m_Grid = DrawList.Current!.StaticGrid;
        // A separate array lets the baseline loop over plain items without going through the grid.
        m_Items = [.. m_Grid.Items];
        m_Eye = new Vector3(500f, 1.7f, 500f);
        // The far plane of 75 matches the limits in ChunkCull and EveryObject; change them
        // together, or the two no longer answer the same question.
        m_Frustum = Frustum.FromCamera(m_Eye, MathX.Euler(5f, 30f, 0f), 60f, 16f / 9f, 0.1f, 75f);
    }

    [Benchmark(Description = "headless frame building the draw list of 8,550 renderers")]
    public void FrameWithDrawList() => m_Host.RunFrame();

    [Benchmark(Description = "chunk-grid cull of 8,500 static meshes")]
    public int ChunkCull()
    {
        m_Grid.Cull(m_Frustum, m_Eye, 75f, -1, m_Visible);
        return m_Visible.Objects;
    }

    [Benchmark(Baseline = true, Description = "baseline: every mesh tested against the view")]
    public int EveryObject()
    {
        var seen = 0;
        foreach (var item in m_Items)
        {
            // Subtracting the radius measures to the near side of the sphere: a centre 80 away
            // with radius 8 counts as 72 and passes. The distance test comes first, so far items
            // skip the frustum test.
            if (Vector3.Distance(item.Center, m_Eye) - item.Radius <= 75f && m_Frustum.IntersectsSphere(item.Center, item.Radius))
            {
                seen++;
            }
        }

        return seen;
    }
}
