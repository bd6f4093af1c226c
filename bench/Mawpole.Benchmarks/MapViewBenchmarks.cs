using BenchmarkDotNet.Attributes;
using Mawpole.Game.content;
using Mawpole.Game.ui;

namespace Mawpole.Benchmarks;

/// <summary>The one-off making of what the gameplay scene's build adds for the map and the rifle: the drawn forest and the scope's picture.</summary>
[MemoryDiagnoser]
public class MapViewBenchmarks
{
    [Benchmark(Description = "map relief, 100 x 100 cells")]
    public int Relief() => MapArt.Relief().VertexCount;

    [Benchmark(Description = "map road, trails and sites")]
    public int PathsAndSites() => MapArt.Paths().VertexCount + MapArt.Sites().VertexCount + MapArt.Lake().VertexCount;

    [Benchmark(Description = "scope reticle, 720 px")]
    public int Reticle() => ScopeArt.Reticle(720).Width;

    [Benchmark(Description = "rifle, bolt, lenses and flashlight meshes")]
    public int HeldMeshes() => RifleModel.Body().VertexCount + RifleModel.Bolt().VertexCount + RifleModel.Lenses().VertexCount + FlashlightModel.Body().VertexCount;
}
