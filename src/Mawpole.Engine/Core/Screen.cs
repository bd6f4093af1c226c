namespace Mawpole.Engine.Core;

/// <summary>The window as the game sees it: size in pixels, cursor lock and visibility, fullscreen.</summary>
public static class Screen
{
    public static int width { get => S.Width; set => S.Width = value; }

    public static int height { get => S.Height; set => S.Height = value; }

    /// <summary>True while the mouse is captured for looking.</summary>
    public static bool cursorLocked { get => S.CursorLocked; set => S.CursorLocked = value; }

    public static bool cursorVisible { get => S.CursorVisible; set => S.CursorVisible = value; }

    public static bool fullScreen { get => S.FullScreen; set => S.FullScreen = value; }

    private static State S => EngineWorld.Get<State>();

    private sealed class State
    {
        public int Width = 1280;
        public int Height = 720;
        public bool CursorLocked;
        public bool CursorVisible = true;
        public bool FullScreen;
    }
}
