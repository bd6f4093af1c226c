using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.content;

/// <summary>
/// How the rifle moves in the hands: a slow breath at rest, lowered and bouncing at a run, taken
/// up out of sight while the scope is at the eye, the kick of a shot, and the bolt worked (lifted,
/// drawn back, pushed home, turned down) with the rifle canted to show it. Driven by the rifle's
/// parameters: the bools "isRunning" and "isZooming", the triggers "ZoomTrigger", "ShootSniper"
/// and "ReloadSniper".
/// </summary>
public static class RifleMotions
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Zoom = "Zoom";
    public const string Shoot = "Shoot";
    public const string ScopeShoot = "ScopeShoot";
    public const string Reload = "Reload";

    /// <summary>The path of the bolt under the rifle.</summary>
    public const string BoltPath = "Bolt";

    /// <summary>The moment of the bolt's stroke when the spent case flies out.</summary>
    public const float EjectAt = 0.28f;

    /// <summary>Where the rifle rests in the hands, relative to the eyes.</summary>
    public static readonly Vector3 RestPosition = new(0.15f, -0.17f, 0.38f);
    public static readonly Vector3 RestEuler = new(-2f, -8f, 0f);

    public static readonly Vector3 RunPosition = new(0.1f, -0.2f, 0.2f);
    public static readonly Vector3 RunEuler = new(14f, -38f, 24f);

    /// <summary>Up to the eye and past it: only the scope's picture is seen while zoomed.</summary>
    public static readonly Vector3 ScopePosition = new(0f, -0.5f, 0.05f);
    public static readonly Vector3 ScopeEuler = new(35f, 0f, 0f);

    public static AnimatorGraph Graph()
    {
        var g = new AnimatorGraph("Rifle");
        g.AddBool("isRunning");
        g.AddBool("isZooming");
        g.AddTrigger("ZoomTrigger");
        g.AddTrigger("ShootSniper");
        g.AddTrigger("ReloadSniper");

        var idle = g.AddState(Idle, IdleClip());
        var run = g.AddState(Run, RunClip());
        var zoom = g.AddState(Zoom, Pose("RifleScope", ScopePosition, ScopeEuler));
        var shoot = g.AddState(Shoot, ShootClip());
        var scopeShoot = g.AddState(ScopeShoot, ScopeKickClip());
        var reload = g.AddState(Reload, BoltClip());
        g.DefaultState = idle;

        idle.AddTransition(run).WhenBool("isRunning", true).Over(0.2f);
        run.AddTransition(idle).WhenBool("isRunning", false).Over(0.25f);
        idle.AddTransition(zoom).WhenTrigger("ZoomTrigger").WhenBool("isZooming", true).Over(0.1f);
        zoom.AddTransition(idle).WhenTrigger("ZoomTrigger").WhenBool("isZooming", false).Over(0.18f);
        scopeShoot.AddTransition(idle).WhenTrigger("ZoomTrigger").WhenBool("isZooming", false).Over(0.18f);
        scopeShoot.AddTransition(zoom).After(1f).Over(0.05f);
        shoot.AddTransition(idle).After(1f).Over(0.12f);
        reload.AddTransition(idle).After(1f).Over(0.15f);

        g.AddAnyStateTransition(scopeShoot).WhenTrigger("ShootSniper").WhenBool("isZooming", true).Over(0.02f);
        g.AddAnyStateTransition(shoot).WhenTrigger("ShootSniper").WhenBool("isZooming", false).Over(0.02f);
        g.AddAnyStateTransition(reload).WhenTrigger("ReloadSniper").Over(0.1f);
        return g;
    }

    private static MotionClip IdleClip()
    {
        var c = new MotionClip("RifleIdle") { WrapMode = WrapMode.Loop };
        c.SetPositionKeys(string.Empty, [(0f, RestPosition), (2f, RestPosition + new Vector3(0f, 0.003f, 0f)), (4f, RestPosition)]);
        c.SetRotationKeys(string.Empty, [(0f, RestEuler), (2f, RestEuler + new Vector3(-0.5f, 0f, 0.3f)), (4f, RestEuler)]);
        c.SetRotationKeys(BoltPath, [(0f, Vector3.Zero), (4f, Vector3.Zero)]);
        c.SetPositionKeys(BoltPath, [(0f, RifleModel.BoltPivot), (4f, RifleModel.BoltPivot)]);
        return c;
    }

    private static MotionClip RunClip()
    {
        var c = new MotionClip("RifleRun") { WrapMode = WrapMode.Loop };
        c.SetPositionKeys(string.Empty,
        [
            (0f, RunPosition),
            (0.175f, RunPosition + new Vector3(0.012f, -0.012f, 0f)),
            (0.35f, RunPosition),
            (0.525f, RunPosition + new Vector3(-0.012f, -0.012f, 0f)),
            (0.7f, RunPosition),
        ]);
        c.SetRotationKeys(string.Empty,
        [
            (0f, RunEuler),
            (0.175f, RunEuler + new Vector3(2f, 0f, 2.5f)),
            (0.35f, RunEuler),
            (0.525f, RunEuler + new Vector3(2f, 0f, -2.5f)),
            (0.7f, RunEuler),
        ]);
        return c;
    }

    private static MotionClip Pose(string name, Vector3 position, Vector3 euler)
    {
        var c = new MotionClip(name) { WrapMode = WrapMode.Clamp };
        c.SetPositionKeys(string.Empty, [(0f, position), (0.1f, position)]);
        c.SetRotationKeys(string.Empty, [(0f, euler), (0.1f, euler)]);
        return c;
    }

    private static MotionClip ShootClip()
    {
        var c = new MotionClip("RifleShoot") { WrapMode = WrapMode.Clamp };
        c.SetPositionKeys(string.Empty,
        [
            (0f, RestPosition),
            (0.035f, RestPosition + new Vector3(0.004f, 0.014f, -0.075f)),
            (0.16f, RestPosition + new Vector3(0.001f, 0.005f, -0.022f)),
            (0.45f, RestPosition),
        ]);
        c.SetRotationKeys(string.Empty,
        [
            (0f, RestEuler),
            (0.035f, RestEuler + new Vector3(-10f, 1.5f, 3f)),
            (0.16f, RestEuler + new Vector3(-3f, 0.5f, 1f)),
            (0.45f, RestEuler),
        ]);
        return c;
    }

    private static MotionClip ScopeKickClip()
    {
        var c = new MotionClip("RifleScopeKick") { WrapMode = WrapMode.Clamp };
        c.SetPositionKeys(string.Empty, [(0f, ScopePosition), (0.05f, ScopePosition + new Vector3(0f, 0.01f, -0.05f)), (0.4f, ScopePosition)]);
        c.SetRotationKeys(string.Empty, [(0f, ScopeEuler), (0.4f, ScopeEuler)]);
        return c;
    }

    /// <summary>The bolt's stroke in 1.3 seconds, with the spent case thrown at <see cref="EjectAt"/>.</summary>
    private static MotionClip BoltClip()
    {
        var c = new MotionClip("RifleBolt") { WrapMode = WrapMode.Clamp };
        var canted = RestEuler + new Vector3(-6f, 4f, 24f);
        var raised = RestPosition + new Vector3(-0.03f, 0.035f, 0.04f);
        c.SetPositionKeys(string.Empty, [(0f, RestPosition), (0.12f, raised), (0.9f, raised), (1.3f, RestPosition)]);
        c.SetRotationKeys(string.Empty, [(0f, RestEuler), (0.12f, canted), (0.9f, canted), (1.3f, RestEuler)]);

        // In step with the bolt's sound: lift, back to the stop, home, locked down.
        var back = RifleModel.BoltPivot + new Vector3(0f, 0f, -0.085f);
        var lifted = new Vector3(0f, 0f, 70f);
        c.SetRotationKeys(BoltPath,
            [(0f, Vector3.Zero), (0.02f, Vector3.Zero), (0.08f, lifted), (0.58f, lifted), (0.66f, Vector3.Zero), (1.3f, Vector3.Zero)], linear: true);
        c.SetPositionKeys(BoltPath,
            [(0f, RifleModel.BoltPivot), (0.1f, RifleModel.BoltPivot), (0.27f, back), (0.42f, back), (0.56f, RifleModel.BoltPivot), (1.3f, RifleModel.BoltPivot)], linear: true);
        c.AddEvent(EjectAt, "EjectShell");
        return c;
    }
}
