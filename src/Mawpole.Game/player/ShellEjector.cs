using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering.Particles;

namespace Mawpole.Game.player;

/// <summary>
/// Throws the spent case out of the action when the bolt's stroke comes back (called by name
/// from the bolt's animation). The case's particle system emits nothing by itself, so the shot
/// that plays every effect of the rifle does not throw one early.
/// </summary>
public sealed class ShellEjector : Component
{
    public ParticleSystem? shell;

    public void EjectShell()
    {
        if (shell is { IsAlive: true })
        {
            shell.Emit(1);
        }
    }
}
