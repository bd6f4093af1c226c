using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.enemy;

/// <summary>
/// The real night on one seed, the monster out on its patrol 25 m down the road ahead of the
/// player, who runs after it for 8 s: the story's night with the monster's ears and
/// the pacing in the scene plays exactly as it does with them taken out; the hunted night does not.
/// </summary>
public class DifficultyNightTests
{
    [ForestFact]
    public void On_Story_the_night_plays_bit_for_bit_as_without_ears_and_pacing_and_on_Hunted_it_does_not()
    {
        var without = Trace(Difficulty.Story, strip: true);
        var story = Trace(Difficulty.Story, strip: false);
        Assert.Equal(without, story);

        var hunted = Trace(Difficulty.Hunted, strip: false);
        Assert.NotEqual(without, hunted);
        Assert.Equal("heard 0", story[^2]);
        Assert.NotEqual("heard 0", hunted[^2]); // it went to see what it heard
    }

    /// <summary>
    /// Where the monster and the player are and what it does, twice a second; at the end, how
    /// many noises it went to see and the random source's next draw.
    /// </summary>
    private static List<string> Trace(Difficulty difficulty, bool strip)
    {
        var host = GameplayKit.Start(scene =>
        {
            GamePlayHandlerShowsNoControls();
            GameSettings.SetDifficulty(difficulty);
            if (strip)
            {
                foreach (var c in scene.AllObjects().SelectMany(o => o.GetComponents<Component>()).Where(c => c is Hearing or PacingDirector or SoundWalls).ToList())
                {
                    SceneObject.Destroy(c);
                }
            }
        });
        Assert.True(host.RunUntil(() => UIManager.Instance!.canOpenMenu, GameplayKit.PlayStarts + 1f));

        // Out on the road ahead, walking away from the player.
        var player = SceneObject.FindWithTag("Player")!;
        var monster = EnemyManager.Instance!.mawpole;
        var ahead = WorldSites.Flat(player.Transform.Position) + (WorldSites.Flat(WorldSites.StartForward) * 25f);
        monster.Transform.Position = TerrainShape.At(ahead);
        monster.Transform.Rotation = MathX.Euler(0f, WorldSites.PlayerStartYaw, 0f);
        Physics.SyncTransforms();
        EnemyManager.Instance.TryToSpawnMawpole(false);

        var ears = monster.GetComponent<Hearing>();
        var trace = new List<string>();
        host.Input.HoldButton("Run");
        host.Input.Hold("Vertical", 1f);
        for (var i = 0; i < 16; i++)
        {
            host.RunSeconds(0.5f);
            var m = monster.Transform.Position;
            var p = player.Transform.Position;
            var state = !monster.SceneObject.ActiveInHierarchy ? "gone" : monster.IsInvestigating ? "investigating" : monster.currentState;
            trace.Add(string.Create(CultureInfo.InvariantCulture, $"{m.X:R} {m.Y:R} {m.Z:R} {state} {p.X:R} {p.Y:R} {p.Z:R}"));
        }

        trace.Add($"heard {ears?.followedUp ?? 0}");
        trace.Add(Rand.Value.ToString("R", CultureInfo.InvariantCulture));
        return trace;
    }

    private static void GamePlayHandlerShowsNoControls() => Game.core.GamePlayHandler.Instance!.ShowControls = false;
}
