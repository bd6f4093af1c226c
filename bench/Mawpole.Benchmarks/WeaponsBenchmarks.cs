using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Benchmarks;

/// <summary>
/// One headless frame of the player standing on the 1 km terrain with the flashlight, the rifle,
/// or the rifle with its scope up (sway, rifle logic, its animator, stamina, the scope's picture
/// drawn), and the rifle's shot through the view over that terrain.
/// </summary>
[MemoryDiagnoser]
public class WeaponsBenchmarks
{
    private HeadlessHost m_Host = null!;
    private Camera m_Eyes = null!;

    [Params("Flashlight", "Rifle", "Scope")]
    public string Held = "Rifle";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start("Bench", new SceneBuilder("Bench", _ => { }));
        var terrain = new SceneObject("MyTerrain").AddComponent<TerrainCollider>();
        terrain.terrainData = new TerrainData(513, 513, TerrainShape.Size, TerrainShape.Size, TerrainShape.Height);
        var player = PlayerBuilder.Create(WorldSites.PlayerStart, WorldSites.PlayerStartYaw, PlayerClips.None, new Dictionary<string, PhysicMaterial>());
        var items = WeaponsBuilder.Equip(player, WeaponClips.None, ScopeArt.Reticle(720));
        m_Eyes = player.Children[0].GetComponent<Camera>()!;
        m_Host.RunFrames(30);
        if (Held != "Flashlight")
        {
            items.ChangeItem();
            m_Host.RunFrames(2);
        }

        if (Held == "Scope")
        {
            items.sniper.Zoom_In_Out();
        }

        // A slow turn keeps the sway working.
        m_Host.Input.HoldMouseDelta(new Vector2(2f, 0.5f));
        m_Host.RunFrames(30);
    }

    [Benchmark]
    public void Frame() => m_Host.RunFrame();

    [Benchmark(Description = "shot through the view, 200 m over the terrain")]
    public bool Shot() => Physics.Raycast(m_Eyes.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f)), out _, SniperController.Range,
        Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
}
