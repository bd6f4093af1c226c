using System.CommandLine;
using System.Globalization;

namespace Mawpole;

/// <summary>
/// The command line: every option is declared once in <see cref="Build"/> with how it fills
/// <see cref="RunOptions"/>; the usage text is made from the same declarations.
/// </summary>
internal static class CommandLine
{
    private sealed record Declared(Option Option, string Usage, Func<ParseResult, RunOptions, RunOptions> Apply);

    private static List<Declared> Build()
    {
        var scene = new Option<string>("--scene") { Description = "Scene to start in (MainMenu, Loading, GamePlay, Benchmark)" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source" };
        var window = new Option<string>("--window") { Description = "Window size in pixels, e.g. 1280x720" };
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then quit" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the frame at --at seconds, then quit" };
        var at = new Option<float>("--at") { Description = "Play time in seconds of the --screenshot frame (default 0)" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window: the same frames without drawing" };
        var benchmark = new Option<bool>("--benchmark") { Description = "Measure the renderer on the benchmark forest and print the table" };

        window.Validators.Add(r =>
        {
            if (ParseWindow(r.GetValueOrDefault<string>()) is null)
            {
                r.AddError("--window wants WIDTHxHEIGHT, for example 1280x720");
            }
        });
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0)
            {
                r.AddError("--frames must not be negative");
            }
        });
        at.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<float>();
            if (!float.IsFinite(v) || v < 0f)
            {
                r.AddError("--at must be a number of seconds, zero or more");
            }
        });

        return
        [
            new(scene, "--scene NAME", (p, o) => p.GetResult(scene) is null ? o : o with { Scene = p.GetValue(scene)! }),
            new(seed, "--seed N", (p, o) => p.GetResult(seed) is null ? o : o with { Seed = p.GetValue(seed) }),
            new(window, "--window WxH", (p, o) =>
            {
                if (p.GetResult(window) is null)
                {
                    return o;
                }

                var (w, h) = ParseWindow(p.GetValue(window))!.Value;
                return o with { Width = w, Height = h };
            }),
            new(frames, "--frames N", (p, o) => p.GetResult(frames) is null ? o : o with { Frames = p.GetValue(frames) }),
            new(screenshot, "--screenshot PATH", (p, o) => p.GetResult(screenshot) is null ? o : o with { ScreenshotPath = p.GetValue(screenshot) }),
            new(at, "--at SECONDS", (p, o) => p.GetResult(at) is null ? o : o with { At = p.GetValue(at) }),
            new(headless, "--headless", (p, o) => o with { Headless = p.GetValue(headless) }),
            new(benchmark, "--benchmark", (p, o) => o with { Benchmark = p.GetValue(benchmark) }),
        ];
    }

    public static (int Width, int Height)? ParseWindow(string? text)
    {
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < 64 or > 16384 || h is < 64 or > 16384)
        {
            return null;
        }

        return (w, h);
    }

    /// <summary>Parses the arguments; on failure <paramref name="errors"/> holds what was wrong.</summary>
    public static RunOptions? Parse(string[] args, out IReadOnlyList<string> errors)
    {
        var declared = Build();
        var root = new RootCommand("Mawpole: a night in the forest, and something tall in it.");
        foreach (var d in declared)
        {
            root.Options.Add(d.Option);
        }

        var result = root.Parse(args);
        var found = result.Errors.Select(static e => e.Message).ToList();
        if (result.GetResult(declared.First(static d => d.Option.Name == "--at").Option) is not null
            && result.GetResult(declared.First(static d => d.Option.Name == "--screenshot").Option) is null)
        {
            found.Add("--at needs --screenshot");
        }

        errors = found;
        if (found.Count > 0)
        {
            return null;
        }

        var options = new RunOptions();
        foreach (var d in declared)
        {
            options = d.Apply(result, options);
        }

        return options;
    }

    public static string Usage()
    {
        var lines = new List<string> { "Usage: Mawpole [options]", string.Empty, "Options:" };
        foreach (var d in Build())
        {
            lines.Add($"  {d.Usage,-20} {d.Option.Description}");
        }

        return string.Join(Environment.NewLine, lines);
    }
}
