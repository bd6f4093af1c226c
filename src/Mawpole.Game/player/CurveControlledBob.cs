using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.player;

/// <summary>
/// The head bob: the camera sways sideways and up and down along <see cref="Bobcurve"/> as the
/// player covers ground. One curve unit is one <see cref="m_BobBaseInterval"/> of step-cycle
/// distance, so the sway keeps time with the footsteps.
/// </summary>
public sealed class CurveControlledBob
{
    public float HorizontalBobRange = 0.33f;
    public float VerticalBobRange = 0.33f;

    /// <summary>The shape of one sway: rest, one side, rest, the other side, rest; flat at each key.</summary>
    public AnimationCurve Bobcurve = new(
        new CurveKey(0f, 0f),
        new CurveKey(0.5f, 1f),
        new CurveKey(1f, 0f),
        new CurveKey(1.5f, -1f),
        new CurveKey(2f, 0f));

    /// <summary>How much faster the head rises and falls than it sways.</summary>
    public float VerticaltoHorizontalRatio = 1f;

    private float m_CyclePositionX;
    private float m_CyclePositionY;
    private float m_BobBaseInterval;
    private Vector3 m_OriginalCameraPosition;
    private float m_Time;

    internal float CyclePositionX => m_CyclePositionX;

    internal float CyclePositionY => m_CyclePositionY;

    public void Setup(Camera camera, float bobBaseInterval)
    {
        m_BobBaseInterval = bobBaseInterval;
        m_OriginalCameraPosition = camera.Transform.LocalPosition;
        m_Time = Bobcurve.EndTime;
    }

    /// <summary>The camera's local position for this physics step, then the cycle moves on by <paramref name="speed"/>.</summary>
    public Vector3 DoHeadBob(float speed)
    {
        var x = m_OriginalCameraPosition.X + (Bobcurve.Evaluate(m_CyclePositionX) * HorizontalBobRange);
        var y = m_OriginalCameraPosition.Y + (Bobcurve.Evaluate(m_CyclePositionY) * VerticalBobRange);

        // An interval of zero (never set up) would send the cycle to infinity; the bob then stands still.
        var advance = m_BobBaseInterval > 0f ? speed * Time.fixedDeltaTime / m_BobBaseInterval : 0f;
        m_CyclePositionX += advance;
        m_CyclePositionY += advance * VerticaltoHorizontalRatio;
        if (m_Time > 0f)
        {
            if (m_CyclePositionX > m_Time)
            {
                m_CyclePositionX -= m_Time;
            }

            if (m_CyclePositionY > m_Time)
            {
                m_CyclePositionY -= m_Time;
            }
        }

        return new Vector3(x, y, 0f);
    }
}
