using Mawpole.Engine.Core;

namespace Mawpole.Engine.Animation;

/// <summary>
/// Steps every enabled <see cref="Animator"/> and legacy <see cref="Animation"/> once a frame,
/// after Update and the routines (frame step 8), in game time unless an animator asks for real
/// time. Components register in OnEnable and leave in OnDisable, so inactive ones cost nothing.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ActiveList<Animator> m_Animators = new();
    private readonly ActiveList<Animation> m_Animations = new();

    public override int Order => 100;

    public int AnimatorCount => m_Animators.Count;

    public int AnimationCount => m_Animations.Count;

    internal void Add(Animator a) => m_Animators.Add(a);

    internal void Remove(Animator a) => m_Animators.Remove(a);

    internal void Add(Animation a) => m_Animations.Add(a);

    internal void Remove(Animation a) => m_Animations.Remove(a);

    public override void AfterUpdate(float dt, float unscaledDt)
    {
        m_Animators.TickAll(dt, unscaledDt, static (x, s, u) => x.Tick(s, u));
        m_Animations.TickAll(dt, unscaledDt, static (x, s, u) => x.Tick(s, u));
    }
}
