namespace Mawpole.Engine.Core;

/// <summary>The window as the game sees it: size in pixels, cursor lock and visibility, fullscreen.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;

    public static int height { get; set; } = 720;

    /// <summary>True while the mouse is captured for looking.</summary>
    public static bool cursorLocked { get; set; }

    public static bool cursorVisible { get; set; } = true;

    public static bool fullScreen { get; set; }
}
