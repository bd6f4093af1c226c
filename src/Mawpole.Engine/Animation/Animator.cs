using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on the transforms under its object: one current state,
/// cross-faded from the previous one when a transition has a duration, moved on by triggers,
/// bools, floats and exit times, at <see cref="Speed"/>. Clip events call methods of the
/// object's components by name, each crossing once. Stepped by <see cref="AnimationSystem"/>
/// after the frame's updates and routines; an animator on an inactive object is not stepped.
/// </summary>
/// <remarks>
/// While a cross-fade runs, the state being entered is the current state and the one being left
/// is the previous state; only the current state's events fire. A transition taken during a fade
/// starts from the pose the fade had reached.
/// </remarks>
public sealed class Animator : Component, IActiveListMember, IClipEventOwner
{
    private AnimatorGraph? m_Graph;
    private int m_BoundVersion = -1;
    private float[] m_Values = [];
    private PoseMixer? m_Mixer;
    private PoseMixer.ClipMap?[] m_Maps = [];
    private readonly PoseMixer.Snapshot m_Snapshot = new();
    private HashSet<string>? m_Warned;

    private AnimatorState? m_Current;
    private double m_Time;
    private bool m_IncludeStart;
    private AnimatorState? m_Previous;
    private double m_PreviousTime;
    private bool m_FromSnapshot;
    private float m_FadeDuration;
    private float m_FadeElapsed;
    private int m_Generation;

    int IActiveListMember.ActiveSlot { get; set; } = -1;

    public AnimatorGraph? Graph
    {
        get => m_Graph;
        set
        {
            if (m_Graph == value)
            {
                return;
            }

            m_Graph = value;
            m_BoundVersion = -1;
            m_Values = [];
            m_Maps = [];
            ResetPlayback();
        }
    }

    /// <summary>Playback rate of the whole animator (the monster's attack plays at its attack speed). Below zero counts as zero.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Same as <see cref="Speed"/>.</summary>
    public float speed
    {
        get => Speed;
        set => Speed = value;
    }

    /// <summary>Plays in real time, through pauses (menus, the level-failed screen); off: game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Clip events call their receivers (on by default).</summary>
    public bool FireEvents { get; set; } = true;

    /// <summary>When false (the default), deactivation forgets the playing state and the next activation enters the default state. Parameters are always kept.</summary>
    public bool RememberStateWhenInactive { get; set; }

    /// <summary>A cross-fade is under way.</summary>
    public bool IsInTransition => m_FadeDuration > 0f && (m_Previous is not null || m_FromSnapshot);

    /// <summary>Weight of the current state in the pose: 0 at the start of a cross-fade, 1 at its end and outside fades.</summary>
    public float CurrentWeight => IsInTransition ? MathX.Clamp01(m_FadeElapsed / m_FadeDuration) : 1f;

    /// <summary>Name of the current state ("" before a graph plays).</summary>
    public string CurrentStateName
    {
        get
        {
            EnsureStarted();
            return m_Current?.Name ?? string.Empty;
        }
    }

    /// <summary>Number of transforms bound so far.</summary>
    public int BoundTransformCount => m_Mixer?.SlotCount ?? 0;

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterKind.Float, value);

    public void SetInt(string name, int value) => Set(name, AnimatorParameterKind.Int, value);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Get(name) != 0f;

    public float GetFloat(string name) => Get(name);

    public int GetInt(string name) => (int)Get(name);

    public bool HasParameter(string name) => m_Graph?.FindParameter(name) is not null;

    private void Set(string name, AnimatorParameterKind kind, float value)
    {
        var p = Lookup(name);
        if (p is null)
        {
            return;
        }

        if (p.Kind != kind)
        {
            WarnOnce($"Animator on \"{Name}\": parameter \"{name}\" is a {p.Kind}, not a {kind}");
            return;
        }

        m_Values[p.Index] = value;
    }

    private float Get(string name)
    {
        var p = Lookup(name);
        return p is null ? 0f : m_Values[p.Index];
    }

    private AnimatorParameter? Lookup(string name)
    {
        if (m_Graph is null)
        {
            WarnOnce($"Animator on \"{Name}\" has no graph");
            return null;
        }

        EnsureBound();
        var p = m_Graph.FindParameter(name);
        if (p is null)
        {
            WarnOnce($"Animator on \"{Name}\": no parameter \"{name}\"");
        }

        return p;
    }

    // ---- playing ----

    /// <summary>Jumps to a state at once, without a fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Enter(stateName, normalizedTime, 0f);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f) =>
        Enter(stateName, normalizedTime, MathF.Max(0f, seconds));

    private void Enter(string stateName, float normalizedTime, float fade)
    {
        if (m_Graph is null)
        {
            WarnOnce($"Animator on \"{Name}\" has no graph");
            return;
        }

        EnsureBound();
        var s = m_Graph.FindState(stateName);
        if (s is null)
        {
            WarnOnce($"Animator on \"{Name}\": no state \"{stateName}\"");
            return;
        }

        StartState(s, normalizedTime, fade);
    }

    public AnimatorPlayback GetCurrent()
    {
        EnsureStarted();
        return m_Current is null ? AnimatorPlayback.None : Info(m_Current, m_Time);
    }

    /// <summary>The state being faded out, or <see cref="AnimatorPlayback.None"/>.</summary>
    public AnimatorPlayback GetPrevious() =>
        IsInTransition && m_Previous is not null ? Info(m_Previous, m_PreviousTime) : AnimatorPlayback.None;

    private AnimatorPlayback Info(AnimatorState s, double time) =>
        new(s.Name, Normalized(s, time), s.Length, StateSpeed(s) * MathF.Max(0f, Speed), s.IsLooping);

    /// <summary>Forgets bound transforms and their rest poses; they are found again at the next step.</summary>
    public void RebindTransforms()
    {
        m_Mixer?.Clear();
        m_Maps = new PoseMixer.ClipMap?[m_Maps.Length];
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now: transitions, time, events, pose.</summary>
    public void Step(float deltaTime)
    {
        if (m_Graph is null || !EnsureStarted())
        {
            return;
        }

        var step = float.IsFinite(deltaTime) && float.IsFinite(Speed) ? MathF.Max(0f, deltaTime) * MathF.Max(0f, Speed) : 0f;
        CheckTransitions();

        var current = m_Current!;
        var from = m_Time;
        m_Time += step * StateSpeed(current);
        if (m_Previous is not null)
        {
            m_PreviousTime += step * StateSpeed(m_Previous);
        }

        if (m_FadeDuration > 0f)
        {
            m_FadeElapsed += step;
            if (m_FadeElapsed >= m_FadeDuration)
            {
                EndFade();
            }
        }

        var includeStart = m_IncludeStart;
        m_IncludeStart = false;
        if (FireEvents && current.Clip is { Events.Count: > 0 } clip)
        {
            var live = CanFireEvents;
            ClipEvents.Fire(clip, current.EffectiveWrap, from, m_Time, includeStart, this);
            if (live && !CanFireEvents)
            {
                return; // a receiver switched the animator off
            }
        }

        Evaluate();
    }

    internal void Tick(float scaledDt, float unscaledDt) =>
        Step(UseUnscaledTime ? unscaledDt : scaledDt);

    private void CheckTransitions()
    {
        var c = m_Graph!;
        var any = c.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!Holds(t))
            {
                continue;
            }

            if (t.Destination == m_Current && !t.Restarts)
            {
                // Already there: the trigger is spent so that it cannot fire later from another state.
                ConsumeTriggers(t);
                continue;
            }

            ConsumeTriggers(t);
            StartState(t.Destination, t.EnterAt, t.FadeSeconds);
            return;
        }

        var own = m_Current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t))
            {
                ConsumeTriggers(t);
                StartState(t.Destination, t.EnterAt, t.FadeSeconds);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (conditions.Count == 0 && !t.WaitsForTime)
        {
            return false;
        }

        if (t.WaitsForTime && Normalized(m_Current!, m_Time) < t.LeaveAt)
        {
            return false;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            var cond = conditions[i];
            var p = m_Graph!.FindParameter(cond.Parameter);
            if (p is null)
            {
                WarnOnce($"Animator on \"{Name}\": transition to \"{t.Destination.Name}\" tests the missing parameter \"{cond.Parameter}\"");
                return false;
            }

            var v = m_Values[p.Index];
            var ok = cond.Test switch
            {
                AnimatorTest.IsSet => v != 0f,
                AnimatorTest.IsClear => v == 0f,
                AnimatorTest.Above => v > cond.Value,
                AnimatorTest.Below => v < cond.Value,
                AnimatorTest.EqualTo => v == cond.Value,
                AnimatorTest.NotEqualTo => v != cond.Value,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var cond in t.Conditions)
        {
            if (m_Graph!.FindParameter(cond.Parameter) is { Kind: AnimatorParameterKind.Trigger } p)
            {
                m_Values[p.Index] = 0f;
            }
        }
    }

    private void StartState(AnimatorState state, float normalizedTime, float fade)
    {
        m_Generation++;
        if (fade > 0f && m_Current is not null)
        {
            if (IsInTransition)
            {
                Mixer.Capture(m_Snapshot);
                m_FromSnapshot = true;
                m_Previous = null;
            }
            else
            {
                m_Previous = m_Current;
                m_PreviousTime = m_Time;
                m_FromSnapshot = false;
            }

            m_FadeDuration = fade;
            m_FadeElapsed = 0f;
        }
        else
        {
            EndFade();
        }

        m_Current = state;
        m_Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * state.Length;
        m_IncludeStart = true;
    }

    private void EndFade()
    {
        m_Previous = null;
        m_FromSnapshot = false;
        m_FadeDuration = 0f;
        m_FadeElapsed = 0f;
    }

    private void ResetPlayback()
    {
        m_Current = null;
        m_Time = 0;
        m_IncludeStart = false;
        EndFade();
        m_Generation++;
    }

    private void Evaluate()
    {
        var mixer = Mixer;
        mixer.Begin();
        var w = CurrentWeight;
        if (IsInTransition)
        {
            if (m_FromSnapshot)
            {
                mixer.Add(m_Snapshot, 1f - w);
            }
            else if (m_Previous is { Clip: { } pc } prev)
            {
                mixer.Add(MapFor(prev), pc.LocalTime(m_PreviousTime, prev.EffectiveWrap), 1f - w);
            }
        }

        if (m_Current is { Clip: { } cc } cur)
        {
            mixer.Add(MapFor(cur), cc.LocalTime(m_Time, cur.EffectiveWrap), w);
        }

        mixer.Apply();
    }

    private PoseMixer Mixer => m_Mixer ??= new PoseMixer(SceneObject);

    private PoseMixer.ClipMap MapFor(AnimatorState s)
    {
        var clip = s.Clip!;
        var map = m_Maps[s.Index];
        if (map is null || map.Clip != clip || map.Version != clip.Version)
        {
            map = Mixer.Map(clip);
            m_Maps[s.Index] = map;
        }

        return map;
    }

    private float StateSpeed(AnimatorState s)
    {
        var v = s.Speed;
        if (s.SpeedParameter is { } p && m_Graph!.FindParameter(p) is { } param)
        {
            v *= m_Values[param.Index];
        }

        return float.IsFinite(v) ? MathF.Max(0f, v) : 0f;
    }

    private static float Normalized(AnimatorState s, double time)
    {
        var length = s.Length;
        return length > 0f ? (float)(time / length) : 1f;
    }

    /// <summary>Sizes the per-animator arrays to the graph; keeps values already set.</summary>
    private void EnsureBound()
    {
        var c = m_Graph;
        if (c is null || m_BoundVersion == c.Version)
        {
            return;
        }

        var ps = c.Parameters;
        if (m_Values.Length != ps.Count)
        {
            var values = new float[ps.Count];
            for (var i = 0; i < ps.Count; i++)
            {
                values[i] = i < m_Values.Length ? m_Values[i] : ps[i].DefaultValue;
            }

            m_Values = values;
        }

        if (m_Maps.Length != c.States.Count)
        {
            Array.Resize(ref m_Maps, c.States.Count);
        }

        m_BoundVersion = c.Version;
    }

    /// <summary>Enters the default state if nothing plays yet; false without a state to play.</summary>
    private bool EnsureStarted()
    {
        if (m_Graph is null)
        {
            return false;
        }

        EnsureBound();
        if (m_Current is null)
        {
            if (m_Graph.DefaultState is not { } d)
            {
                return false;
            }

            StartState(d, 0f, 0f);
        }

        return true;
    }

    private void WarnOnce(string text)
    {
        m_Warned ??= [];
        if (m_Warned.Add(text))
        {
            Log.Warning(text);
        }
    }

    // ---- engine hooks ----

    protected internal override void OnEnable() => GameEngine.Current?.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        GameEngine.Current?.GetSystem<AnimationSystem>().Remove(this);
        if (!RememberStateWhenInactive)
        {
            ResetPlayback();
        }
    }

    // ---- clip event owner ----

    int IClipEventOwner.PlayGeneration => m_Generation;

    bool IClipEventOwner.CanFireEvents => CanFireEvents;

    private bool CanFireEvents => IsActiveAndEnabled;

    SceneObject IClipEventOwner.EventTarget => SceneObject;

    HashSet<string> IClipEventOwner.WarnedEvents => m_Warned ??= [];
}
