namespace Mawpole.Game.scenes;

/// <summary>The three scenes of the game, by the names the flow uses.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Loading = "Loading";
    public const string GamePlay = "GamePlay";
}
