using Mawpole.Engine.Maths;
namespace Mawpole.Engine.Animation;

/// <summary>The playing state of one clip in a legacy <see cref="Animation"/>.</summary>
public sealed class ClipState
{
    internal ClipState(Animation owner, string name, MotionClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
    }

    internal Animation Owner { get; }

    public string Name { get; }

    public MotionClip Clip { get; }

    internal double PlayTime { get; set; }

    /// <summary>Seconds played (unwrapped for loops).</summary>
    public float Time
    {
        get => (float)PlayTime;
        set => PlayTime = float.IsFinite(value) ? value : 0f;
    }

    public float NormalizedTime
    {
        get => Length > 0f ? (float)(PlayTime / Length) : 1f;
        set => PlayTime = (float.IsFinite(value) ? value : 0f) * Length;
    }

    public float Length => Clip.Length;

    /// <summary>Playback rate of this clip; below zero counts as zero.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Overrides the component's and the clip's wrap mode when not <see cref="WrapMode.Inherit"/>.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Inherit;

    /// <summary>The clip is playing.</summary>
    public bool Enabled { get; internal set; }

    internal WrapMode EffectiveWrap =>
        WrapMode != WrapMode.Inherit ? WrapMode
        : Owner.WrapMode != WrapMode.Inherit ? Owner.WrapMode
        : Clip.WrapMode;
}
