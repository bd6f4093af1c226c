namespace Mawpole.Engine.Maths;

/// <summary>
/// A float over time made of Hermite segments between keys. Used for the head bob, the field-of-view
/// kick, clip channels, particle size over life and anything else that wants an authored shape.
/// Reads from one curve are cheap and allocation free; the last segment is remembered because
/// callers mostly move forward in small steps.
/// </summary>
public sealed class AnimationCurve
{
    private CurveKey[] m_Keys;
    private int m_Hint;

    private int m_Version;

    /// <summary>Changes with every edit of the keys, so baked copies know to refresh.</summary>
    internal int Version
    {
        get => m_Version;
        private set
        {
            m_Version = value;
            EditCount++;
        }
    }

    /// <summary>Counts edits of any curve, so that values derived from many curves (a clip's length) can be cached cheaply.</summary>
    internal static int EditCount { get; private set; }

    public AnimationCurve()
    {
        m_Keys = [];
    }

    public AnimationCurve(params CurveKey[] keys)
    {
        m_Keys = [.. keys ?? []];
        Sort();
    }

    /// <summary>Behaviour before the first key.</summary>
    public WrapMode WrapBefore { get; set; } = WrapMode.Clamp;

    /// <summary>Behaviour after the last key.</summary>
    public WrapMode WrapAfter { get; set; } = WrapMode.Clamp;

    /// <summary>Sets both wrap modes.</summary>
    public WrapMode Wrap
    {
        set
        {
            WrapBefore = value;
            WrapAfter = value;
        }
    }

    public int Length => m_Keys.Length;

    public CurveKey this[int index] => m_Keys[index];

    /// <summary>A copy of the keys; assign to replace them all.</summary>
    public CurveKey[] Keys
    {
        get => [.. m_Keys];
        set
        {
            m_Keys = [.. value ?? []];
            Sort();
        }
    }

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => m_Keys.Length == 0 ? 0f : m_Keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => m_Keys.Length == 0 ? 0f : m_Keys[^1].Time;

    /// <summary>Time between the first and the last key.</summary>
    public float Duration => EndTime - StartTime;

    // ---- building ----

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new CurveKey(timeStart, valueStart));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new CurveKey(timeStart, valueStart, 0f, slope),
            new CurveKey(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new CurveKey(timeStart, valueStart));
        }

        return new AnimationCurve(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));
    }

    /// <summary>One value held from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new CurveKey(timeStart, value), new CurveKey(timeEnd, value));

    /// <summary>Keys through the given points with flat tangents at each key.</summary>
    public static AnimationCurve Flat(params (float Time, float Value)[] points)
    {
        var keys = new CurveKey[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            keys[i] = new CurveKey(points[i].Time, points[i].Value);
        }

        return new AnimationCurve(keys);
    }

    /// <summary>Keys through the given points with smooth tangents that never overshoot a key.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var curve = Flat(points);
        curve.AutoTangents();
        return curve;
    }

    /// <summary>Keys through the given points joined by straight lines.</summary>
    public static AnimationCurve Polyline(params (float Time, float Value)[] points)
    {
        var curve = Flat(points);
        curve.LinearTangents();
        return curve;
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public int AddKey(CurveKey key)
    {
        if (!float.IsFinite(key.Time))
        {
            return -1;
        }

        var i = 0;
        while (i < m_Keys.Length && m_Keys[i].Time < key.Time)
        {
            i++;
        }

        if (i < m_Keys.Length && m_Keys[i].Time == key.Time)
        {
            return -1;
        }

        var keys = new CurveKey[m_Keys.Length + 1];
        Array.Copy(m_Keys, 0, keys, 0, i);
        keys[i] = key;
        Array.Copy(m_Keys, i, keys, i + 1, m_Keys.Length - i);
        m_Keys = keys;
        m_Hint = 0;
        Version++;
        return i;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index after re-sorting.</summary>
    public int ReplaceKey(int index, CurveKey key)
    {
        RemoveKey(index);
        var i = AddKey(key);
        return i;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)m_Keys.Length)
        {
            return;
        }

        var keys = new CurveKey[m_Keys.Length - 1];
        Array.Copy(m_Keys, 0, keys, 0, index);
        Array.Copy(m_Keys, index + 1, keys, index, m_Keys.Length - index - 1);
        m_Keys = keys;
        m_Hint = 0;
        Version++;
    }

    /// <summary>Gives key <paramref name="index"/> the slope through its neighbours, blended toward flat by <paramref name="weight"/> = 0.</summary>
    public void SmoothKey(int index, float weight = 1f)
    {
        if ((uint)index >= (uint)m_Keys.Length)
        {
            return;
        }

        var slope = weight * NeighbourSlope(index);
        m_Keys[index].InTangent = slope;
        m_Keys[index].OutTangent = slope;
        Version++;
    }

    /// <summary>
    /// Smooth tangents on every key, flat at the ends and at turning points, so the curve passes
    /// through its keys without swinging past them.
    /// </summary>
    public void AutoTangents()
    {
        for (var i = 0; i < m_Keys.Length; i++)
        {
            var slope = 0f;
            if (i > 0 && i < m_Keys.Length - 1)
            {
                var a = m_Keys[i].Value - m_Keys[i - 1].Value;
                var b = m_Keys[i + 1].Value - m_Keys[i].Value;
                if (a * b > 0f)
                {
                    slope = NeighbourSlope(i);
                    // Keep each side's Hermite segment monotonic (at most three times the secant).
                    var left = 3f * a / (m_Keys[i].Time - m_Keys[i - 1].Time);
                    var right = 3f * b / (m_Keys[i + 1].Time - m_Keys[i].Time);
                    slope = slope > 0f ? MathF.Min(slope, MathF.Min(left, right)) : MathF.Max(slope, MathF.Max(left, right));
                }
            }

            m_Keys[i].InTangent = slope;
            m_Keys[i].OutTangent = slope;
        }

        Version++;
    }

    /// <summary>Straight segments between keys.</summary>
    public void LinearTangents()
    {
        for (var i = 0; i < m_Keys.Length; i++)
        {
            m_Keys[i].InTangent = i > 0 ? Secant(i - 1) : 0f;
            m_Keys[i].OutTangent = i < m_Keys.Length - 1 ? Secant(i) : 0f;
        }

        if (m_Keys.Length >= 2)
        {
            m_Keys[0].InTangent = m_Keys[0].OutTangent;
            m_Keys[^1].OutTangent = m_Keys[^1].InTangent;
        }

        Version++;
    }

    // ---- reading ----

    /// <summary>The curve's value at <paramref name="time"/>, wrapped by the pre and post modes.</summary>
    public float Evaluate(float time)
    {
        var keys = m_Keys;
        var n = keys.Length;
        if (n == 0)
        {
            return 0f;
        }

        if (n == 1 || !float.IsFinite(time))
        {
            return keys[0].Value;
        }

        var first = keys[0].Time;
        var last = keys[n - 1].Time;
        if (time < first)
        {
            time = WrapTime(time, first, last, WrapBefore);
        }
        else if (time > last)
        {
            time = WrapTime(time, first, last, WrapAfter);
        }

        if (time <= first)
        {
            return keys[0].Value;
        }

        if (time >= last)
        {
            return keys[n - 1].Value;
        }

        var i = FindSegment(keys, time);
        return Segment(in keys[i], in keys[i + 1], time);
    }

    private int FindSegment(CurveKey[] keys, float time)
    {
        var h = m_Hint;
        if (h < keys.Length - 1 && keys[h].Time <= time && time < keys[h + 1].Time)
        {
            return h;
        }

        if (h + 2 < keys.Length && keys[h + 1].Time <= time && time < keys[h + 2].Time)
        {
            m_Hint = h + 1;
            return h + 1;
        }

        var lo = 0;
        var hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        m_Hint = lo;
        return lo;
    }

    private static float Segment(in CurveKey a, in CurveKey b, float time)
    {
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        var m0 = a.OutTangent;
        var m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1) || float.IsNaN(m0) || float.IsNaN(m1))
        {
            return a.Value;
        }

        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * m0) + (h01 * b.Value) + (h11 * span * m1);
    }

    private static float WrapTime(float time, float first, float last, WrapMode mode)
    {
        var length = last - first;
        if (length <= 0f)
        {
            return first;
        }

        switch (mode)
        {
            case WrapMode.Loop:
            {
                var r = (time - first) % length;
                if (r < 0f)
                {
                    r += length;
                }

                return first + r;
            }

            case WrapMode.PingPong:
            {
                var r = (time - first) % (2f * length);
                if (r < 0f)
                {
                    r += 2f * length;
                }

                return first + (r <= length ? r : (2f * length) - r);
            }

            default:
                return time < first ? first : last;
        }
    }

    private float Secant(int i)
    {
        var dt = m_Keys[i + 1].Time - m_Keys[i].Time;
        return dt <= 0f ? 0f : (m_Keys[i + 1].Value - m_Keys[i].Value) / dt;
    }

    private float NeighbourSlope(int i)
    {
        var n = m_Keys.Length;
        if (n < 2)
        {
            return 0f;
        }

        if (i == 0)
        {
            return Secant(0);
        }

        if (i == n - 1)
        {
            return Secant(n - 2);
        }

        var dt = m_Keys[i + 1].Time - m_Keys[i - 1].Time;
        return dt <= 0f ? 0f : (m_Keys[i + 1].Value - m_Keys[i - 1].Value) / dt;
    }

    private void Sort()
    {
        Array.Sort(m_Keys, static (a, b) => a.Time.CompareTo(b.Time));
        m_Hint = 0;
        Version++;
    }
}
