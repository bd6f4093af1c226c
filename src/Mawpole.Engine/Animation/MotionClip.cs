using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Animation;

/// <summary>
/// Keyed local poses of a transform hierarchy: for each child path ("" is the animated object,
/// "Hips/Spine" a grandchild by names) up to nine curves (position, Euler rotation in degrees,
/// scale), plus events at times. A clip is shared data: any number of animators may play it.
/// </summary>
public sealed class MotionClip
{
    private readonly List<ClipTrack> m_Tracks = [];
    private readonly List<ClipEvent> m_Events = [];
    private float m_Length = -1f;
    private float m_CachedLength;
    private (int Clip, int Curves) m_CachedStamp = (-1, -1);

    public MotionClip(string name = "Clip")
    {
        Name = name ?? "Clip";
    }

    public string Name { get; set; }

    /// <summary>How the clip continues past its end when the player does not say otherwise.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Seconds; the last key of any curve unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (m_Length >= 0f)
            {
                return m_Length;
            }

            var stamp = (Version, AnimationCurve.EditCount);
            if (stamp == m_CachedStamp)
            {
                return m_CachedLength;
            }

            var end = 0f;
            foreach (var t in m_Tracks)
            {
                foreach (var c in t.Curves)
                {
                    if (c is not null && c.EndTime > end)
                    {
                        end = c.EndTime;
                    }
                }
            }

            m_CachedLength = end;
            m_CachedStamp = stamp;
            return end;
        }
        set => m_Length = float.IsFinite(value) && value >= 0f ? value : -1f;
    }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => m_Events;

    internal IReadOnlyList<ClipTrack> Tracks => m_Tracks;

    /// <summary>Changes whenever curves are added or removed, so players rebuild their bindings.</summary>
    internal int Version { get; private set; }

    // ---- curves ----

    public void SetCurve(string path, TransformProperty property, AnimationCurve? curve)
    {
        path ??= string.Empty;
        var track = m_Tracks.Find(t => t.Path == path);
        if (track is null)
        {
            if (curve is null)
            {
                return;
            }

            track = new ClipTrack(path);
            m_Tracks.Add(track);
        }

        track.Curves[(int)property] = curve;
        Version++;
    }

    public AnimationCurve? GetCurve(string path, TransformProperty property) =>
        m_Tracks.Find(t => t.Path == (path ?? string.Empty))?.Curves[(int)property];

    public void ClearCurves()
    {
        m_Tracks.Clear();
        Version++;
    }

    /// <summary>Keys the local position of <paramref name="path"/>; smooth tangents, or straight lines when <paramref name="linear"/>.</summary>
    public void SetPositionKeys(string path, (float Time, Vector3 Value)[] keys, bool linear = false) =>
        SetVectorKeys(path, TransformProperty.PositionX, keys, linear);

    /// <summary>Keys the local rotation of <paramref name="path"/> as Euler degrees (X pitch, Y yaw, Z roll).</summary>
    public void SetRotationKeys(string path, (float Time, Vector3 Value)[] keys, bool linear = false) =>
        SetVectorKeys(path, TransformProperty.RotationX, keys, linear);

    public void SetScaleKeys(string path, (float Time, Vector3 Value)[] keys, bool linear = false) =>
        SetVectorKeys(path, TransformProperty.ScaleX, keys, linear);

    private void SetVectorKeys(string path, TransformProperty first, (float Time, Vector3 Value)[] keys, bool linear)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var points = new (float, float)[keys.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                var v = keys[i].Value;
                points[i] = (keys[i].Time, axis == 0 ? v.X : axis == 1 ? v.Y : v.Z);
            }

            var curve = linear ? AnimationCurve.Polyline(points) : AnimationCurve.Smooth(points);
            SetCurve(path, first + axis, curve);
        }
    }

    // ---- events ----

    public ClipEvent AddEvent(float time, string method) => AddEvent(new ClipEvent(time, method));

    public ClipEvent AddEvent(ClipEvent e)
    {
        var i = m_Events.Count;
        while (i > 0 && m_Events[i - 1].Time > e.Time)
        {
            i--;
        }

        m_Events.Insert(i, e);
        return e;
    }

    public void ClearEvents() => m_Events.Clear();

    /// <summary>Clip time for a playing time: wrapped for loops and ping-pong, held at the ends otherwise.</summary>
    public float LocalTime(double time, WrapMode mode)
    {
        var length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        if (mode == WrapMode.Inherit)
        {
            mode = WrapMode;
        }

        switch (mode)
        {
            case WrapMode.Loop:
            {
                var r = time % length;
                return (float)(r < 0 ? r + length : r);
            }

            case WrapMode.PingPong:
            {
                var r = time % (2.0 * length);
                if (r < 0)
                {
                    r += 2.0 * length;
                }

                return (float)(r <= length ? r : (2.0 * length) - r);
            }

            default:
                return (float)Math.Clamp(time, 0.0, length);
        }
    }

    public override string ToString() => Name;
}
