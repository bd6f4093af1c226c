using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.world;

/// <summary>Keeps the blast's camera on the caravan as it flies, and on its wreck once it is down.</summary>
public sealed class BlastViewAim : Component
{
    public Transform? caravan;
    public Transform? wreck;

    /// <summary>Looks this far above the object's foot, at its middle.</summary>
    public float lift = 1.2f;

    /// <summary>How quickly the view swings after it, per second.</summary>
    public float follow = 25f;

    protected override void LateUpdate()
    {
        var target = caravan is { SceneObject.ActiveInHierarchy: true } ? caravan : wreck is { SceneObject.ActiveInHierarchy: true } ? wreck : null;
        if (target is null)
        {
            return;
        }

        var d = target.Position + new Vector3(0f, lift, 0f) - Transform.Position;
        if (d.LengthSquared() < 1e-4f)
        {
            return;
        }

        var want = MathX.LookRotation(d, Vector3.UnitY);
        var k = Math.Clamp(follow * Time.deltaTime, 0f, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, k);
    }
}
