/*
 * Holds the time values of a frame; InFixedTimeStep decides which step length DeltaTime reports.
 */
namespace Mawpole.Engine.Core;

/// <summary>One engine's frame clocks, read through <see cref="Time"/> and advanced by the engine.</summary>
internal sealed class Clocks
{
    private float m_DeltaTime;
    private float m_TimeScale = 1f;

    public float DeltaTime
    {
        // A value set during a fixed step is stored but shows only once the step is over.
        get => InFixedTimeStep ? FixedDeltaTime : m_DeltaTime;
        set => m_DeltaTime = value;
    }

    public float UnscaledDeltaTime;

    public float FixedDeltaTime = 0.02f;

    public float TimeScale
    {
        get => m_TimeScale;
        // Negative, NaN or infinite values leave the old scale in place; zero is accepted.
        set => m_TimeScale = float.IsFinite(value) && value >= 0f ? value : m_TimeScale;
    }

    public float Time;

    public float UnscaledTime;

    public float FixedTime;

    public int FrameCount;

    public bool InFixedTimeStep;
}
