/*
 * Turns the command line into one run and its exit code. Modes are tried in a fixed order and the
 * first match returns: sound export, authoring tool, benchmark, then the game, headless or in a
 * window. Options that fail to parse or apply print a message and give code 2.
 */
using Mawpole.Benchmark;
using Mawpole.Hosting;

namespace Mawpole;

/// <summary>The game's entry point: reads the command line and runs the chosen host.</summary>
public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var errors);
        if (options is null)
        {
            // The errors may quote what was typed; it is shown escaped.
            foreach (var e in errors)
            {
                Console.Error.WriteLine(Engine.Core.LogText.Printable(e));
            }

            Console.Error.WriteLine(CommandLine.Usage());
            return UsageExitCode;
        }

        // Handled before the service options are applied, so a bad service setting does not stop
        // an export.
        if (options.ExportSounds is { } folder)
        {
            return ExportSounds(folder);
        }

        if (!Game.services.ServiceOptions.Apply(options.RemoteConfig, options.Ads, out var servicesError))
        {
            Console.Error.WriteLine(servicesError);
            Console.Error.WriteLine(CommandLine.Usage());
            return UsageExitCode;
        }

        if (options.Tool is not null)
        {
            return ToolRun.Run(options);
        }

        if (options.Benchmark)
        {
            return options.Scene == Game.scenes.SceneNames.GamePlay ? GamePlayBenchmark.Run(options) : BenchmarkRunner.Run(options);
        }

        // TryOpen also reassigns options, so the host below runs with what it hands back, not with
        // the parsed set.
        if (!NightTape.TryOpen(options, out var tape, out options, out var tapeError))
        {
            Console.Error.WriteLine(tapeError);
            return UsageExitCode;
        }

        // The tape may be null, which using accepts. Its summary is read after the host returns
        // but before disposal.
        using (tape)
        {
            var code = options.Headless ? HeadlessRun.Run(options, tape) : DesktopHost.Run(options, tape);
            if (tape?.Summary is { } summary)
            {
                Console.WriteLine(summary);
            }

            return code;
        }
    }

    private static int ExportSounds(string folder)
    {
        try
        {
            Game.content.sounds.SoundLibrary.ExportAll(folder);
            // Reached only if ExportAll did not throw; the exceptions filtered below give 1,
            // others propagate.
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the sounds to \"{folder}\": {e.Message}");
            return 1;
        }
    }
}
