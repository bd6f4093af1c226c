using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.player;

/// <summary>
/// The light of the shot: for a few hundredths of a second after the muzzle flash starts, a hot
/// light throws the trees and the rifle out of the dark, and the flash's star shows at the muzzle.
/// Each shot turns the star a little, so no two look alike.
/// </summary>
public sealed class MuzzleFlashGlow : Component
{
    public ParticleSystem flash = null!;
    public Light? glowLight;
    public MeshRenderer? star;
    public float peakIntensity = 7f;
    public float seconds = 0.07f;

    /// <summary>Share of <see cref="seconds"/> the star stays.</summary>
    public float starShare = 0.6f;

    private bool m_Was;
    private float m_Roll;

    protected override void OnEnable() => Show(float.MaxValue);

    protected override void LateUpdate()
    {
        var t = flash is { IsPlaying: true } ? flash.Time : float.MaxValue;
        Show(t);
    }

    private void Show(float t)
    {
        var on = t < seconds;
        if (on && !m_Was && star is not null)
        {
            m_Roll = (m_Roll + 67f) % 360f;
            star.Transform.LocalRotation = MathX.Euler(0f, 0f, m_Roll);
        }

        m_Was = on;
        if (glowLight is not null)
        {
            glowLight.Enabled = on;
            glowLight.intensity = on ? peakIntensity * (1f - (t / seconds)) : 0f;
        }

        if (star is not null)
        {
            star.Enabled = on && t < seconds * starShare;
        }
    }
}
