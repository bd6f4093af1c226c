using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Effects;

/// <summary>
/// Moves and turns a transform through keyed poses: positions along a smooth path through the
/// keys (or straight lines), rotations by spherical interpolation. <see cref="Ease"/> reshapes the
/// track's time as a whole, so a glide can start and end softly. Before the first key the pose is
/// the first key's; after the last, the last key's.
/// </summary>
public sealed class TimelineTransformTrack : TimelineTrack
{
    private readonly List<(float Time, Vector3 Position, Quaternion Rotation)> m_Keys = [];

    internal TimelineTransformTrack(Transform target, bool worldSpace)
        : base("Transform " + target.SceneObject.Name)
    {
        Target = target;
        WorldSpace = worldSpace;
    }

    public Transform Target { get; }

    /// <summary>Keys are world poses (true) or local to the parent (false).</summary>
    public bool WorldSpace { get; }

    /// <summary>Catmull-Rom through the keys (true) or straight segments (false).</summary>
    public bool Smooth { get; set; } = true;

    public bool AnimatePosition { get; set; } = true;

    public bool AnimateRotation { get; set; } = true;

    /// <summary>Maps the track's 0..1 progress to 0..1 (null: straight).</summary>
    public AnimationCurve? Ease { get; set; }

    public override float End => m_Keys.Count == 0 ? 0f : m_Keys[^1].Time;

    public int KeyCount => m_Keys.Count;

    public TimelineTransformTrack Key(float time, Vector3 position, Quaternion rotation)
    {
        var i = m_Keys.Count;
        while (i > 0 && m_Keys[i - 1].Time > time)
        {
            i--;
        }

        m_Keys.Insert(i, (time, position, Quaternion.Normalize(rotation)));
        return this;
    }

    /// <summary>A key with Euler degrees.</summary>
    public TimelineTransformTrack Key(float time, Vector3 position, Vector3 eulerDegrees) =>
        Key(time, position, MathX.Euler(eulerDegrees));

    /// <summary>The pose the track gives at <paramref name="time"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        var n = m_Keys.Count;
        if (n == 0)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        var first = m_Keys[0].Time;
        var last = m_Keys[n - 1].Time;
        if (Ease is { } ease && last > first)
        {
            var u = MathX.Clamp01((time - first) / (last - first));
            time = first + (ease.Evaluate(u) * (last - first));
        }

        if (n == 1 || time <= first)
        {
            return (m_Keys[0].Position, m_Keys[0].Rotation);
        }

        if (time >= last)
        {
            return (m_Keys[n - 1].Position, m_Keys[n - 1].Rotation);
        }

        var i = 0;
        while (m_Keys[i + 1].Time <= time)
        {
            i++;
        }

        var a = m_Keys[i];
        var b = m_Keys[i + 1];
        var span = b.Time - a.Time;
        var s = span > 0f ? (time - a.Time) / span : 1f;
        Vector3 pos;
        if (Smooth)
        {
            var p0 = i > 0 ? m_Keys[i - 1].Position : a.Position - (b.Position - a.Position);
            var p3 = i + 2 < n ? m_Keys[i + 2].Position : b.Position + (b.Position - a.Position);
            pos = CatmullRom(p0, a.Position, b.Position, p3, s);
        }
        else
        {
            pos = Vector3.Lerp(a.Position, b.Position, s);
        }

        return (pos, Quaternion.Slerp(a.Rotation, b.Rotation, s));
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    protected internal override void Evaluate(float time)
    {
        if (m_Keys.Count == 0 || !Target.SceneObject.IsAlive)
        {
            return;
        }

        var (pos, rot) = Sample(time);
        if (WorldSpace)
        {
            if (AnimatePosition)
            {
                Target.Position = pos;
            }

            if (AnimateRotation)
            {
                Target.Rotation = rot;
            }
        }
        else
        {
            if (AnimatePosition)
            {
                Target.LocalPosition = pos;
            }

            if (AnimateRotation)
            {
                Target.LocalRotation = rot;
            }
        }
    }
}
