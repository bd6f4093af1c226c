using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>The light of an explosion: it flares up the moment its object is switched on and dies away over a second.</summary>
public sealed class BlastFlash : Component
{
    public float peak = 14f;

    /// <summary>Seconds for the light to die away.</summary>
    public float fade = 1.6f;

    private Light? m_Light;
    private float m_Age;

    protected override void OnEnable()
    {
        m_Light ??= GetComponent<Light>();
        m_Age = 0f;
        if (m_Light is not null)
        {
            m_Light.Enabled = true;
            m_Light.intensity = peak;
        }
    }

    protected override void Update()
    {
        if (m_Light is null || !m_Light.Enabled)
        {
            return;
        }

        m_Age += Time.deltaTime;
        var left = 1f - (m_Age / fade);
        if (left <= 0f)
        {
            m_Light.intensity = 0f;
            m_Light.Enabled = false;
            return;
        }

        m_Light.intensity = peak * left * left;
    }
}
