namespace Mawpole.Engine.Core;

/// <summary>Application services the game asks for: quit, frame-rate target, the run's mode.</summary>
public static class Application
{
    public static bool IsQuitRequested { get; private set; }

    /// <summary>Frames per second the host aims for; -1 leaves it to vsync.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True when no window exists (tests, soaks, --headless).</summary>
    public static bool IsHeadless { get; set; } = true;

    public static void Quit()
    {
        IsQuitRequested = true;
        Log.Info("Application quit requested");
    }

    internal static void Reset()
    {
        IsQuitRequested = false;
        targetFrameRate = -1;
    }
}
