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
            foreach (var e in errors)
            {
                Console.Error.WriteLine(e);
            }

            Console.Error.WriteLine(CommandLine.Usage());
            return UsageExitCode;
        }

        if (!Game.services.ServiceOptions.Apply(options.RemoteConfig, options.Ads, out var servicesError))
        {
            Console.Error.WriteLine(servicesError);
            Console.Error.WriteLine(CommandLine.Usage());
            return UsageExitCode;
        }

        if (options.Benchmark)
        {
            return options.Scene == Game.scenes.SceneNames.GamePlay ? GamePlayBenchmark.Run(options) : BenchmarkRunner.Run(options);
        }

        return options.Headless ? HeadlessRun.Run(options) : DesktopHost.Run(options);
    }
}
