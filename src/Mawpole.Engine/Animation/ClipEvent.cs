namespace Mawpole.Engine.Animation;

/// <summary>
/// A call at a moment of a clip: the method named <see cref="Method"/> on the components of
/// the animated object. The method may take nothing, or one float, int, string or
/// <see cref="ClipEvent"/>, which receives the matching parameter below.
/// </summary>
public sealed class ClipEvent
{
    public ClipEvent(float time, string method)
    {
        Time = time;
        Method = method ?? string.Empty;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string Method { get; }

    public float FloatValue { get; init; }

    public int IntValue { get; init; }

    public string TextValue { get; init; } = string.Empty;

    public override string ToString() => $"{Method} at {Time}s";
}
