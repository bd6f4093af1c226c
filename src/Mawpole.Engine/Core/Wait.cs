namespace Mawpole.Engine.Core;

/// <summary>A custom wait: the routine resumes on the first frame this reports done.</summary>
public interface IWait
{
    bool IsDone { get; }
}

/// <summary>What a timed routine can yield. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Scaled seconds: stands still while the game is paused.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Real seconds: runs on during a pause.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>After everything of this frame was built and drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>After the next physics step.</summary>
    public static readonly WaitFixedStep FixedStep = new();

    public static WaitCondition Until(Func<bool> condition) => new(condition, expected: true);

    public static WaitCondition While(Func<bool> condition) => new(condition, expected: false);
}

public sealed class WaitSeconds(float seconds, bool realTime)
{
    public float Duration { get; } = float.IsFinite(seconds) ? seconds : 0f;

    public bool RealTime { get; } = realTime;
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}

public sealed class WaitFixedStep
{
    internal WaitFixedStep()
    {
    }
}

/// <summary>Waits until the condition returns <c>expected</c>; checked at once, then each frame.</summary>
public sealed class WaitCondition(Func<bool> condition, bool expected)
{
    internal bool Satisfied() => condition() == expected;
}
