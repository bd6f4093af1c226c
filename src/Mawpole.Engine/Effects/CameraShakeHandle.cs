using System.Numerics;

namespace Mawpole.Engine.Effects;

/// <summary>
/// One running shake: builds up over its fade-in, holds (sustained) or dies away at once (one-off)
/// over its fade-out. Its contribution is smooth noise on three axes scaled by the magnitude and
/// the current fade.
/// </summary>
public sealed class CameraShakeHandle
{
    /// <summary>Wobbles a second for each unit of roughness.</summary>
    public const float WobblesPerSecond = 8f;

    private readonly uint m_Seed;
    private float m_Fade;
    private float m_FadeInTime;
    private float m_FadeOutTime;
    private float m_Tick;

    internal CameraShakeHandle(float magnitude, float roughness, float fadeIn, float fadeOut, bool sustained, uint seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        m_FadeInTime = Sanitize(fadeIn);
        m_FadeOutTime = Sanitize(fadeOut);
        IsHeld = sustained;
        m_Seed = seed;
        Phase = CameraShakePhase.Rising;
    }

    public float Magnitude { get; set; }

    public float Roughness { get; set; }

    /// <summary>Metres per unit of magnitude on each axis.</summary>
    public Vector3 PositionInfluence { get; set; }

    /// <summary>Degrees per unit of magnitude about each axis.</summary>
    public Vector3 RotationInfluence { get; set; }

    /// <summary>Holds at full strength after fading in, until <see cref="Release"/>.</summary>
    public bool IsHeld { get; }

    public CameraShakePhase Phase { get; private set; }

    /// <summary>0 (silent) to 1 (full strength).</summary>
    public float Fade => m_Fade;

    /// <summary>Finished for good: a one-off shake that has faded out.</summary>
    public bool IsFinished => Phase == CameraShakePhase.Done && !IsHeld;

    /// <summary>The strength it shakes with now.</summary>
    public float CurrentMagnitude => Magnitude * Ease(m_Fade);

    public void Release(float seconds)
    {
        m_FadeOutTime = Sanitize(seconds);
        Phase = m_Fade > 0f ? CameraShakePhase.Falling : CameraShakePhase.Done;
    }

    public void Rise(float seconds)
    {
        m_FadeInTime = Sanitize(seconds);
        Phase = CameraShakePhase.Rising;
    }

    /// <summary>Advances by <paramref name="dt"/> and returns the noise of the three axes times the current strength.</summary>
    internal Vector3 Step(float dt)
    {
        switch (Phase)
        {
            case CameraShakePhase.Rising:
                m_Fade = m_FadeInTime > 0f ? m_Fade + (dt / m_FadeInTime) : 1f;
                if (m_Fade >= 1f)
                {
                    m_Fade = 1f;
                    Phase = IsHeld ? CameraShakePhase.Holding : CameraShakePhase.Falling;
                }

                break;
            case CameraShakePhase.Falling:
                m_Fade = m_FadeOutTime > 0f ? m_Fade - (dt / m_FadeOutTime) : 0f;
                if (m_Fade <= 0f)
                {
                    m_Fade = 0f;
                    Phase = CameraShakePhase.Done;
                }

                break;
        }

        if (m_Fade <= 0f)
        {
            return Vector3.Zero;
        }

        // Calmer as it fades, as a real rumble slows while it dies away.
        m_Tick += dt * Roughness * WobblesPerSecond * (0.25f + (0.75f * m_Fade));
        var amplitude = CurrentMagnitude;
        return new Vector3(
            CameraShakeNoise.Sample(m_Seed, m_Tick),
            CameraShakeNoise.Sample(m_Seed + 0x68E31DA4u, m_Tick),
            CameraShakeNoise.Sample(m_Seed + 0xB5297A4Du, m_Tick)) * amplitude;
    }

    private static float Ease(float f) => f * f * (3f - (2f * f));

    private static float Sanitize(float seconds) => float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
}
