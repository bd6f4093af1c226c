using Mawpole.Engine.Core;

namespace Mawpole.Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
