namespace Mawpole.Engine.Maths;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on each side.
/// An infinite tangent makes the segment on that side a step (it holds the left key's value).
/// </summary>
public struct CurveKey
{
    public float Time;
    public float Value;

    /// <summary>Slope (value per second) arriving at the key.</summary>
    public float InTangent;

    /// <summary>Slope (value per second) leaving the key.</summary>
    public float OutTangent;

    public CurveKey(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public CurveKey(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
