using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Animation;

/// <summary>
/// The curves of one animated transform inside a clip. When all three channels of a rotation (or
/// a position) are keyed, the track keeps a copy sampled at <see cref="BakeRate"/> so players
/// read it with one interpolation instead of three curves and an Euler conversion; the copy is
/// refreshed when a curve or the clip's length changes.
/// </summary>
internal sealed class ClipTrack(string path)
{
    public const int PositionMask = 1;
    public const int RotationMask = 2;
    public const int ScaleMask = 4;

    /// <summary>Samples a second of the baked copies.</summary>
    public const float BakeRate = 60f;

    private Quaternion[]? m_Rotations;
    private Vector3[]? m_Positions;
    private readonly int[] m_RotationVersions = new int[3];
    private readonly int[] m_PositionVersions = new int[3];
    private float m_RotationLength = -1f;
    private float m_PositionLength = -1f;

    public string Path { get; } = path;

    public AnimationCurve?[] Curves { get; } = new AnimationCurve?[9];

    public int Mask
    {
        get
        {
            var m = 0;
            if (Curves[0] is not null || Curves[1] is not null || Curves[2] is not null)
            {
                m |= PositionMask;
            }

            if (Curves[3] is not null || Curves[4] is not null || Curves[5] is not null)
            {
                m |= RotationMask;
            }

            if (Curves[6] is not null || Curves[7] is not null || Curves[8] is not null)
            {
                m |= ScaleMask;
            }

            return m;
        }
    }

    /// <summary>The rotation at <paramref name="time"/> from the baked copy (nearly unit length); false unless all three rotation channels are keyed.</summary>
    public bool TryRotation(float time, float length, out Quaternion rotation)
    {
        if (Curves[3] is not { } x || Curves[4] is not { } y || Curves[5] is not { } z)
        {
            rotation = default;
            return false;
        }

        if (m_Rotations is null || m_RotationLength != length || Stale(m_RotationVersions, x, y, z))
        {
            m_Rotations = new Quaternion[Samples(length)];
            for (var i = 0; i < m_Rotations.Length; i++)
            {
                var t = MathF.Min(i / BakeRate, length);
                var q = MathX.Euler(x.Evaluate(t), y.Evaluate(t), z.Evaluate(t));
                if (i > 0 && Quaternion.Dot(q, m_Rotations[i - 1]) < 0f)
                {
                    q = Quaternion.Negate(q); // keep neighbours on the same side so blending takes the short way
                }

                m_Rotations[i] = q;
            }

            m_RotationLength = length;
            Remember(m_RotationVersions, x, y, z);
        }

        var samples = m_Rotations;
        if (!Locate(time, length, samples.Length, out var k, out var u))
        {
            rotation = samples[^1];
            return true;
        }

        var a = samples[k];
        var b = samples[k + 1];
        // Left unnormalised: neighbouring samples are close, and the blend normalises its sum.
        rotation = new Quaternion(
            a.X + ((b.X - a.X) * u),
            a.Y + ((b.Y - a.Y) * u),
            a.Z + ((b.Z - a.Z) * u),
            a.W + ((b.W - a.W) * u));
        return true;
    }

    /// <summary>The position at <paramref name="time"/> from the baked copy; false unless all three position channels are keyed.</summary>
    public bool TryPosition(float time, float length, out Vector3 position)
    {
        if (Curves[0] is not { } x || Curves[1] is not { } y || Curves[2] is not { } z)
        {
            position = default;
            return false;
        }

        if (m_Positions is null || m_PositionLength != length || Stale(m_PositionVersions, x, y, z))
        {
            m_Positions = new Vector3[Samples(length)];
            for (var i = 0; i < m_Positions.Length; i++)
            {
                var t = MathF.Min(i / BakeRate, length);
                m_Positions[i] = new Vector3(x.Evaluate(t), y.Evaluate(t), z.Evaluate(t));
            }

            m_PositionLength = length;
            Remember(m_PositionVersions, x, y, z);
        }

        var samples = m_Positions;
        if (!Locate(time, length, samples.Length, out var k, out var u))
        {
            position = samples[^1];
            return true;
        }

        position = Vector3.Lerp(samples[k], samples[k + 1], u);
        return true;
    }

    /// <summary>The sample before <paramref name="time"/> and the way to the next; false at or after the end.</summary>
    private static bool Locate(float time, float length, int count, out int index, out float fraction)
    {
        if (time >= length)
        {
            index = count - 1;
            fraction = 0f;
            return false;
        }

        var f = MathF.Max(0f, time) * BakeRate;
        index = Math.Min((int)f, count - 2);
        var start = index / BakeRate;
        var end = MathF.Min((index + 1) / BakeRate, length); // the last step may be shorter
        fraction = end > start ? Math.Clamp((time - start) / (end - start), 0f, 1f) : 1f;
        return true;
    }

    /// <summary>Sample count covering [0, length], the last one exactly at the end.</summary>
    private static int Samples(float length) => Math.Max(2, (int)MathF.Ceiling(MathF.Max(0f, length) * BakeRate) + 1);

    private static bool Stale(int[] versions, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        versions[0] != x.Version || versions[1] != y.Version || versions[2] != z.Version;

    private static void Remember(int[] versions, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        versions[0] = x.Version;
        versions[1] = y.Version;
        versions[2] = z.Version;
    }
}
