namespace Mawpole.Engine.Core;

/// <summary>The window as the game sees it (the running engine's host): size in pixels, cursor lock and visibility, fullscreen.</summary>
public static class Screen
{
    public static int width { get => H.Width; set => H.Width = value; }

    public static int height { get => H.Height; set => H.Height = value; }

    /// <summary>True while the mouse is captured for looking.</summary>
    public static bool cursorLocked { get => H.CursorLocked; set => H.CursorLocked = value; }

    public static bool cursorVisible { get => H.CursorVisible; set => H.CursorVisible = value; }

    public static bool fullScreen { get => H.FullScreen; set => H.FullScreen = value; }

    private static IGameHost H => EngineWorld.Current.Host;
}
