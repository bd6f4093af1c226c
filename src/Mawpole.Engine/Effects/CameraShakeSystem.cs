using Mawpole.Engine.Core;

namespace Mawpole.Engine.Effects;

/// <summary>Steps the enabled camera shakers at frame step 8, after animation and timelines.</summary>
public sealed class CameraShakeSystem : EngineSystem
{
    private readonly ActiveList<CameraShake> m_Shakers = new();

    public override int Order => 300;

    public int Count => m_Shakers.Count;

    internal void Add(CameraShake s) => m_Shakers.Add(s);

    internal void Remove(CameraShake s) => m_Shakers.Remove(s);

    public override void AfterUpdate(float dt, float unscaledDt) =>
        m_Shakers.TickAll(dt, unscaledDt, static (x, s, u) => x.Tick(s, u));
}
