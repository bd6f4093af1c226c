using BenchmarkDotNet.Running;

namespace Mawpole.Benchmarks;

/// <summary>
/// Runs the engine and game benchmarks: <c>dotnet run -c Release --project bench/Mawpole.Benchmarks -- --filter '*'</c>;
/// <c>-- --night-builds [N]</c> builds "GamePlay" N times (3 at first) in one process and prints where each build's time goes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == NightBuildTimes.Flag)
        {
            return NightBuildTimes.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 3);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
