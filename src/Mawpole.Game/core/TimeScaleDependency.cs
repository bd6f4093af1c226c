using Mawpole.Engine.Core;

namespace Mawpole.Game.core;

/// <summary>
/// Base for components whose per-frame logic must stand still unless the game runs at normal
/// speed: the hooks run only while the time scale is exactly 1 (paused panels set it to 0).
/// </summary>
public abstract class TimeScaleDependency : Component
{
    protected virtual void MyUpdate()
    {
    }

    protected virtual void MyLateUpdate()
    {
    }

    protected override void Update()
    {
        if (Time.timeScale == 1f)
        {
            MyUpdate();
        }
    }

    protected override void LateUpdate()
    {
        if (Time.timeScale == 1f)
        {
            MyLateUpdate();
        }
    }
}
