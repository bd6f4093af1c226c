using BenchmarkDotNet.Running;

namespace Mawpole.Benchmarks;

/// <summary>Runs the engine and game benchmarks: <c>dotnet run -c Release --project bench/Mawpole.Benchmarks -- --filter '*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
