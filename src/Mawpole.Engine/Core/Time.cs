namespace Mawpole.Engine.Core;

/// <summary>
/// Frame clocks, advanced once per frame by <see cref="GameEngine"/>. Scaled time stops at a time
/// scale of 0 (pause); unscaled time always runs.
/// </summary>
public static class Time
{
    /// <summary>A longer frame than this is cut short so a stall never tunnels anything through walls.</summary>
    public const float MaximumDeltaTime = 0.1f;

    /// <summary>Scaled frame time; inside a physics step it reads the step length.</summary>
    public static float deltaTime => S.DeltaTime;

    public static float unscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Length of one physics step.</summary>
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float time => S.Time;

    /// <summary>Real seconds since the engine started.</summary>
    public static float unscaledTime => S.UnscaledTime;

    public static float realtimeSinceStartup => unscaledTime;

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public static float fixedTime => S.FixedTime;

    public static int frameCount => S.FrameCount;

    /// <summary>True while the engine runs physics steps, so deltaTime reads the step length.</summary>
    public static bool inFixedTimeStep => S.InFixedTimeStep;

    private static Clocks S => EngineWorld.Get<Clocks>();
}
