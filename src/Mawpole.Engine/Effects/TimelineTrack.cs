namespace Mawpole.Engine.Effects;

/// <summary>
/// One lane of a <see cref="TimelinePlayer"/>. Tracks that hold a state (activation, poses) are
/// evaluated at the current time; tracks of moments (sounds, calls) fire what the play crossed.
/// </summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Muted tracks do nothing.</summary>
    public bool Muted { get; set; }

    /// <summary>Time of the track's last content.</summary>
    public abstract float End { get; }

    /// <summary>The play starts from the beginning.</summary>
    protected internal virtual void OnPlay()
    {
    }

    /// <summary>Applies the track's state at <paramref name="time"/>.</summary>
    protected internal virtual void Evaluate(float time)
    {
    }

    /// <summary>Fires what lies in (from, to], or [from, to] when <paramref name="includeFrom"/>.</summary>
    protected internal virtual void Cross(float from, float to, bool includeFrom)
    {
    }

    /// <summary>The play was stopped or ran to its end.</summary>
    protected internal virtual void OnStop()
    {
    }

    protected static bool InRange(float t, float from, float to, bool includeFrom) =>
        (includeFrom ? t >= from : t > from) && t <= to;
}
