namespace Mawpole.Engine.Animation;

/// <summary>
/// The shared description of a state machine: parameters, states with their clips and the
/// transitions between them. One graph serves any number of animators; each animator keeps
/// its own parameter values and playing state.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorParameter> m_Parameters = [];
    private readonly Dictionary<string, AnimatorParameter> m_ByName = [];
    private readonly List<AnimatorState> m_States = [];
    private readonly List<AnimatorTransition> m_AnyState = [];

    public AnimatorGraph(string name = "Graph")
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<AnimatorParameter> Parameters => m_Parameters;

    public IReadOnlyList<AnimatorState> States => m_States;

    /// <summary>Transitions tried from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => m_AnyState;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    internal int Version { get; private set; }

    internal void Touch() => Version++;

    public AnimatorParameter AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (m_ByName.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var p = new AnimatorParameter(name, kind, kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger ? (defaultValue != 0f ? 1f : 0f) : defaultValue, m_Parameters.Count);
        m_Parameters.Add(p);
        m_ByName[name] = p;
        Touch();
        return p;
    }

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger);

    public AnimatorParameter AddBool(string name, bool defaultValue = false) =>
        AddParameter(name, AnimatorParameterKind.Bool, defaultValue ? 1f : 0f);

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(name, AnimatorParameterKind.Float, defaultValue);

    public AnimatorParameter AddInt(string name, int defaultValue = 0) =>
        AddParameter(name, AnimatorParameterKind.Int, defaultValue);

    public AnimatorParameter? FindParameter(string name) =>
        name is not null && m_ByName.TryGetValue(name, out var p) ? p : null;

    public AnimatorState AddState(string name, MotionClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"The graph \"{Name}\" already has a state \"{name}\"", nameof(name));
        }

        var s = new AnimatorState(this, name, clip, m_States.Count) { Speed = speed };
        m_States.Add(s);
        DefaultState ??= s;
        Touch();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in m_States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>A transition that may be taken from every state.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(destination);
        m_AnyState.Add(t);
        Touch();
        return t;
    }

    /// <summary>
    /// The common shape of a creature's graph: one state per trigger of the same name, each
    /// reached from any state by its trigger with a cross-fade of <paramref name="fade"/> seconds.
    /// </summary>
    public static AnimatorGraph TriggerStates(string name, float fade, params (string State, MotionClip? Clip)[] states)
    {
        var c = new AnimatorGraph(name);
        foreach (var (stateName, clip) in states)
        {
            c.AddTrigger(stateName);
            var s = c.AddState(stateName, clip);
            c.AddAnyStateTransition(s).WhenTrigger(stateName).Over(fade);
        }

        return c;
    }

    public override string ToString() => Name;
}
