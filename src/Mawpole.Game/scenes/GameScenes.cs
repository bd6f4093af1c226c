/*
 * Keeps one instance each of the menu, loading and gameplay scene builders, which RegisterAll
 * hands to SceneManager one by one in that order.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Game.scenes;

/// <summary>Registers the game's scene builders with the engine.</summary>
public static class GameScenes
{
    public static IReadOnlyList<ISceneBuilder> All { get; } =
    [
        new MainMenuScene(),
        new LoadingScene(),
        new GamePlayScene(),
    ];

    public static void RegisterAll()
    {
        foreach (var b in All)
        {
            SceneManager.Register(b);
        }
    }
}
