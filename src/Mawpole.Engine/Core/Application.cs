namespace Mawpole.Engine.Core;

/// <summary>Application services the game asks for: quit, frame-rate target, the run's mode.</summary>
public static class Application
{
    public static bool IsQuitRequested { get => S.QuitRequested; private set => S.QuitRequested = value; }

    /// <summary>Frames per second the host aims for; -1 leaves it to vsync.</summary>
    public static int targetFrameRate { get => EngineWorld.Current.Host.TargetFrameRate; set => EngineWorld.Current.Host.TargetFrameRate = value; }

    /// <summary>True when no window exists (tests, soaks, --headless).</summary>
    public static bool IsHeadless { get => S.Headless; set => S.Headless = value; }

    public static void Quit()
    {
        IsQuitRequested = true;
        Log.Info("Application quit requested");
    }

    private static State S => EngineWorld.Get<State>();

    private sealed class State
    {
        public bool QuitRequested;
        public bool Headless = true;
    }
}
