using Mawpole.Engine.Core;

namespace Mawpole.Game.scenes;

/// <summary>Builds the "MainMenu" scene.</summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public string Name => SceneNames.MainMenu;

    public IEnumerable<float> Build(Scene scene)
    {
        SharedManagers.Place(scene);
        yield return 1f;
    }
}
