/*
 * Builds the benchmark forest in a real window and prints how long frames take with normal and
 * with naive drawing, next to fixed goals. Run does the setup and calls Measure three times: a
 * warm-up whose result is dropped, then the normal way, then the naive way. Measure places the
 * camera through BenchmarkWalk.Phase, times engine.Frame plus window.Draw, and averages the
 * renderer's counts. The order counts: the scene is loaded and stepped once before the walker is
 * looked up, and the render scale is fixed before anything is measured.
 */
using System.Diagnostics;
using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Hosting;
using static Mawpole.Benchmark.BenchmarkStats;
using Mawpole.Rendering;

namespace Mawpole.Benchmark;

/// <summary>
/// Measures whole frames (engine frame, culling, drawing, presenting) on the benchmark forest at
/// 1280x720 without vsync, first the way the game draws, then the naive way (one draw call per
/// object, no culling, no far meshes) over the same stretch of the path, and prints both.
/// </summary>
internal static class BenchmarkRunner
{
    public const int WarmupFrames = 60;
    public const int Frames = 600;
    public const int NaiveFrames = 150;

    /// <summary>Part of the loop walked while measuring: about 70 m through thick woods.</summary>
    public const float PathSpan = 0.065f;

    /// <summary>
    /// Median, P95 and Mean are milliseconds for the whole frame; EngineMs is the mean share spent
    /// in engine.Frame, and the rest are means per frame.
    /// </summary>
    private readonly record struct Result(double Median, double P95, double Mean, double EngineMs, double Objects, double Triangles, double DrawCalls);

    /// <summary>
    /// Returns 1 when no window opens and 0 otherwise; a missed goal is only printed and does not
    /// change the exit code.
    /// </summary>
    public static int Run(RunOptions options)
    {
        using var window = DesktopWindow.Open(1280, 720, vsync: false, resizable: false, withAudio: false);
        if (window is null)
        {
            return 1;
        }

        // Zero lifts raylib's frame cap, which would otherwise add waiting time to the figures.
        Raylib_cs.Raylib.SetTargetFPS(0);
        var engine = new GameEngine(new ScriptedInput(), options.Seed, window);
        Application.IsHeadless = false;
        Scenes.RegisterAll();
        var build = Stopwatch.StartNew();
        SceneManager.LoadScene(BenchmarkScene.SceneName);
        // The first frame counts as part of the build time, so work the scene puts off until then
        // is included.
        engine.Frame(1f / 60f);
        build.Stop();
        var walk = SceneObject.FindObjectOfType<BenchmarkWalk>()
            ?? throw new InvalidOperationException("The benchmark scene has no walking camera");
        // Without this, BenchmarkWalk.Update would advance Phase inside engine.Frame and move the
        // camera off the place Measure chose.
        walk.Driven = true;

        // The scene alone: no map camera, no overlay.
        SceneObject.Find("MapCamera")?.SetActive(false);
        SceneObject.Find("Overlay")?.SetActive(false);
        var list = DrawList.Current!;
        Console.WriteLine($"benchmark: scene built in {build.Elapsed.TotalMilliseconds:0} ms: {BenchmarkForest.Size:0} m terrain, " +
            $"{BenchmarkScene.TreeCount} trees, {BenchmarkScene.RockCount} rocks, {list.StaticGrid.Count} static meshes, 1280x720");

        // The forest is measured at full size; Auto would follow this machine's load.
        RenderScale.Setting = RenderScale.Max;
        Measure(engine, window, walk, WarmupFrames, naive: false);
        var fast = Measure(engine, window, walk, Frames, naive: false);
        var rssAfterFast = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
        var naive = Measure(engine, window, walk, NaiveFrames, naive: true);
        // Memory is sampled after each way of drawing and the larger figure is judged, so a drop
        // during the naive pass cannot hide the earlier one.
        var rss = Math.Max(rssAfterFast, Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0));
        // Below 1 means the normal way is faster: medians of 3 ms and 20 ms give 0.15, which meets
        // the 0.2 goal.
        var ratio = fast.Median / naive.Median;

        Console.WriteLine();
        Console.WriteLine("| way of drawing | frames | median ms | p95 ms | mean ms | of it engine ms | objects | triangles | draw calls |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        Row("chunks culled, instanced, far meshes", Frames, fast);
        Row("naive: one draw per object, no culling", NaiveFrames, naive);
        Console.WriteLine();
        Console.WriteLine($"goals: median <= 12 ms ({Verdict(fast.Median <= 12)}), p95 <= 16.7 ms ({Verdict(fast.P95 <= 16.7)}), " +
            $"ratio <= 0.2 ({Verdict(ratio <= 0.2)}), resident memory <= 400 MB ({Verdict(rss <= 400)})");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"benchmark: median_ms={fast.Median:0.00} p95_ms={fast.P95:0.00} naive_median_ms={naive.Median:0.00} ratio={ratio:0.000} rss_mb={rss:0}"));
        engine.Quit();
        return 0;
    }

    private static void Row(string name, int frames, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {frames} | {r.Median:0.00} | {r.P95:0.00} | {r.Mean:0.00} | {r.EngineMs:0.00} | {r.Objects:0} | {r.Triangles:0} | {r.DrawCalls:0} |"));

    private static Result Measure(GameEngine engine, DesktopWindow window, BenchmarkWalk walk, int frames, bool naive)
    {
        window.Renderer.Naive = naive;
        var times = new double[frames];
        double objects = 0, triangles = 0, calls = 0, engineMs = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            // Both passes cover the same stretch whatever their frame count: naive frame i of 150
            // stands where normal frame 4i of 600 does. The end, PathSpan itself, is never
            // reached.
            walk.Phase = PathSpan * i / frames;
            sw.Restart();
            engine.Frame(1f / 60f);
            // The stopwatch keeps running, so this engine time is also contained in the frame's
            // total.
            var tEngine = sw.Elapsed.TotalMilliseconds;
            window.Draw(DrawList.Current!, Time.unscaledTime);
            sw.Stop();
            engineMs += tEngine;
            times[i] = sw.Elapsed.TotalMilliseconds;
            // Read after the stopwatch has stopped, so gathering the counts costs no measured
            // time.
            var s = window.Renderer.Stats;
            objects += s.Objects;
            triangles += s.Triangles;
            calls += s.DrawCalls;
        }

        window.Renderer.Naive = false;
        // Percentile needs ascending input. With 600 frames P95 falls at position 569.05, so it is
        // times[569] plus 5% of the step to times[570].
        Array.Sort(times);
        return new Result(Percentile(times, 0.5), Percentile(times, 0.95), times.Average(), engineMs / frames, objects / frames, triangles / frames, calls / frames);
    }
}
