using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.content;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>
/// The night's world: planting the forest's layout, making its heavy data (heights, ground
/// chunks, footstep patches, water) on all cores, one headless frame of the whole "GamePlay"
/// scene once the intro has handed over control (the budget is 1 ms), and building the night
/// again in a process that has built it before, as a restart does (the goal is 0.3 s; the first
/// build of a process, and where each build's time goes, are printed by <see cref="NightBuildTimes"/>).
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    private HeadlessHost m_Host = null!;

    [GlobalSetup(Target = nameof(GamePlayFrame))]
    public void StartTheNight()
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start(SceneNames.GamePlay, [.. GameScenes.All]);
        m_Host.RunSeconds(15f);
    }

    [Benchmark]
    public int Layout() => ForestLayout.Generate().Count;

    [Benchmark]
    public int WorldData() => ForestData.Make().Patches.Count;

    [Benchmark]
    public void GamePlayFrame() => m_Host.RunFrame();

    [GlobalSetup(Target = nameof(GamePlayRebuild))]
    public void BuildTheNightOnce()
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start(SceneNames.GamePlay, [.. GameScenes.All]);
    }

    /// <summary>The old night torn down, the new one built and made active, and its first frame.</summary>
    [Benchmark]
    public void GamePlayRebuild()
    {
        SceneManager.LoadScene(SceneNames.GamePlay);
        m_Host.RunFrame();
    }
}
