namespace Mawpole.Engine.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>: taken when all conditions
/// hold and, with an exit time, once the source state has played that far. Triggers among the
/// conditions are reset when the transition is taken. Built fluently:
/// <c>idle.AddTransition(walk).WhenTrigger("isWalking").Over(0.25f)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> m_Conditions = [];

    internal AnimatorTransition(AnimatorState destination)
    {
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => m_Conditions;

    /// <summary>Seconds of cross-fade (in animator time, so <see cref="Animator.Speed"/> shortens it).</summary>
    public float FadeSeconds { get; set; } = 0.25f;

    /// <summary>When set, the transition waits until the source's normalized time reaches <see cref="LeaveAt"/>.</summary>
    public bool WaitsForTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one play through) from which the transition may go.</summary>
    public float LeaveAt { get; set; } = 1f;

    /// <summary>Normalized time at which the destination starts.</summary>
    public float EnterAt { get; set; }

    /// <summary>
    /// For transitions from any state: whether the destination, already playing, starts over.
    /// When false a matching trigger is still used up, so it cannot fire later in another state.
    /// </summary>
    public bool Restarts { get; set; }

    public AnimatorTransition When(string parameter, AnimatorTest test, float value = 0f)
    {
        m_Conditions.Add(new AnimatorCondition(parameter, test, value));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorTest.IsSet);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? AnimatorTest.IsSet : AnimatorTest.IsClear);

    /// <summary>Waits for the source's normalized time <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition After(float normalizedTime)
    {
        WaitsForTime = true;
        LeaveAt = normalizedTime;
        return this;
    }

    /// <summary>Cross-fades over <paramref name="seconds"/>.</summary>
    public AnimatorTransition Over(float seconds)
    {
        FadeSeconds = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition StartingAt(float normalizedTime)
    {
        EnterAt = normalizedTime;
        return this;
    }

    public AnimatorTransition Restarting(bool restarts = true)
    {
        Restarts = restarts;
        return this;
    }

    public override string ToString() => "-> " + Destination.Name;
}
