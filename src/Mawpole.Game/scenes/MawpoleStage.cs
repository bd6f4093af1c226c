using Mawpole.Engine.Core;

namespace Mawpole.Game.scenes;

/// <summary>
/// The night as it is played, set up for a look at the monster once the intro has handed over:
/// "MawpoleOnTrail" has it standing on the trail 15 m ahead of the player in the flashlight's
/// beam; "MawpoleDeathCam" has it catching the player, so the death camera takes over. For
/// screenshots (<c>--scene MawpoleOnTrail --screenshot PATH --at 16</c>).
/// </summary>
public sealed class MawpoleStage(string name, float distance, bool attack) : ISceneBuilder
{
    public static IReadOnlyList<MawpoleStage> All { get; } =
    [
        new("MawpoleOnTrail", 15f, false),
        new("MawpoleDeathCam", 3f, true),
    ];

    public string Name { get; } = name;

    public IEnumerable<float> Build(Scene scene)
    {
        foreach (var p in new GamePlayScene().Build(scene))
        {
            yield return p * 0.99f;
        }

        var director = scene.Create("MawpoleStageDirector").AddComponent<MawpoleStageDirector>();
        director.distance = distance;
        director.attack = attack;
        yield return 1f;
    }
}
