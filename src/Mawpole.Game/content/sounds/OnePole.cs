/*
 * Smooths a signal by moving the stored output m_Z a share m_A of the way toward each input; Low
 * and High both advance that state, so call just one of them per sample.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>First-order low pass; its high-pass output is what the low pass removes.</summary>
internal struct OnePole
{
    private float m_A;
    private float m_Z;

    public OnePole(float hz) => m_A = Coefficient(hz);

    public void SetCutoff(float hz) => m_A = Coefficient(hz);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => m_Z += m_A * (x - m_Z);

    public float High(float x) => x - Low(x);

    /// <summary>
    /// Clamping hz to 1 through 21609 keeps the share between 0 and 1, so the output never
    /// overshoots its input.
    /// </summary>
    private static float Coefficient(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, Signal.Rate * 0.49f) / Signal.Rate);
}
