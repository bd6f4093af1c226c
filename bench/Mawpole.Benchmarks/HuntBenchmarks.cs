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
/// The monster's frame on the hunted night against the story's, as in <see cref="EnemyBenchmarks"/>:
/// the real forest after the intro, the screens and every renderer but the monster's off, the
/// monster out on its patrol. "story" and "hunted" are the same patrol (on the hunted night the
/// pacing watches it each frame, its ears open); "hunted noisy" adds a running footstep of the
/// player's every frame from 25 m behind it (far more often than a player can run), so the monster
/// hears each one and follows the noise as it moves round it. The cost of the ears and the pacing is
/// the difference to "story".
/// </summary>
[MemoryDiagnoser]
public class HuntBenchmarks
{
    [Params("story", "hunted", "hunted noisy")]
    public string Night = "story";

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

        if (UIManager.Instance is { } ui && ui.ControlsPanel.ActiveSelf)
        {
            ui.CloseControls();
        }

        Game.core.GamePlayHandler.Instance?.StopAllRoutines();
        GameSettings.SetDifficulty(Night == "story" ? Difficulty.Story : Difficulty.Hunted);
        m_Player = SceneObject.FindWithTag("Player")!;
        var director = EnemyManager.Instance!;
        m_Enemy = director.mawpole;
        foreach (var r in SceneObject.FindObjectsOfType<MeshRenderer>(true))
        {
            if (!Under(r.SceneObject, m_Enemy.SceneObject))
            {
                r.Enabled = false;
            }
        }

        foreach (var c in SceneObject.FindObjectsOfType<Canvas>(true))
        {
            c.SceneObject.SetActive(false);
        }

        // Its eyes are shut so that the noisy night stays a matter of ears (a sighting would end it in a chase).
        m_Enemy.GetComponent<LineOfSight>()!.Enabled = false;
        director.TryToSpawnMawpole(false);
        m_Host.RunSeconds(5f);
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        var pacing = PacingDirector.Instance;
        Console.WriteLine($"// {Night}: state {m_Enemy.currentState}, investigating {m_Enemy.IsInvestigating}, menace {pacing?.menace:0.00} {pacing?.phase}");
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

    /// <summary>The player goes round the monster 25 m off, running (a step every frame).</summary>
    private void Step()
    {
        m_Angle += 0.4f * MathX.Deg2Rad;
        var m = m_Enemy.Transform.Position;
        var at = new Vector2(m.X, m.Z) + (new Vector2(MathF.Sin(m_Angle), MathF.Cos(m_Angle)) * 25f);
        m_Player.Transform.Position = TerrainShape.At(at) + new Vector3(0f, 1f, 0f);
        Physics.SyncTransforms();
        Noises.Make(m_Player.Transform.Position, Noises.RunningStep);
    }

    [Benchmark]
    public bool Frame()
    {
        if (Night == "hunted noisy")
        {
            Step();
        }

        m_Host.RunFrame();
        return true;
    }
}
