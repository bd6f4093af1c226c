using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Animation;

/// <summary>
/// Plays one clip at a time by name on the transforms under its object, for simple things that
/// need no state machine: a chest lid, a door's blow, a swinging lamp. A clip that plays once
/// stops at its end and holds its last pose. Clip events call methods of the object's components
/// by name. Stepped by <see cref="AnimationSystem"/> at frame step 8.
/// </summary>
public sealed class Animation : Component, IActiveListMember, IClipEventOwner
{
    private readonly List<ClipState> m_States = [];
    private MotionClip? m_Clip;
    private PoseMixer? m_Mixer;
    private PoseMixer.ClipMap? m_Map;
    private ClipState? m_Playing;
    private bool m_IncludeStart;
    private int m_Generation;
    private HashSet<string>? m_Warned;

    int IActiveListMember.ActiveSlot { get; set; } = -1;

    /// <summary>The default clip, played by <see cref="Play()"/>; setting it also adds it under its name.</summary>
    public MotionClip? Clip
    {
        get => m_Clip;
        set
        {
            m_Clip = value;
            if (value is not null && GetState(value.Name) is null)
            {
                AddClip(value, value.Name);
            }
        }
    }

    /// <summary>Plays the default clip when the object becomes active. Off by default: doors and chests wait to be used.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Wrap mode for every clip of this component unless a state sets its own; <see cref="WrapMode.Inherit"/> uses each clip's.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Inherit;

    /// <summary>Plays in real time, through pauses.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Some clip is playing.</summary>
    public bool IsPlaying => m_Playing is { Enabled: true };

    /// <summary>Same as <see cref="IsPlaying"/>.</summary>
    public bool isPlaying => IsPlaying;

    public int ClipCount => m_States.Count;

    public ClipState? this[string name] => GetState(name);

    public bool IsPlayingClip(string name) => m_Playing is { Enabled: true } p && p.Name == name;

    public MotionClip? GetClip(string name) => GetState(name)?.Clip;

    public void AddClip(MotionClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        m_States.Add(new ClipState(this, name, clip));
    }

    public void RemoveClip(string name)
    {
        var s = GetState(name);
        if (s is null)
        {
            return;
        }

        if (s == m_Playing)
        {
            m_Playing = null;
        }

        m_States.Remove(s);
    }

    /// <summary>Plays the default clip. False when there is none.</summary>
    public bool Play()
    {
        if (m_Clip is null)
        {
            WarnOnce($"Animation on \"{Name}\" has no default clip");
            return false;
        }

        return Play(m_Clip.Name);
    }

    /// <summary>
    /// Plays the clip added under <paramref name="name"/> from its start, stopping any other. A clip
    /// that is still playing goes on undisturbed. False when there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        var s = GetState(name);
        if (s is null)
        {
            WarnOnce($"Animation on \"{Name}\": no clip \"{name}\"");
            return false;
        }

        if (s.Enabled)
        {
            return true;
        }

        foreach (var other in m_States)
        {
            other.Enabled = false;
        }

        s.PlayTime = 0;
        s.Enabled = true;
        m_Playing = s;
        m_IncludeStart = true;
        m_Generation++;
        return true;
    }

    /// <summary>Stops every clip; the pose stays where it is and times go back to the start.</summary>
    public void Stop()
    {
        foreach (var s in m_States)
        {
            s.Enabled = false;
            s.PlayTime = 0;
        }

        m_Generation++;
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s)
        {
            s.Enabled = false;
            s.PlayTime = 0;
            if (s == m_Playing)
            {
                m_Generation++;
            }
        }
    }

    public void Rewind()
    {
        foreach (var s in m_States)
        {
            s.PlayTime = 0;
        }
    }

    /// <summary>Writes the pose of the current clip at its current time now, without advancing or firing events.</summary>
    public void Sample()
    {
        if (m_Playing is { } s)
        {
            Pose(s);
        }
    }

    /// <summary>Advances the playing clip by <paramref name="deltaTime"/> seconds now.</summary>
    public void Step(float deltaTime)
    {
        if (m_Playing is not { Enabled: true } s)
        {
            return;
        }

        var speed = float.IsFinite(s.Speed) ? MathF.Max(0f, s.Speed) : 0f;
        var dt = float.IsFinite(deltaTime) ? MathF.Max(0f, deltaTime) : 0f;
        var from = s.PlayTime;
        s.PlayTime += dt * speed;
        var includeStart = m_IncludeStart;
        m_IncludeStart = false;
        var wrap = s.EffectiveWrap;
        if (s.Clip.Events.Count > 0)
        {
            var live = CanFireEvents;
            var generation = m_Generation;
            ClipEvents.Fire(s.Clip, wrap, from, s.PlayTime, includeStart, this);
            if ((live && !CanFireEvents) || generation != m_Generation)
            {
                return; // a receiver switched this off, or played or stopped a clip
            }
        }

        Pose(s);
        if (wrap == WrapMode.Clamp && s.PlayTime >= s.Length)
        {
            s.Enabled = false;
        }
    }

    internal void Tick(float scaledDt, float unscaledDt) => Step(UseUnscaledTime ? unscaledDt : scaledDt);

    private void Pose(ClipState s)
    {
        m_Mixer ??= new PoseMixer(SceneObject);
        if (m_Map is null || m_Map.Clip != s.Clip || m_Map.Version != s.Clip.Version)
        {
            m_Map = m_Mixer.Map(s.Clip);
        }

        m_Mixer.Begin();
        m_Mixer.Add(m_Map, s.Clip.LocalTime(s.PlayTime, s.EffectiveWrap), 1f);
        m_Mixer.Apply();
    }

    private ClipState? GetState(string name)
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

    private void WarnOnce(string text)
    {
        m_Warned ??= [];
        if (m_Warned.Add(text))
        {
            Log.Warning(text);
        }
    }

    protected internal override void OnEnable()
    {
        GameEngine.Current?.GetSystem<AnimationSystem>().Add(this);
        if (PlayOnEnable && m_Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => GameEngine.Current?.GetSystem<AnimationSystem>().Remove(this);

    int IClipEventOwner.PlayGeneration => m_Generation;

    bool IClipEventOwner.CanFireEvents => CanFireEvents;

    private bool CanFireEvents => IsActiveAndEnabled;

    SceneObject IClipEventOwner.EventTarget => SceneObject;

    HashSet<string> IClipEventOwner.WarnedEvents => m_Warned ??= [];
}
