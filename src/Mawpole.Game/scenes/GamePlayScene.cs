using System.Diagnostics;
using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Game.core;

namespace Mawpole.Game.scenes;

/// <summary>
/// Builds the "GamePlay" scene: the night forest, the player, the in-game UI, the monster, the
/// escape chain and the story, in that order (each part wires itself to what came before through
/// <see cref="GamePlayContext"/>). Yields progress so the loading bar can follow a background load.
/// </summary>
public sealed class GamePlayScene : ISceneBuilder
{
    public string Name => SceneNames.GamePlay;

    public IEnumerable<float> Build(Scene scene)
    {
        var ctx = new GamePlayContext(scene);
        SharedManagers.Place(scene);
        ctx.Add("EventsManager", scene.Create("EventsManager")).AddComponent<EventsManager>();
        ctx.Add("SubtitlesManager", ui.SubtitlesUi.Place(scene).SceneObject);
        yield return 0.05f;

        // Each part's own work, without the frames a background load waits between steps.
        var clock = Stopwatch.StartNew();
        var spent = new List<string>(Parts.Length);
        var done = 0.05f;
        foreach (var (part, share) in Parts)
        {
            var own = TimeSpan.Zero;
            clock.Restart();
            foreach (var p in part(ctx))
            {
                own += clock.Elapsed;
                yield return done + (Math.Clamp(p, 0f, 1f) * share);
                clock.Restart();
            }

            own += clock.Elapsed;
            spent.Add(string.Create(CultureInfo.InvariantCulture, $"{part.Method.DeclaringType?.Name.Replace("Builder", "", StringComparison.Ordinal)} {own.TotalMilliseconds:0} ms"));
            done += share;
        }

        Log.Info($"\"{Name}\" built: {string.Join(", ", spent)}");
        yield return 1f;
    }

    /// <summary>The parts of the scene in build order, each with its share of the progress bar.</summary>
    private static readonly (Func<GamePlayContext, IEnumerable<float>> Part, float Share)[] Parts =
    [
        (ForestBuilder.Build, 0.75f),
        (PlayerBuilder.Build, 0.02f),
        (WeaponsBuilder.Build, 0.02f),
        (TriggerVolumesBuilder.Build, 0.01f),
        (MapViewBuilder.Build, 0.02f),
        (GameplayUiBuilder.Build, 0.06f), (EndingBuilder.Build, 0.04f),
        (EnemyBuilder.Build, 0.03f),
        (EscapeChainBuilder.Build, 0.02f),
        (StoryBuilder.Build, 0.03f),
    ];
}
