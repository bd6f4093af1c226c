using Mawpole.Engine.Core;

namespace Mawpole.Engine.Rendering.Particles;

/// <summary>
/// Steps every enabled particle system at frame step 8, after animation and timelines so emitters
/// stand where this frame put them. The renderer asks it for the systems that have something to draw.
/// </summary>
public sealed class ParticleSimulationSystem : EngineSystem
{
    private readonly ActiveList<ParticleSystem> m_Systems = new();

    public override int Order => 200;

    /// <summary>Enabled systems, drawing or not.</summary>
    public int Count => m_Systems.Count;

    internal void Add(ParticleSystem p) => m_Systems.Add(p);

    internal void Remove(ParticleSystem p) => m_Systems.Remove(p);

    public override void AfterUpdate(float dt, float unscaledDt) =>
        m_Systems.TickAll(dt, unscaledDt, static (x, s, u) => x.Tick(s, u));

    /// <summary>Fills <paramref name="into"/> with the enabled systems that have live particles.</summary>
    public void CollectVisible(List<ParticleSystem> into)
    {
        into.Clear();
        for (var i = 0; i < m_Systems.RawCount; i++)
        {
            if (m_Systems[i] is { ParticleCount: > 0 } p)
            {
                into.Add(p);
            }
        }
    }
}
