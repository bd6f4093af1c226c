using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.player;

/// <summary>The short dip of the camera when the player lands: down over one half, back up over the other.</summary>
public sealed class LerpControlledBob
{
    /// <summary>Seconds of each half of the dip.</summary>
    public float BobDuration;

    /// <summary>How far the camera sinks, in metres.</summary>
    public float BobAmount;

    private float m_Offset;

    /// <summary>The current dip, subtracted from the camera's height.</summary>
    public float Offset() => m_Offset;

    /// <summary>Timed routine, run on the controller; advances by physics steps.</summary>
    public IEnumerator DoBobCycle()
    {
        var t = 0f;
        while (t < BobDuration)
        {
            m_Offset = MathX.Lerp(0f, BobAmount, t / BobDuration);
            t += Time.fixedDeltaTime;
            yield return Wait.FixedStep;
        }

        t = 0f;
        while (t < BobDuration)
        {
            m_Offset = MathX.Lerp(BobAmount, 0f, t / BobDuration);
            t += Time.fixedDeltaTime;
            yield return Wait.FixedStep;
        }

        m_Offset = 0f;
    }
}
