using System.Diagnostics;
using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Navigation;
using Mawpole.Game.content;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>
/// Builds "GamePlay" several times in one process, as a restart after a death does, and prints
/// each build's time and where it went: the world's heavy data made from nothing (heights,
/// layout, ground meshes and patches), then each build's parts as the scene's builder timed
/// them, its activation (the physics' static triangle trees among it) and the navigation grid.
/// Run with <c>dotnet run -c Release --project bench/Mawpole.Benchmarks -- --night-builds</c>.
/// </summary>
public static class NightBuildTimes
{
    public const string Flag = "--night-builds";

    public static int Run(int builds)
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();

        // The pieces alone, in a process that has made none of them yet, for scale.
        var heights = Time(() => TerrainShape.Sample(ForestData.Cells));
        var layout = Time(() => ForestLayout.Generate());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alone: terrain heights {heights:0} ms, layout {layout:0} ms"));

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
            var nav = SceneManager.Active.AllObjects().Select(o => o.GetComponent<NavMeshSurface>()?.navMeshData).FirstOrDefault(d => d is not null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"build {k}: {clock.Elapsed.TotalSeconds:0.000} s (built and active after {active.TotalSeconds:0.000} s, then its first frame)"));
            foreach (var e in Log.Entries.Where(e => e.Text.StartsWith("\"GamePlay\" built", StringComparison.Ordinal)))
            {
                Console.WriteLine("  " + e.Text);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  navigation grid bake {nav?.bakeMilliseconds ?? double.NaN:0} ms"));
        }

        return 0;
    }

    private static double Time(Func<object> work)
    {
        var clock = Stopwatch.StartNew();
        GC.KeepAlive(work());
        return clock.Elapsed.TotalMilliseconds;
    }
}
