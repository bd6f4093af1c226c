using Mawpole.Engine.Core;

namespace Mawpole.Game.scenes;

/// <summary>Builds the "Loading" scene.</summary>
public sealed class LoadingScene : ISceneBuilder
{
    public string Name => SceneNames.Loading;

    public IEnumerable<float> Build(Scene scene)
    {
        SharedManagers.Place(scene);
        yield return 1f;
    }
}
