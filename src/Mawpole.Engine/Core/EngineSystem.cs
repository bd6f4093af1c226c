namespace Mawpole.Engine.Core;

/// <summary>
/// A subsystem that the frame calls at its fixed moments (physics, animation, audio, drawing).
/// Created on first use through <see cref="GameEngine.GetSystem{T}"/>; lower <see cref="Order"/> runs first.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>Frame step 5, once per physics step, after FixedUpdate and the step's routines.</summary>
    public virtual void FixedStep(float dt)
    {
    }

    /// <summary>Frame step 8: animation, navigation agents, tweens.</summary>
    public virtual void AfterUpdate(float dt, float unscaledDt)
    {
    }

    /// <summary>Frame step 10: audio mixing for this frame's time.</summary>
    public virtual void Mix(float unscaledDt)
    {
    }

    /// <summary>Frame step 11: the draw list (3D, UI, GUI).</summary>
    public virtual void BuildDrawList()
    {
    }

    /// <summary>The running scene was replaced.</summary>
    public virtual void SceneChanged(Scene oldScene, Scene newScene)
    {
    }
}
