using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.world;

/// <summary>
/// A table of tests that walk or drop things on the forest's ground: skipped, with the reason,
/// while the "GamePlay" scene is built without the forest world (no terrain, no cabin to break into).
/// </summary>
public sealed class ForestTheoryAttribute : TheoryAttribute
{
    public ForestTheoryAttribute()
    {
        if (typeof(GamePlayScene).Assembly.GetType("Mawpole.Game.scenes.ForestBuilder") is null)
        {
            Skip = "the GamePlay scene has no forest world to stand on yet";
        }
    }
}
