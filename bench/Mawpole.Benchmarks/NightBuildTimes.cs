using System.Diagnostics;
using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>
/// Builds "GamePlay" several times in one process, as a restart after a death does, and prints
/// each build's time (the night before torn down, the new one built and made active, and its
/// first frame) and where it went: the parts of the scene as its builder timed them, and the
/// navigation grid's bake. Then, warm, the heavy pieces made alone for scale: the terrain's
/// heights, the layout, the whole of the forest's data (heights, layout, ground meshes and
/// footstep patches, water, on all cores), the plants' meshes and textures, and the physics'
/// triangle trees of the night's mesh colliders.
/// Run with <c>dotnet run -c Release --project bench/Mawpole.Benchmarks -- --night-builds [N]</c>.
/// </summary>
public static class NightBuildTimes
{
    public const string Flag = "--night-builds";

    public static int Run(int builds)
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();
        var host = new HeadlessHost(seed: 1);
        foreach (var b in GameScenes.All)
        {
            SceneManager.Register(b);
        }

        for (var k = 1; k <= builds; k++)
        {
            Log.Clear();
            var clock = Stopwatch.StartNew();
            var active = TimeSpan.Zero;
            void Loaded(Scene _) => active = clock.Elapsed;
            SceneManager.sceneLoaded += Loaded;
            SceneManager.LoadScene(SceneNames.GamePlay);
            host.RunFrame();
            clock.Stop();
            SceneManager.sceneLoaded -= Loaded;
            Console.WriteLine(Invariant($"build {k}: {clock.Elapsed.TotalSeconds:0.000} s (active after {active.TotalSeconds:0.000} s, then its first frame)"));
            foreach (var e in Log.Entries.Where(static e => e.Text.StartsWith("\"GamePlay\" built", StringComparison.Ordinal)))
            {
                Console.WriteLine("  " + e.Text);
            }

            var grid = NavMesh.activeData;
            Console.WriteLine(Invariant($"  navigation grid in play: baked in {grid?.bakeMilliseconds ?? double.NaN:0} ms, grids kept {NightCache.GridCount}"));
        }

        var meshes = SceneManager.Active.AllObjects().SelectMany(static o => o.Components.OfType<MeshCollider>()).ToList();
        var trees = Time(() =>
        {
            foreach (var m in meshes)
            {
                GC.KeepAlive(new TriangleTree(m.WorldVertices.ToArray(), m.Indices.ToArray()));
            }

            return meshes;
        });
        var heights = Time(static () => TerrainShape.Sample(ForestData.Cells));
        var layout = Time(static () => ForestLayout.Generate());
        var data = Time(ForestData.Make);
        var look = Time(ForestLook.Make);
        var triangles = meshes.Sum(static m => m.triangleCount);
        var terrain = SceneManager.Active.AllObjects().Select(static o => o.GetComponent<TerrainCollider>()).First(static t => t is not null)!;
        var key = Time(() => NavMeshBakeKey.Of(terrain, NavMeshBuilder.StaticColliders(SceneManager.Active, terrain), NavMesh.activeData!.settings));
        Console.WriteLine(Invariant($"alone, warm: terrain heights {heights:0} ms, layout {layout:0} ms, forest data {data:0} ms, plants' meshes and textures {look:0} ms, triangle trees of {meshes.Count} mesh colliders ({triangles} triangles) {trees:0} ms, the navigation grid's key (what a bake would read) {key:0} ms"));
        return 0;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static double Time(Func<object> work)
    {
        var clock = Stopwatch.StartNew();
        GC.KeepAlive(work());
        return clock.Elapsed.TotalMilliseconds;
    }
}
