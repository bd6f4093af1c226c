using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// Makes a fire's light breathe: its brightness wavers on two slow waves and a quick one, and the
/// light sways a few centimetres, so the shadows of the trees around it never stand still.
/// </summary>
public sealed class FireFlicker : Component
{
    public float baseIntensity = 2f;

    /// <summary>How far the brightness swings either way, as a share of <see cref="baseIntensity"/>.</summary>
    public float amount = 0.28f;

    public int seed = 1;

    private Light? m_Light;
    private Vector3 m_Home;

    protected override void Awake()
    {
        m_Light = GetComponent<Light>();
        m_Home = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (m_Light is null)
        {
            return;
        }

        var t = Time.time + (seed * 13.1f);
        var wave = (0.5f * MathF.Sin(t * 7.3f)) + (0.3f * MathF.Sin((t * 13.7f) + 1.3f)) + (0.2f * Noise(t * 9f));
        m_Light.intensity = baseIntensity * (1f + (amount * wave));
        Transform.LocalPosition = m_Home + new Vector3(0.05f * MathF.Sin(t * 3.1f), 0.04f * MathF.Sin(t * 4.7f), 0.05f * MathF.Cos(t * 2.3f));
    }

    private static float Noise(float t)
    {
        var i = (int)MathF.Floor(t);
        var f = t - i;
        var a = Engine.Rendering.ProceduralNoise.Hash(i, 0, 91);
        var b = Engine.Rendering.ProceduralNoise.Hash(i + 1, 0, 91);
        return ((a + ((b - a) * f * f * (3f - (2f * f)))) * 2f) - 1f;
    }
}
