namespace Mawpole.Engine.Effects;

/// <summary>
/// Moments of a timeline: at each cue's time its action runs, once per crossing. A cue may carry a
/// stop action and a length (a sound): when the play stops while the cue is still sounding, the
/// stop action runs. Sound cues are plain actions, so the timeline needs nothing of the audio
/// system: <c>audio.Cue(2f, () => source.Play(), () => source.Stop(), clipLength)</c>.
/// </summary>
public class TimelineCueTrack : TimelineTrack
{
    private readonly List<CueEntry> m_Cues = [];
    private float m_Time;

    internal TimelineCueTrack(string name)
        : base(name)
    {
    }

    private sealed class CueEntry
    {
        public required float Time;
        public required Action Play;
        public Action? Stop;
        public float Length;
        public bool Started;
    }

    public int CueCount => m_Cues.Count;

    public override float End
    {
        get
        {
            var end = 0f;
            foreach (var c in m_Cues)
            {
                end = MathF.Max(end, c.Time + c.Length);
            }

            return end;
        }
    }

    /// <summary>Runs <paramref name="play"/> at <paramref name="time"/>; <paramref name="stop"/> if the play stops within <paramref name="length"/> seconds after (0: any time after).</summary>
    public TimelineCueTrack Cue(float time, Action play, Action? stop = null, float length = 0f)
    {
        ArgumentNullException.ThrowIfNull(play);
        var cue = new CueEntry { Time = time, Play = play, Stop = stop, Length = MathF.Max(0f, length) };
        var i = m_Cues.Count;
        while (i > 0 && m_Cues[i - 1].Time > time)
        {
            i--;
        }

        m_Cues.Insert(i, cue);
        return this;
    }

    protected internal override void OnPlay()
    {
        foreach (var c in m_Cues)
        {
            c.Started = false;
        }
    }

    protected internal override void Evaluate(float time) => m_Time = time;

    protected internal override void Cross(float from, float to, bool includeFrom)
    {
        for (var i = 0; i < m_Cues.Count; i++)
        {
            var c = m_Cues[i];
            if (InRange(c.Time, from, to, includeFrom))
            {
                c.Started = true;
                c.Play();
            }
        }
    }

    protected internal override void OnStop()
    {
        foreach (var c in m_Cues)
        {
            if (c.Started && c.Stop is not null && (c.Length <= 0f || m_Time < c.Time + c.Length))
            {
                c.Stop();
            }

            c.Started = false;
        }
    }
}
