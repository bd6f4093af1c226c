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
    public static float deltaTime
    {
        get => inFixedTimeStep ? fixedDeltaTime : s_DeltaTime;
        internal set => s_DeltaTime = value;
    }

    private static float s_DeltaTime;

    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    public static float timeScale
    {
        get => s_TimeScale;
        set => s_TimeScale = float.IsFinite(value) && value >= 0f ? value : s_TimeScale;
    }

    private static float s_TimeScale = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float time { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public static float unscaledTime { get; internal set; }

    public static float realtimeSinceStartup => unscaledTime;

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public static float fixedTime { get; internal set; }

    public static int frameCount { get; internal set; }

    /// <summary>True while the engine runs physics steps, so deltaTime reads the step length.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        s_DeltaTime = 0f;
        unscaledDeltaTime = 0f;
        fixedDeltaTime = 0.02f;
        s_TimeScale = 1f;
        time = 0f;
        unscaledTime = 0f;
        fixedTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
