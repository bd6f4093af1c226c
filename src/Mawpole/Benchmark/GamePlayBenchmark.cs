using System.Diagnostics;
using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;
using Mawpole.Hosting;
using static Mawpole.Benchmark.BenchmarkStats;

namespace Mawpole.Benchmark;

/// <summary>
/// Measures the real night: builds "GamePlay" (timed), then walks the eye from the car down the
/// road, along every trail and out onto the jetty, at 1280x720 without vsync; first drawn the
/// way the game draws, then the naive way (one draw per object, nothing culled) over the same
/// walk, then the same walk with no drawing at all (the frame's logic alone). Prints the table
/// and the machine-readable line. The CPU time of all the process's threads per frame (the
/// software renderer's included) shows the work done, which other programs on the machine
/// cannot stretch the way they stretch the wall-clock figures.
/// </summary>
internal static class GamePlayBenchmark
{
    public const int WarmupFrames = 60;
    public const int Frames = 900;
    public const int NaiveFrames = 150;

    private readonly record struct Result(double Median, double P95, double Mean, double EngineMs, double CpuMs, double Objects, double Triangles, double DrawCalls, double Particles,
        double Scale);

    public static int Run(RunOptions options)
    {
        var loadBefore = LoadAverage();
        using var window = DesktopWindow.Open(1280, 720, vsync: false, resizable: false, withAudio: false);
        if (window is null)
        {
            return 1;
        }

        Raylib_cs.Raylib.SetTargetFPS(0);
        var engine = new GameEngine(new ScriptedInput(), options.Seed, window);
        Application.IsHeadless = false;
        Scenes.RegisterAll();
        var build = Stopwatch.StartNew();
        SceneManager.LoadScene(SceneNames.GamePlay);
        engine.Frame(1f / 60f);
        build.Stop();

        // The controls panel would open a minute into the walk and freeze the night under it: the
        // frames measured are of play.
        if (Mawpole.Game.core.GamePlayHandler.Instance is { } play)
        {
            play.ShowControls = false;
        }
        var driver = ViewDriver.Place(WorldViews.OnRoute(0f));
        var list = DrawList.Current!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"benchmark: \"GamePlay\" built in {build.Elapsed.TotalSeconds:0.00} s: {list.StaticGrid.Count} static meshes, walk of {WorldViews.RouteLength:0} m, 1280x720, load average {loadBefore}"));

        // The goals hold at full size; Auto is measured after, from a fresh start, over the same walk.
        RenderScale.Setting = RenderScale.Max;
        Measure(engine, window, driver, WarmupFrames, naive: false, draw: true);
        var fast = Measure(engine, window, driver, Frames, naive: false, draw: true);
        var rss = Rss();
        var naive = Measure(engine, window, driver, NaiveFrames, naive: true, draw: true);
        rss = Math.Max(rss, Rss());
        RenderScale.Setting = RenderScale.Auto;
        window.Auto = new AutoRenderScale();
        Measure(engine, window, driver, WarmupFrames, naive: false, draw: true);
        var auto = Measure(engine, window, driver, Frames, naive: false, draw: true);
        rss = Math.Max(rss, Rss());
        var headless = Measure(engine, window, driver, Frames, naive: false, draw: false);
        var ratio = fast.Median / naive.Median;
        var loadAfter = LoadAverage();

        Console.WriteLine();
        Console.WriteLine("| way of drawing | frames | median ms | p95 ms | mean ms | of it engine ms | cpu ms (all threads) | objects | triangles | draw calls | particles |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        Row("chunks culled, instanced, far meshes, render scale 100%", Frames, fast);
        Row(string.Create(CultureInfo.InvariantCulture, $"the same, render scale Auto (mean {auto.Scale * 100:0}%)"), Frames, auto);
        Row("naive: one draw per object, no culling", NaiveFrames, naive);
        Row("headless: the frame's logic, nothing drawn", Frames, headless);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goals: median <= 10 ms ({Verdict(fast.Median <= 10)}), p95 <= 16.7 ms ({Verdict(fast.P95 <= 16.7)}), cpu <= 50 ms ({Verdict(fast.CpuMs <= 50)}), " +
            $"ratio <= 0.1 ({Verdict(ratio <= 0.1)}), headless <= 1 ms ({Verdict(headless.Median <= 1)}), " +
            $"build <= 3 s ({Verdict(build.Elapsed.TotalSeconds <= 3)}), resident memory <= 600 MB ({Verdict(rss <= 600)}); load average before {loadBefore}, after {loadAfter}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"benchmark: median_ms={fast.Median:0.00} p95_ms={fast.P95:0.00} cpu_ms={fast.CpuMs:0.0} naive_median_ms={naive.Median:0.00} ratio={ratio:0.000} auto_median_ms={auto.Median:0.00} auto_p95_ms={auto.P95:0.00} auto_cpu_ms={auto.CpuMs:0.0} auto_scale={auto.Scale:0.00} rss_mb={rss:0} headless_median_ms={headless.Median:0.000} build_s={build.Elapsed.TotalSeconds:0.00}"));
        engine.Quit();
        return 0;
    }

    private static double Rss() => Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static void Row(string name, int frames, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {frames} | {r.Median:0.00} | {r.P95:0.00} | {r.Mean:0.00} | {r.EngineMs:0.000} | {r.CpuMs:0.0} | {r.Objects:0} | {r.Triangles:0} | {r.DrawCalls:0} | {r.Particles:0} |"));

    private static Result Measure(GameEngine engine, DesktopWindow window, ViewDriver driver, int frames, bool naive, bool draw)
    {
        window.Renderer.Naive = naive;
        var times = new double[frames];
        double objects = 0, triangles = 0, calls = 0, particles = 0, engineMs = 0, scale = 0;
        var sw = new Stopwatch();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            driver.Pose = WorldViews.OnRoute(i / (float)(frames - 1));
            sw.Restart();
            window.BeginFrame();
            engine.Frame(1f / 60f);
            var tEngine = sw.Elapsed.TotalMilliseconds;
            if (draw)
            {
                window.Draw(DrawList.Current!, Time.unscaledTime);
            }

            sw.Stop();
            engineMs += tEngine;
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (draw)
            {
                var s = window.Renderer.Stats;
                objects += s.Objects;
                triangles += s.Triangles;
                calls += s.DrawCalls;
                particles += s.Particles;
                scale += RenderScale.InUse;
            }
        }

        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        window.Renderer.Naive = false;
        Array.Sort(times);
        return new Result(Percentile(times, 0.5), Percentile(times, 0.95), times.Average(), engineMs / frames, cpuMs, objects / frames, triangles / frames,
            calls / frames, particles / frames, scale / frames);
    }
}
