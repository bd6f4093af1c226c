using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mawpole.Game.content.sounds;

namespace Mawpole.Benchmarks;

/// <summary>
/// Making every sound and piece of music of the game from its seed, as at start-up: each launch is
/// a fresh process, so the figure includes compiling the generators (cold start), and the clips are
/// made in parallel as the game does. Beside it, the same work on one thread.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class AudioContentBenchmarks
{
    [Benchmark(Baseline = true, Description = "all clips, one thread")]
    public int OneThread()
    {
        var sounds = GameSounds.Create(SoundLibrary.Seed);
        var frames = 0;
        foreach (var c in sounds.All)
        {
            frames += c.samples;
        }

        return frames;
    }

    [Benchmark(Description = "all clips, in parallel (as the game)")]
    public int Parallel()
    {
        var sounds = GameSounds.Build(SoundLibrary.Seed);
        return sounds.All.Count;
    }
}
