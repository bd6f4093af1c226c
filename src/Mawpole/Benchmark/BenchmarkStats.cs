namespace Mawpole.Benchmark;

/// <summary>The figures both benchmarks print: percentiles of the frame times and a goal's verdict.</summary>
internal static class BenchmarkStats
{
    /// <summary>The value at share <paramref name="p"/> (0..1) of <paramref name="sorted"/>, between neighbours.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        var pos = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (pos - lo));
    }

    public static string Verdict(bool ok) => ok ? "met" : "missed";
}
