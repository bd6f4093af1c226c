namespace Mawpole.Engine.Animation;

/// <summary>
/// A call at a moment of a clip: the method named <see cref="FunctionName"/> on the components of
/// the animated object. The method may take nothing, or one float, int, string or
/// <see cref="AnimationEvent"/>, which receives the matching parameter below.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName ?? string.Empty;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;

    public override string ToString() => $"{FunctionName} at {Time}s";
}
