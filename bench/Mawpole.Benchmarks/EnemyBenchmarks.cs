using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.content;
using Mawpole.Game.content.sounds;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Benchmarks;

/// <summary>
/// One headless frame of the night as it is played (the real forest with its colliders and its
/// navigation grid, the player standing, the physics), after the intro, with the screens and
/// every renderer but the monster's switched off so that the frame holds little beyond the
/// monster: the Mawpole not out (the floor of the frame), walking its trail waypoints with their
/// idle pauses and path searches (also with its own renderers off, "patrol unseen"), or chasing
/// a player who keeps 25 m ahead of it (a new path every frame). The monster's own cost is the
/// difference to the frame without it: its state routine, its agent, its eyes, its 19-joint
/// animation and its sounds. "flee try" is not a frame: it is one try of the search for a point
/// to flee to (a random point up to 300 m off and a whole path to it), the dearest thing the
/// monster does in one frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    [Params("none", "patrol", "patrol unseen", "chase", "flee try")]
    public string Mawpole = "none";

    private HeadlessHost m_Host = null!;
    private Enemy m_Enemy = null!;
    private SceneObject m_Player = null!;
    private float m_Angle;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Platform.Preferences.UseMemory();
        m_Host = new HeadlessHost(seed: 1);
        m_Host.Start(SceneNames.GamePlay, [.. GameScenes.All]);
        SoundLibrary.WarmUp().Wait();
        if (!m_Host.RunUntil(() => UIManager.Instance is { canOpenMenu: true }, 60f))
        {
            throw new InvalidOperationException("The intro never handed over");
        }

        GamePlayHandlerControlsOff();
        m_Player = SceneObject.FindWithTag("Player")!;
        var director = EnemyManager.Instance!;
        m_Enemy = director.mawpole;
        StripAllBut(m_Enemy.SceneObject, keepOwn: Mawpole != "patrol unseen");
        if (Mawpole != "none")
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

    /// <summary>Switches off the screens and every renderer but the monster's (and its own too unless <paramref name="keepOwn"/>).</summary>
    private static void StripAllBut(SceneObject monster, bool keepOwn)
    {
        foreach (var r in SceneObject.FindObjectsOfType<MeshRenderer>(true))
        {
            if (!keepOwn || !Under(r.SceneObject, monster))
            {
                r.Enabled = false;
            }
        }

        foreach (var c in SceneObject.FindObjectsOfType<Canvas>(true))
        {
            c.SceneObject.SetActive(false);
        }
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The controls panel would stop the game 8 s after the intro; the benchmark plays on.</summary>
    private void GamePlayHandlerControlsOff()
    {
        if (UIManager.Instance is { } ui && ui.ControlsPanel.ActiveSelf)
        {
            ui.CloseControls();
        }

        if (Game.core.GamePlayHandler.Instance is { } handler)
        {
            handler.StopAllRoutines();
        }
    }

    /// <summary>The player backs off round the monster, 25 m from it, so the chase never closes.</summary>
    private void KeepAhead()
    {
        m_Angle += 0.4f * MathX.Deg2Rad;
        var m = m_Enemy.Transform.Position;
        var at = new Vector2(m.X, m.Z) + (new Vector2(MathF.Sin(m_Angle), MathF.Cos(m_Angle)) * 25f);
        m_Player.Transform.Position = TerrainShape.At(at) + new Vector3(0f, 1f, 0f);
        Physics.SyncTransforms();
    }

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
