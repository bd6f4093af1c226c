namespace Mawpole.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the game is paused.</summary>
    Normal,

    /// <summary>Real time: keeps playing while paused (menus, the level-failed screen).</summary>
    UnscaledTime,
}
