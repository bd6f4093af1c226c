/*
 * Turns a list of time spans into the active flag of one scene object. On the player's OnPlay it
 * remembers the flag the object had, Evaluate then sets the flag from the spans as time moves, and
 * OnStop applies AtEnd. Both setters leave a destroyed target alone.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Effects;

/// <summary>Keeps an object active during its spans [start, end) and inactive outside them while the timeline plays.</summary>
public sealed class TimelineActivationTrack : TimelineTrack
{
    private readonly List<(float Start, float End)> m_Spans = [];
    private bool m_WasActive;

    internal TimelineActivationTrack(SceneObject target)
        : base("Activation " + target.Name)
    {
        Target = target;
    }

    public SceneObject Target { get; }

    public TimelineActivationEnd AtEnd { get; set; } = TimelineActivationEnd.Keep;

    public IReadOnlyList<(float Start, float End)> Spans => m_Spans;

    public override float End => m_Spans.Count == 0 ? 0f : m_Spans.Max(s => s.End);

    /// <summary>Active from <paramref name="start"/> until <paramref name="end"/>.</summary>
    public TimelineActivationTrack Active(float start, float end)
    {
        // An end before the start is raised to it, giving an empty span: Active(5, 3) stores (5,
        // 5), which matches no time.
        m_Spans.Add((start, MathF.Max(start, end)));
        return this;
    }

    public bool IsActiveAt(float time)
    {
        foreach (var (start, end) in m_Spans)
        {
            // The end is exclusive, so with [1, 2) and [2, 3) time 2 falls in the second span and
            // the object stays active across the joint.
            if (time >= start && time < end)
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnPlay() => m_WasActive = Target.ActiveSelf;

    protected internal override void Evaluate(float time)
    {
        if (!Target.IsAlive)
        {
            return;
        }

        var active = IsActiveAt(time);
        // SetActive is called only on a change, not again on each step within a span.
        if (Target.ActiveSelf != active)
        {
            Target.SetActive(active);
        }
    }

    protected internal override void OnStop()
    {
        if (!Target.IsAlive)
        {
            return;
        }

        // Keep has no case, so the flag stays as the last Evaluate set it.
        switch (AtEnd)
        {
            case TimelineActivationEnd.Active:
                Target.SetActive(true);
                break;
            case TimelineActivationEnd.Inactive:
                Target.SetActive(false);
                break;
            case TimelineActivationEnd.Restore:
                Target.SetActive(m_WasActive);
                break;
        }
    }
}
