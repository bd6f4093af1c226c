using System.Collections;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Game.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>
/// Throws the caravan from where it stands onto <see cref="TargetPoint"/> along an arc whose top
/// is <see cref="Height"/> metres above it, under stronger gravity while it flies, and swaps it
/// for its burning wreck (its first child) where it comes down. Standing or flying, it kills a
/// player it touches.
/// </summary>
public sealed class ProjectileLauncher : Component
{
    public const string PlayerHitLine = "Colliding With Player!";

    /// <summary>Gravity of the world outside the flight.</summary>
    public static readonly Vector3 NormalGravity = Vector3.UnitY * -9.81f;

    /// <summary>How far an arc that had to be raised clears the target, in metres.</summary>
    public const float SafeClearance = 5f;

    /// <summary>Seconds of flight during which it ignores what it grazes.</summary>
    public const float ArmingTime = 2f;

    public const float WreckMass = 250f;
    public const float WreckDrag = 0.2f;

    public Rigidbody TargetRigidbody = null!;

    /// <summary>Only its position is used.</summary>
    public SceneObject TargetPoint = null!;

    /// <summary>The fire, unlit until the launch.</summary>
    public ParticleSystem FireParticle = null!;

    public float GravityMultiplier = 2.5f;

    /// <summary>Height of the arc's top above the caravan's start, metres.</summary>
    public float Height = 25f;

    /// <summary>The world's vertical gravity at the launch (negative).</summary>
    public float gravity;

    public bool isLaunched;

    protected override void Start()
    {
        if (TargetRigidbody is not null)
        {
            TargetRigidbody.useGravity = false;
        }
    }

    public void Launch() => StartRoutine(LaunchRoutine());

    private IEnumerator LaunchRoutine()
    {
        Physics.gravity *= GravityMultiplier;
        TargetRigidbody.useGravity = true;
        gravity = Physics.gravity.Y;
        var v = CalculateVelocity();
        TargetRigidbody.velocity = v;

        // The same vector as a spin, so the caravan tumbles as it goes.
        TargetRigidbody.angularVelocity = v;
        FireParticle?.SceneObject.SetActive(true);
        GetComponent<CameraShakerCalling>()?.ShakeCameraInstance();
        yield return Wait.Seconds(ArmingTime);
        isLaunched = true;
    }

    /// <summary>
    /// The velocity that throws the body from where it is to the target's position, rising
    /// <see cref="Height"/> metres first. An arc that would not clear the target (or has no
    /// height) is raised to <see cref="SafeClearance"/> above it with a warning; without a
    /// downward pull there is no arc, and the body is not thrown.
    /// </summary>
    public Vector3 CalculateVelocity()
    {
        var g = gravity;
        if (!(g < 0f))
        {
            Log.Warning($"{Name} has no downward gravity to throw along ({g} m/s²); it is not thrown");
            return Vector3.Zero;
        }

        var p = TargetPoint.Transform.Position;
        var b = TargetRigidbody.position;
        var dy = p.Y - b.Y;
        var displacement = new Vector3(p.X - b.X, 0f, p.Z - b.Z);

        var h = Height;
        if (!(h > dy && h > 0f))
        {
            h = MathF.Max(dy, 0f) + SafeClearance;
            Log.Warning($"{Name}: an arc {Height} m high cannot reach a target {dy:0.##} m above it; raised to {h:0.##} m");
        }

        var up = Vector3.UnitY * MathF.Sqrt(-2f * g * h);
        var timeUp = MathF.Sqrt(-2f * h / g);
        var timeDown = MathF.Sqrt(2f * (dy - h) / g);
        var horizontal = displacement / (timeUp + timeDown);
        return horizontal + (up * -Sign(g));
    }

    private static float Sign(float x) => x >= 0f ? 1f : -1f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.sceneObject.CompareTag("Player"))
        {
            Log.Info(PlayerHitLine);
            UIManager.Instance?.OpenLevelFail();
            return;
        }

        if (!isLaunched)
        {
            return;
        }

        Physics.gravity = NormalGravity;
        var wreck = SceneObject.Children[0];
        var body = wreck.GetComponent<Rigidbody>()!;
        wreck.SetParent(null);
        wreck.SetActive(true);
        body.mass = WreckMass;
        body.drag = WreckDrag;
        body.velocity = TargetRigidbody.velocity;
        body.angularVelocity = TargetRigidbody.angularVelocity;
        FireParticle?.SceneObject.SetParent(wreck);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// A night built again after the blast: the caravan is gone from its place and its wreck lies
    /// quiet in the pond where it came down, its fire out.
    /// </summary>
    public void PutDownLanded()
    {
        Physics.gravity = NormalGravity;
        if (SceneObject.Children.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }

        var wreck = SceneObject.Children[0];
        wreck.SetParent(null);
        wreck.Transform.Position = TargetPoint.Transform.Position;
        wreck.Transform.Rotation = Transform.Rotation;
        var broken = wreck.GetComponent<BrokenCarvan>();
        var crash = broken?.CarCrash1;
        if (broken is not null)
        {
            broken.isInWater = true;
            broken.CarCrash1 = null;
        }

        wreck.SetActive(true);
        if (broken is not null)
        {
            broken.CarCrash1 = crash;
        }

        if (wreck.Children.Count > 0)
        {
            wreck.Children[0].GetComponent<ParticleSystem>()?.Stop(false, ParticleStop.LetFade);
        }

        if (wreck.GetComponent<Rigidbody>() is { } body)
        {
            body.mass = WreckMass;
            body.drag = WreckDrag;
        }

        Physics.SyncTransforms();
        SceneObject.SetActive(false);
    }

    // Leaving the scene mid-flight must not leave the stronger pull behind.
    protected override void OnDestroy() => Physics.gravity = NormalGravity;
}
