/*
 * Turns the program's arguments into a RunOptions, or into a list of messages saying what was
 * wrong. Build pairs each option with its usage text and a function that copies the option's value
 * into the options. Parse lets System.CommandLine read the arguments, runs those functions one
 * after another, and finally has Conflicts look for combinations that cannot work together. Usage
 * prints from the same list, so a new option needs one declaration in Build, plus a rule in
 * Conflicts if it clashes with others.
 */
using System.CommandLine;
using System.Globalization;

namespace Mawpole;

/// <summary>
/// The command line: every option is declared once in <see cref="Build"/> with how it fills
/// <see cref="RunOptions"/>; the usage text is made from the same declarations.
/// </summary>
internal static class CommandLine
{
    /// <summary>A day of play time: no screenshot or run is ever asked for further out than that.</summary>
    public const float MaxAtSeconds = 24 * 60 * 60;

    /// <summary>A day at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>
    /// Apply takes the options so far and returns a copy with its own value set, or the same object
    /// when its option was not given. A value it refuses is reported by throwing FormatException,
    /// the one exception type Parse turns into a message.
    /// </summary>
    private sealed record Declared(Option Option, string Usage, Func<ParseResult, RunOptions, RunOptions> Apply);

    /// <summary>
    /// Makes new Option objects at each call, and the Apply functions capture them. They can
    /// therefore only read a ParseResult that came from the options of the same call.
    /// </summary>
    private static List<Declared> Build()
    {
        var scene = new Option<string>("--scene") { Description = "Scene to start in (MainMenu, Loading, GamePlay, Benchmark)" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source" };
        var window = new Option<string>("--window") { Description = "Window size in pixels, e.g. 1280x720" };
        // Both ends are allowed: 0 up to MaxFrames, which is 5,184,000.
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then quit" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the frame at --at seconds, then quit" };
        var at = new Option<float>("--at") { Description = "Play time in seconds of the --screenshot frame (default 0)" };
        // The two plain switches, this and --benchmark, skip the "was it given" test, since an
        // absent switch reads as false.
        var headless = new Option<bool>("--headless") { Description = "Run without a window: the same frames without drawing" };
        var benchmark = new Option<bool>("--benchmark") { Description = "Measure the renderer on the benchmark forest (or, with --scene GamePlay, along a walk through the night) and print the table" };
        var viewSite = new Option<string>("--view-site") { Description = $"In GamePlay, hold the view at a place: {string.Join(", ", Game.scenes.WorldViews.Names)}" };
        var storyMoment = new Option<string>("--story-moment") { Description = $"In GamePlay, stage a moment of the story once the night begins: {string.Join(", ", Game.scenes.StoryMoments.Names)}" };
        var remoteConfig = new Option<string>("--remote-config") { Description = $"Remote configuration from a JSON file or an http(s) address (else ${Engine.Platform.RemoteConfig.RemoteConfigOptions.EnvironmentVariable})" };
        var ads = new Option<string>("--ads") { Description = $"How the house ad networks answer: {Game.services.ServiceOptions.AdsUsage}" };
        var tool = new Option<string>("--tool") { Description = $"Run an authoring command on the --scene (on --target, else every root object), print its log, then quit: {string.Join(", ", Game.tools.AuthoringCommands.Names)}" };
        var target = new Option<string>("--target") { Description = "Object the --tool command acts on" };
        var record = new Option<string>("--record") { Description = "Write the seed, the options that change play and every frame's input into FILE, and at the end what the night came to" };
        var replay = new Option<string>("--replay") { Description = "Play a --record FILE back (in the window or --headless) and print whether the night came to the same" };
        var exportSounds = new Option<string>("--export-sounds") { Description = "Write every sound and piece of music as a WAV file into DIR, then quit" };

        // The list order is the order of the usage text and the order in which values are applied.
        // Nearly every entry first asks GetResult whether the option was given; if not, it hands
        // the options back untouched, so the default in RunOptions stands.
        return
        [
            new(scene, "--scene NAME", (p, o) => p.GetResult(scene) is null ? o
                : Hosting.Scenes.Exists(p.GetValue(scene) ?? string.Empty) ? o with { Scene = p.GetValue(scene)! }
                : throw new FormatException(Hosting.Scenes.Unknown(p.GetValue(scene) ?? string.Empty))),
            new(seed, "--seed N", (p, o) => p.GetResult(seed) is null ? o : o with { Seed = p.GetValue(seed) }),
            new(window, "--window WxH", (p, o) =>
            {
                if (p.GetResult(window) is null)
                {
                    return o;
                }

                // ParseWindow answers null for any malformed or out-of-range size, and here that
                // becomes the message the user sees.
                var size = ParseWindow(p.GetValue(window)) ?? throw new FormatException("--window wants WIDTHxHEIGHT, for example 1280x720");
                // WindowSizeGiven records that the size was asked for, which Width and Height
                // alone cannot show when they equal the defaults.
                return o with { Width = size.Width, Height = size.Height, WindowSizeGiven = true };
            }),
            new(frames, "--frames N", (p, o) => p.GetResult(frames) is null ? o
                : p.GetValue(frames) is var n and >= 0 and <= MaxFrames ? o with { Frames = n }
                : throw new FormatException($"--frames must be from 0 to {MaxFrames} (a day at 60 frames a second)")),
            new(screenshot, "--screenshot PATH", (p, o) => p.GetResult(screenshot) is null ? o
                : !string.IsNullOrWhiteSpace(p.GetValue(screenshot)) ? o with { ScreenshotPath = p.GetValue(screenshot) }
                : throw new FormatException("--screenshot wants the path of a PNG file")),
            new(at, "--at SECONDS", (p, o) => p.GetResult(at) is null ? o
                : p.GetValue(at) is var t && float.IsFinite(t) && t is >= 0f and <= MaxAtSeconds ? o with { At = t }
                : throw new FormatException($"--at must be a number of seconds from 0 to {MaxAtSeconds:0} (a day of play)")),
            new(headless, "--headless", (p, o) => o with { Headless = p.GetValue(headless) }),
            new(benchmark, "--benchmark", (p, o) => o with { Benchmark = p.GetValue(benchmark) }),
            new(viewSite, "--view-site NAME", (p, o) =>
            {
                if (p.GetResult(viewSite) is null)
                {
                    return o;
                }

                var name = p.GetValue(viewSite);
                // Stores the name held by the view that was found, not the text as typed.
                return Game.scenes.WorldViews.Find(name ?? string.Empty) is { } v ? o with { ViewSite = v.Name }
                    : throw new FormatException($"--view-site wants one of: {string.Join(", ", Game.scenes.WorldViews.Names)}");
            }),
            new(storyMoment, "--story-moment NAME", (p, o) =>
            {
                if (p.GetResult(storyMoment) is null)
                {
                    return o;
                }

                // Unlike --view-site, this keeps the moment itself, so later code has no need to
                // look it up again.
                return Game.scenes.StoryMoments.Find(p.GetValue(storyMoment) ?? string.Empty) is { } m ? o with { StoryMoment = m }
                    : throw new FormatException($"--story-moment wants one of: {string.Join(", ", Game.scenes.StoryMoments.Names)}");
            }),
            new(remoteConfig, "--remote-config PATH|URL", (p, o) => p.GetResult(remoteConfig) is null ? o : o with { RemoteConfig = p.GetValue(remoteConfig) }),
            new(ads, "--ads MODE", (p, o) =>
            {
                if (p.GetResult(ads) is null)
                {
                    return o;
                }

                var text = p.GetValue(ads);
                // Parsing serves only as a check here: the parsed values are discarded, the text
                // is stored as given, and the parser's own reason becomes the error message.
                return Game.services.ServiceOptions.TryParseAds(text, out _, out _, out var why) ? o with { Ads = text } : throw new FormatException(why);
            }),
            new(tool, "--tool NAME", (p, o) => p.GetResult(tool) is null ? o
                : Game.tools.AuthoringCommands.Exists(p.GetValue(tool)!) ? o with { Tool = p.GetValue(tool) }
                : throw new FormatException($"--tool wants one of: {string.Join(", ", Game.tools.AuthoringCommands.Names)}")),
            new(target, "--target NAME", (p, o) => p.GetResult(target) is null ? o : o with { ToolTarget = p.GetValue(target) }),
            new(record, "--record FILE", (p, o) => p.GetResult(record) is null ? o
                : !string.IsNullOrWhiteSpace(p.GetValue(record)) ? o with { Record = p.GetValue(record) }
                : throw new FormatException("--record wants a file")),
            new(replay, "--replay FILE", (p, o) => p.GetResult(replay) is null ? o
                : !string.IsNullOrWhiteSpace(p.GetValue(replay)) ? o with { Replay = p.GetValue(replay) }
                : throw new FormatException("--replay wants a file")),
            new(exportSounds, "--export-sounds DIR", (p, o) => p.GetResult(exportSounds) is null ? o
                : !string.IsNullOrWhiteSpace(p.GetValue(exportSounds)) ? o with { ExportSounds = p.GetValue(exportSounds) }
                : throw new FormatException("--export-sounds wants a folder")),
        ];
    }

    /// <summary>
    /// Reads "1280x720" or "1280X720" as (1280, 720). Null text, a missing half as in "1280x", or a
    /// third part as in "1x2x3" gives null; it does not throw.
    /// </summary>
    public static (int Width, int Height)? ParseWindow(string? text)
    {
        var parts = text?.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs, spaces and separators are refused:
        // "+1280x720" and "1280 x 720" both fail. Each side must be from 64 to 16384, ends
        // included.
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
        // This one list must serve both the parser and the Apply loop below, because each Apply
        // looks up its value by the Option object it captured.
        var declared = Build();
        var root = new RootCommand("Mawpole: a night in the forest, and something tall in it.");
        foreach (var d in declared)
        {
            root.Options.Add(d.Option);
        }

        var result = root.Parse(args);
        var found = result.Errors.Select(static e => e.Message).ToList();
        // Tested on the parse result because in RunOptions an explicit "--at 0" would look the
        // same as the default. The options are found by name, and First throws if none matches, so
        // renaming either in Build means changing it here too.
        if (result.GetResult(declared.First(static d => d.Option.Name == "--at").Option) is not null
            && result.GetResult(declared.First(static d => d.Option.Name == "--screenshot").Option) is null)
        {
            found.Add("--at needs --screenshot");
        }

        // The caller gets this same list, not a copy, so messages added further down still reach
        // it.
        errors = found;
        // Stops before any Apply runs, since those read typed values and an argument that failed
        // to parse has none to give.
        if (found.Count > 0)
        {
            return null;
        }

        var options = new RunOptions();
        foreach (var d in declared)
        {
            // The try wraps a single option, so one run reports every refused value instead of
            // just the first. When Apply throws, the assignment does not happen and options keeps
            // what was gathered before.
            try
            {
                options = d.Apply(result, options);
            }
            catch (FormatException e)
            {
                found.Add(e.Message);
            }
        }

        // Runs even when values were refused, on options that hold only the accepted ones.
        // AddRange drains the iterator, so all of its checks are made.
        found.AddRange(Conflicts(options));
        return found.Count > 0 ? null : options;
    }

    /// <summary>Options that each make sense alone but cannot work together.</summary>
    private static IEnumerable<string> Conflicts(RunOptions o)
    {
        // The checks are independent, and one command line can break several: --headless with
        // --benchmark and --screenshot yields three messages, one for each pair.
        if (o.Headless && o.ScreenshotPath is not null)
        {
            yield return "--screenshot needs the window's picture; it cannot be used with --headless";
        }

        if (o.Headless && o.ViewSite is not null)
        {
            yield return "--view-site holds the view for a picture; it cannot be used with --headless";
        }

        if (o.Headless && o.Benchmark)
        {
            yield return "--benchmark measures drawing in the window; it cannot be used with --headless";
        }

        if (o.ScreenshotPath is not null && (o.Benchmark || o.Tool is not null || o.ExportSounds is not null))
        {
            yield return "--screenshot is taken while the game plays; it cannot be used with --benchmark, --tool or --export-sounds";
        }

        // Recording and replaying both concern one night of play, while these three modes do other
        // work instead, so either side of the pair rules out the other.
        if ((o.Record is not null || o.Replay is not null) && (o.Benchmark || o.Tool is not null || o.ExportSounds is not null))
        {
            yield return "--record and --replay keep a night of play; they cannot be used with --benchmark, --tool or --export-sounds";
        }

        // Both options steer what happens in the night or where it is seen from, which would set
        // it apart from the night as it comes.
        if ((o.Record is not null || o.Replay is not null) && (o.ViewSite is not null || o.StoryMoment is not null))
        {
            yield return "--record and --replay play the night as it comes; they cannot be used with --view-site or --story-moment";
        }

        if (o.ToolTarget is not null && o.Tool is null)
        {
            yield return "--target needs --tool";
        }
    }

    /// <summary>
    /// Calls Build only for its texts; nothing is parsed, so the Apply functions are never run
    /// here.
    /// </summary>
    public static string Usage()
    {
        var lines = new List<string> { "Usage: Mawpole [options]", string.Empty, "Options:" };
        foreach (var d in Build())
        {
            // Pads the usage to 26 characters so that the descriptions line up. The longest now,
            // "--remote-config PATH|URL", has 24; anything over 26 would not be cut but would push
            // its description to the right.
            lines.Add($"  {d.Usage,-26} {d.Option.Description}");
        }

        return string.Join(Environment.NewLine, lines);
    }
}
