using Mawpole.Engine.Maths;
namespace Mawpole.Engine.Animation;

/// <summary>A named state of a graph: the clip it plays, at what speed, and where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> m_Transitions = [];

    internal AnimatorState(AnimatorGraph graph, string name, MotionClip? clip, int index)
    {
        Graph = graph;
        Name = name;
        Clip = clip;
        Index = index;
    }

    public AnimatorGraph Graph { get; }

    public string Name { get; }

    public MotionClip? Clip { get; set; }

    /// <summary>Playback rate of this state, multiplied by the animator's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Overrides the clip's wrap mode when not <see cref="WrapMode.Inherit"/>.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Inherit;

    public IReadOnlyList<AnimatorTransition> Transitions => m_Transitions;

    internal int Index { get; }

    /// <summary>Seconds of one play through.</summary>
    public float Length => Clip?.Length ?? 0f;

    internal WrapMode EffectiveWrap => WrapMode != WrapMode.Inherit ? WrapMode : Clip?.WrapMode ?? WrapMode.Clamp;

    public bool IsLooping => EffectiveWrap is WrapMode.Loop or WrapMode.PingPong;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(destination);
        m_Transitions.Add(t);
        Graph.Touch();
        return t;
    }

    public override string ToString() => Name;
}
