using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.enemy;

/// <summary>
/// The monster's eyes. A few times a second: is the player in the view cone ahead of its body, or
/// right beside it, with nothing in between? Each time the answer is yes, the monster is told.
/// </summary>
public sealed class LineOfSight : Component
{
    public SceneObject? targetPoint;
    public SceneObject eyesPoint = null!;
    public Enemy enemy = null!;
    public float detectRadius = 2f;
    public float maxRadius = 10f;
    public float maxAngle = 50f;
    public float refreshRate = 0.05f;
    public float freshRate;

    /// <summary>Authoring switch; no effect in play.</summary>
    public bool debugMode = true;

    /// <summary>What the sight line can be stopped by: the default layers, but not the monster's own body, and no trigger volume.</summary>
    public static int SightMask => Physics.DefaultRaycastLayers & ~(1 << MawpoleLayer.Index);

    protected override void Start()
    {
        if (targetPoint is null)
        {
            targetPoint = SceneObject.FindWithTag("Player");
        }

        enemy = GetComponent<Enemy>()!;
    }

    protected override void Update()
    {
        if (Time.time > freshRate)
        {
            RayCasting();
        }
    }

    private void RayCasting()
    {
        freshRate = Time.time + refreshRate;
        if (targetPoint is null || !targetPoint.IsAlive)
        {
            return;
        }

        if (!InCone(targetPoint, out var near))
        {
            if (!near)
            {
                return;
            }
        }

        if (Physics.Linecast(eyesPoint.Transform.Position, targetPoint.Transform.Position, out var hit, SightMask, QueryTriggerInteraction.Ignore)
            && hit.collider.SceneObject.CompareTag("Player"))
        {
            enemy.EyesTrigger();
        }
    }

    /// <summary>Whether the object is in the view cone and in clear line (the near radius does not count here).</summary>
    public bool isInLineOfSight(SceneObject targetObject)
    {
        if (!InCone(targetObject, out _))
        {
            return false;
        }

        return Physics.Linecast(eyesPoint.Transform.Position, targetObject.Transform.Position, out var hit, SightMask, QueryTriggerInteraction.Ignore)
            && hit.collider.SceneObject == targetObject;
    }

    /// <summary>The cheap tests: inside the cone's reach and angle, or (in <paramref name="near"/>) within the near radius.</summary>
    private bool InCone(SceneObject target, out bool near)
    {
        var eyes = eyesPoint.Transform.Position;
        var to = target.Transform.Position - eyes;
        var d2 = to.LengthSquared();
        near = d2 < detectRadius * detectRadius;
        if (d2 >= maxRadius * maxRadius)
        {
            return false;
        }

        return MathX.Angle(Transform.Forward, to) <= maxAngle;
    }
}
