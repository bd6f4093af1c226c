using Mawpole.Engine.Core;

namespace Mawpole.Hosting;

/// <summary>
/// When the window takes the mouse for looking: on a click into play (a scene where the player
/// looks around, not paused), and gives it back on Esc or when a menu or panel pauses the game.
/// </summary>
internal static class CursorPolicy
{
    /// <summary>Scenes where the mouse looks around rather than points at menus.</summary>
    public static HashSet<string> PlayScenes { get; } = new(StringComparer.Ordinal) { "GamePlay", "Benchmark" };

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
}
