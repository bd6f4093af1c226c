using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;

namespace Mawpole.Benchmarks;

/// <summary>
/// One headless frame of the forest with the Mawpole in it: not out (the floor of the frame),
/// walking its trail waypoints with their idle pauses and path searches, or chasing a player who
/// keeps 25 m ahead of it (a new path every frame). The monster's own cost is the difference to
/// the frame without it: its state routine, its agent, its eyes and its 19-joint animation.
/// "flee try" is not a frame: it is one try of the search for a point to flee to (a random point
/// up to 300 m off and a whole path to it), the dearest thing the monster does in one frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    [Params("none", "patrol", "chase", "flee try")]
    public string Mawpole = "none";

    private HeadlessHost m_Host = null!;
    private TerrainCollider m_Terrain = null!;
    private Enemy m_Enemy = null!;
    private SceneObject m_Player = null!;
    private float m_Angle;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = PhysicsForest.Start(out m_Terrain, out var trees);
        m_Host.FrameTime = 1f / 60f;
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(m_Terrain, trees, new NavMeshBuildSettings { agentRadius = 0.5f, agentHeight = 2f, cellSize = 0.5f, minSurfaceHeight = WorldSites.WaterLevel }));

        m_Player = new SceneObject("Player") { Tag = "Player" };
        var cc = m_Player.AddComponent<CharacterController>();
        cc.height = PlayerBuilder.Height;
        cc.radius = PlayerBuilder.Radius;
        Place(m_Player, WorldSites.Shed + new Vector2(0f, -150f));

        var waypoints = EnemyBuilder.CreateWaypoints(EnemyBuilder.TrailWaypoints());
        m_Enemy = EnemyBuilder.CreateMawpole(TerrainShape.At(EnemyBuilder.Lair), -120f, m_Player, EnemyBuilder.MawpoleClips.None, waypoints);
        var director = new SceneObject("EnemyManager").AddComponent<EnemyManager>();
        director.mawpole = m_Enemy;
        m_Host.RunFrame();
        if (Mawpole is "patrol" or "chase" or "flee try")
        {
            director.TryToSpawnMawpole(false);
        }

        // Into its stride (and, for the chase, past the first path searches).
        m_Host.RunSeconds(5f);
        if (Mawpole == "chase")
        {
            KeepAhead();
            m_Enemy.ChaseAfterPlayer();
            for (var i = 0; i < 300; i++)
            {
                KeepAhead();
                m_Host.RunFrame();
            }

            if (m_Enemy.currentState != Enemy.Chasing)
            {
                throw new InvalidOperationException($"The chase became {m_Enemy.currentState}");
            }
        }

        var speed = m_Enemy.agent is { } a ? a.velocity.Length() : 0f;
        Console.WriteLine($"// Mawpole {Mawpole}: state {m_Enemy.currentState ?? "not out"}, at {m_Enemy.Transform.Position}, moving at {speed:0.0} m/s");
    }

    /// <summary>The player backs off round the monster, 25 m from it, so the chase never closes.</summary>
    private void KeepAhead()
    {
        m_Angle += 0.4f * MathX.Deg2Rad;
        var m = m_Enemy.Transform.Position;
        Place(m_Player, new Vector2(m.X, m.Z) + (new Vector2(MathF.Sin(m_Angle), MathF.Cos(m_Angle)) * 25f));
    }

    private void Place(SceneObject o, Vector2 at) =>
        o.Transform.Position = new Vector3(at.X, m_Terrain.SampleHeight(at.X, at.Y) + 1f, at.Y);

    [Benchmark]
    public bool Frame()
    {
        if (Mawpole == "flee try")
        {
            return NavMeshUtils.GetRandomPoint(m_Enemy.Transform.Position, out var point, m_Enemy.fleeRadius, true)
                && NavMeshUtils.PathIsReachable(m_Enemy.agent, point);
        }

        if (Mawpole == "chase")
        {
            KeepAhead();
        }

        m_Host.RunFrame();
        return true;
    }
}
