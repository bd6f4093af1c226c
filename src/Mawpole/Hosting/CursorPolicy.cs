using Mawpole.Engine.Core;

namespace Mawpole.Hosting;

/// <summary>
/// When the window takes the mouse for looking: on a click into play (a scene where the player
/// looks around, not paused), and gives it back on Esc or when a menu or panel pauses the game.
/// </summary>
internal static class CursorPolicy
{
    /// <summary>Scenes where the mouse looks around rather than points at menus.</summary>
    public static IReadOnlySet<string> PlayScenes { get; } = new HashSet<string>(StringComparer.Ordinal) { "GamePlay", "Benchmark" };

    /// <summary>
    /// The cursor lock for this frame, given last frame's and what the player did. A click on an
    /// on-screen button (<paramref name="overUi"/>) presses the button and leaves the mouse free.
    /// </summary>
    public static bool Decide(bool locked, string scene, float timeScale, bool clicked, bool escape, bool overUi = false)
    {
        if (escape || timeScale == 0f)
        {
            return false;
        }

        if (!locked && clicked && !overUi && PlayScenes.Contains(scene))
        {
            return true;
        }

        return locked;
    }

    /// <summary>
    /// Whether to take the mouse back without a click: play has just started again (the time
    /// scale is back at 1), the mouse was held for looking when it stopped, and the panel or ad was
    /// closed from the keyboard rather than by a click, so the player goes on looking at once.
    /// </summary>
    public static bool Recapture(bool heldWhenStopped, float lastTimeScale, float timeScale, bool clickedWhileStopped, string scene) =>
        heldWhenStopped && lastTimeScale == 0f && timeScale != 0f && !clickedWhileStopped && PlayScenes.Contains(scene);
}
