using Mawpole.Engine.Physics;
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.player;

/// <summary>
/// The first time the player's body runs into something that can be hurt (the monster), it is
/// hurt once: the bump startles it off. Later bumps count for nothing.
/// </summary>
public sealed class PlayerCollisionDetection : Component
{
    public CharacterController? controller;

    protected override void Start() => controller = GetComponent<CharacterController>();

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (!Enabled || hit.sceneObject.GetComponent<IDamageable>() is not { } damageable)
        {
            return;
        }

        damageable.DoDamage();
        Enabled = false;
    }
}
