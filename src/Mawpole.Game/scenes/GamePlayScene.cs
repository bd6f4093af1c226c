using Mawpole.Engine.Core;

namespace Mawpole.Game.scenes;

/// <summary>Builds the "GamePlay" scene.</summary>
public sealed class GamePlayScene : ISceneBuilder
{
    public string Name => SceneNames.GamePlay;

    public IEnumerable<float> Build(Scene scene)
    {
        scene.Create("EventsManager").AddComponent<core.EventsManager>();
        yield return 1f;
    }
}
