using Mawpole.Engine.Core;

namespace Mawpole.Engine.Effects;

/// <summary>
/// Plays a cut-scene: tracks of activations, transform keys, sounds and calls laid out over
/// <see cref="Duration"/> seconds. Stepped at frame step 8 in game time (or real time with
/// <see cref="UseUnscaledTime"/>). <see cref="Play"/> starts from the beginning and applies time 0
/// at once; cues fire once per crossing. Reaching the end raises <see cref="PlayedToEnd"/>.
/// </summary>
public sealed class TimelinePlayer : Component, IActiveListMember
{
    private readonly List<TimelineTrack> m_Tracks = [];
    private float m_Duration = -1f;
    private float m_Time;
    private bool m_ReachedEnd;

    int IActiveListMember.ActiveSlot { get; set; } = -1;

    /// <summary>Seconds; the end of the last track unless set.</summary>
    public float Duration
    {
        get
        {
            if (m_Duration >= 0f)
            {
                return m_Duration;
            }

            var end = 0f;
            foreach (var t in m_Tracks)
            {
                end = MathF.Max(end, t.End);
            }

            return end;
        }
        set => m_Duration = float.IsFinite(value) && value >= 0f ? value : -1f;
    }

    /// <summary>Same as <see cref="Duration"/>.</summary>
    public float duration => Duration;

    public TimelineEnd AtEnd { get; set; } = TimelineEnd.Stop;

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool UseUnscaledTime { get; set; }

    public TimelineState State { get; private set; } = TimelineState.Stopped;

    public bool IsPlaying => State == TimelineState.Playing;

    /// <summary>Seconds into the play. Setting it jumps without firing the cues passed over.</summary>
    public float Time
    {
        get => m_Time;
        set => m_Time = float.IsFinite(value) ? Math.Clamp(value, 0f, MathF.Max(0f, Duration)) : 0f;
    }

    /// <summary>Raised when a play reaches the end (each time round when looping).</summary>
    public event Action<TimelinePlayer>? PlayedToEnd;

    /// <summary>Raised when a play stops, by <see cref="Stop"/> or by running out.</summary>
    public event Action<TimelinePlayer>? Stopped;

    public IReadOnlyList<TimelineTrack> Tracks => m_Tracks;

    public TimelineActivationTrack AddActivationTrack(SceneObject target) => AddTrack(new TimelineActivationTrack(target));

    public TimelineTransformTrack AddTransformTrack(Transform target, bool worldSpace = true) =>
        AddTrack(new TimelineTransformTrack(target, worldSpace));

    public TimelineAudioTrack AddAudioTrack(string name = "Audio") => AddTrack(new TimelineAudioTrack(name));

    public TimelineCueTrack AddCallTrack(string name = "Calls") => AddTrack(new TimelineCueTrack(name));

    public T AddTrack<T>(T track)
        where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        m_Tracks.Add(track);
        return track;
    }

    /// <summary>Plays from the beginning (a paused play resumes instead). Time 0 is applied and its cues fire at once.</summary>
    public void Play()
    {
        if (State == TimelineState.Paused)
        {
            State = TimelineState.Playing;
            return;
        }

        PlayFromStart();
    }

    /// <summary>Plays from the beginning whatever the state.</summary>
    public void PlayFromStart()
    {
        if (State != TimelineState.Stopped)
        {
            StopTracks();
        }

        State = TimelineState.Playing;
        m_Time = 0f;
        m_ReachedEnd = false;
        foreach (var t in m_Tracks)
        {
            if (!t.Muted)
            {
                t.OnPlay();
            }
        }

        Apply(0f, 0f, includeFrom: true);
    }

    public void Pause()
    {
        if (State == TimelineState.Playing)
        {
            State = TimelineState.Paused;
        }
    }

    public void Resume()
    {
        if (State == TimelineState.Paused)
        {
            State = TimelineState.Playing;
        }
    }

    /// <summary>Stops the play: tracks settle (activations as set, sounds stopped), time goes back to 0.</summary>
    public void Stop()
    {
        if (State == TimelineState.Stopped)
        {
            return;
        }

        StopTracks();
        m_Time = 0f;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks' state at the current time now, without firing cues.</summary>
    public void Evaluate()
    {
        foreach (var t in m_Tracks)
        {
            if (!t.Muted)
            {
                t.Evaluate(m_Time);
            }
        }
    }

    /// <summary>Advances a playing timeline by <paramref name="deltaTime"/> seconds now.</summary>
    public void Step(float deltaTime)
    {
        if (State != TimelineState.Playing)
        {
            return;
        }

        var dt = float.IsFinite(deltaTime) ? MathF.Max(0f, deltaTime) : 0f;
        var duration = Duration;
        var from = m_Time;
        var to = from + dt;
        if (to < duration)
        {
            m_Time = to;
            Apply(from, to, includeFrom: false);
            return;
        }

        switch (AtEnd)
        {
            case TimelineEnd.Loop when duration > 0f:
                while (to >= duration && State == TimelineState.Playing)
                {
                    m_Time = duration;
                    Apply(from, duration, includeFrom: false);
                    PlayedToEnd?.Invoke(this);
                    to -= duration;
                    from = 0f;
                    if (State != TimelineState.Playing)
                    {
                        return;
                    }

                    foreach (var t in m_Tracks)
                    {
                        if (!t.Muted)
                        {
                            t.OnPlay();
                        }
                    }

                    m_Time = 0f;
                    Apply(0f, 0f, includeFrom: true);
                }

                if (State == TimelineState.Playing)
                {
                    m_Time = to;
                    Apply(0f, to, includeFrom: false);
                }

                break;

            case TimelineEnd.Hold:
                m_Time = duration;
                Apply(from, duration, includeFrom: false);
                if (!m_ReachedEnd)
                {
                    m_ReachedEnd = true;
                    PlayedToEnd?.Invoke(this);
                }

                break;

            default:
                m_Time = duration;
                Apply(from, duration, includeFrom: false);
                if (State != TimelineState.Playing)
                {
                    return; // a cue stopped or restarted the play
                }

                PlayedToEnd?.Invoke(this);
                if (State == TimelineState.Playing && m_Time >= duration)
                {
                    StopTracks();
                    Stopped?.Invoke(this);
                }

                break;
        }
    }

    private void Apply(float from, float to, bool includeFrom)
    {
        for (var i = 0; i < m_Tracks.Count; i++)
        {
            var t = m_Tracks[i];
            if (!t.Muted)
            {
                t.Evaluate(to);
            }
        }

        for (var i = 0; i < m_Tracks.Count && State == TimelineState.Playing; i++)
        {
            var t = m_Tracks[i];
            if (!t.Muted)
            {
                t.Cross(from, to, includeFrom);
            }
        }
    }

    private void StopTracks()
    {
        State = TimelineState.Stopped;
        foreach (var t in m_Tracks)
        {
            if (!t.Muted)
            {
                t.OnStop();
            }
        }
    }

    internal void Tick(float scaledDt, float unscaledDt) => Step(UseUnscaledTime ? unscaledDt : scaledDt);

    protected internal override void OnEnable()
    {
        GameEngine.Current?.GetSystem<TimelineSystem>().Add(this);
        if (PlayOnEnable)
        {
            PlayFromStart();
        }
    }

    protected internal override void OnDisable()
    {
        GameEngine.Current?.GetSystem<TimelineSystem>().Remove(this);
        Stop();
    }
}
