using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.player;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>
/// One headless frame of the player walking (look, move on the 1 km terrain, step cycle, head
/// bob, footsteps by ground) beside the same frame with the player standing without control.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private HeadlessHost m_Host = null!;

    /// <summary>false: the player stands without control (the floor of the frame); true: walks.</summary>
    [Params(false, true)]
    public bool Walking;

    private FirstPersonController m_Player = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start("Bench", new SceneBuilder("Bench", _ => { }));
        var dirt = new PhysicMaterial("Dirt");
        var terrain = new SceneObject("MyTerrain").AddComponent<TerrainCollider>();
        terrain.terrainData = new TerrainData(513, 513, TerrainShape.Size, TerrainShape.Size, TerrainShape.Height);
        terrain.sharedMaterial = dirt;

        var steps = Enumerable.Range(0, 4).Select(i => new AudioClip($"step{i}", new float[4410])).ToArray();
        var clips = new PlayerClips(new Dictionary<string, AudioClip[]> { ["Dirt"] = steps }, null, null, null);
        var player = PlayerBuilder.Create(WorldSites.PlayerStart, WorldSites.PlayerStartYaw, clips, new Dictionary<string, PhysicMaterial> { ["Dirt"] = dirt });
        m_Player = player.GetComponent<FirstPersonController>()!;

        // Walks a wide circle so it never leaves the map however long the run.
        m_Host.Input.Hold("Vertical", 1f);
        m_Host.Input.HoldMouseDelta(new Vector2(0.3f, 0f));
        m_Host.RunFrames(120);
        m_Player.SetControlState(Walking, Walking);
        m_Host.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => m_Host.RunFrame();
}
