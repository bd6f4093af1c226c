using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tweening;

/// <summary>
/// Shakes a position around where it was when the shake began and brings it back there at the end:
/// <c>vibrato</c> jolts per second, each turned from the last by about half a turn plus up to
/// <c>randomness</c> degrees, of <c>strength</c> size (shrinking to nothing with <c>fadeOut</c>).
/// </summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> m_Getter;
    private readonly Action<Vector3> m_Setter;
    private readonly Vector3 m_Strength;
    private readonly int m_Vibrato;
    private readonly float m_Randomness;
    private readonly bool m_Snapping;
    private readonly bool m_FadeOut;
    private readonly bool m_Planar;
    private Vector3[] m_Points = [];

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, bool planar)
        : base(duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_Strength = MathX.IsFinite(strength) ? strength : Vector3.Zero;
        m_Vibrato = Math.Max(vibrato, 1);
        m_Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        m_Snapping = snapping;
        m_FadeOut = fadeOut;
        m_Planar = planar;
        Ease = Ease.Linear;
    }

    /// <summary>The position the shake returns to.</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>Offsets from the origin that the shake passes through, the last one zero.</summary>
    public IReadOnlyList<Vector3> Points => m_Points;

    protected override void Begin()
    {
        Origin = m_Getter();
        var n = Math.Max(2, (int)(m_Vibrato * Duration));
        m_Points = new Vector3[n];
        var angle = Rand.Range(0f, 360f);
        var pitch = Rand.Range(-90f, 90f);
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                angle = angle - 180f + Rand.Range(-m_Randomness, m_Randomness);
                pitch = -pitch + Rand.Range(-m_Randomness, m_Randomness) * 0.5f;
            }

            var size = m_FadeOut ? (float)(n - 1 - i) / (n - 1) : 1f;
            var a = angle * MathX.Deg2Rad;
            Vector3 dir;
            if (m_Planar)
            {
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            }
            else
            {
                var p = Math.Clamp(pitch, -90f, 90f) * MathX.Deg2Rad;
                dir = new Vector3(MathF.Cos(a) * MathF.Cos(p), MathF.Sin(p), MathF.Sin(a) * MathF.Cos(p));
            }

            var offset = dir * m_Strength * size;
            m_Points[i] = m_Snapping ? new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z)) : offset;
        }

        m_Points[n - 1] = Vector3.Zero;
    }

    protected override void Apply(float easedProgress)
    {
        var n = m_Points.Length;
        if (n == 0)
        {
            return;
        }

        var pos = Math.Clamp(easedProgress, 0f, 1f) * n;
        var k = Math.Min((int)pos, n - 1);
        var from = k == 0 ? Vector3.Zero : m_Points[k - 1];
        var offset = Vector3.Lerp(from, m_Points[k], pos - k);
        if (easedProgress >= 1f)
        {
            offset = Vector3.Zero;
        }

        m_Setter(Origin + offset);
    }
}
