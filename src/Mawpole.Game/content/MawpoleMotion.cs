using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.content;

/// <summary>
/// How the Mawpole moves: a swaying idle, long loping strides at a walk and a run (each footfall
/// calls <c>PlayFootSteps</c>), the attack that rears up, looms over the player and strikes (the
/// blow calls <c>KillPlayer</c>), the flinch of a hit and the scream after it. The animator's
/// triggers are the monster's state names; each leads to its animation from any other with a
/// short cross-fade.
/// </summary>
public static class MawpoleMotion
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string RunState = "Run";
    public const string AttackState = "Attack";
    public const string HitState = "Hit";
    public const string ScreamState = "Scream";

    /// <summary>Seconds of one idle sway, one walking stride pair and one running stride pair, at their natural pace.</summary>
    public const float IdleLength = 4f;
    public const float WalkCycle = 2f;
    public const float RunCycle = 1.2f;

    /// <summary>The attack as keyed; it plays at the monster's attack speed (twice as fast by default).</summary>
    public const float AttackLength = 4f;

    /// <summary>When the blow lands in the attack as keyed.</summary>
    public const float BlowTime = 3.2f;

    public const float HitLength = 0.6f;
    public const float ScreamLength = 2.6f;

    /// <summary>Where in a stride pair the feet come down.</summary>
    public static readonly float[] FootfallPhases = [0.02f, 0.52f];

    // The monster sets its animator's speed per state (walk 0.235 and run 0.05 of its agent's
    // speed, 1 at idle, 0.9 when hurt); the states play their clips at the pace they were keyed
    // for at the default speeds, and a faster monster strides faster.
    private const float WalkRate = 1f / (2f * 0.235f);
    private const float RunRate = 1f / (4.5f * 0.05f);
    private const float HurtRate = 1f / 0.9f;

    private static readonly Lazy<Clips> s_Clips = new(() => new Clips());

    private sealed class Clips
    {
        public readonly MotionClip Idle = BuildIdle();
        public readonly MotionClip Walk = BuildStride(WalkState, WalkCycle, false);
        public readonly MotionClip Run = BuildStride(RunState, RunCycle, true);
        public readonly MotionClip Attack = BuildAttack();
        public readonly MotionClip Hit = BuildHit();
        public readonly MotionClip Scream = BuildScream();
    }

    public static MotionClip IdleClip => s_Clips.Value.Idle;

    public static MotionClip WalkClip => s_Clips.Value.Walk;

    public static MotionClip RunClip => s_Clips.Value.Run;

    public static MotionClip AttackClip => s_Clips.Value.Attack;

    public static MotionClip HitClip => s_Clips.Value.Hit;

    public static MotionClip ScreamClip => s_Clips.Value.Scream;

    /// <summary>A fresh state machine over the shared clips.</summary>
    public static AnimatorGraph Graph()
    {
        var c = s_Clips.Value;
        var g = new AnimatorGraph("Mawpole");
        foreach (var trigger in new[] { Enemy.Idling, Enemy.Walking, Enemy.Chasing, Enemy.Attacking, Enemy.Damaged })
        {
            g.AddTrigger(trigger);
        }

        var idle = g.AddState(IdleState, c.Idle);
        var walk = g.AddState(WalkState, c.Walk, WalkRate);
        var run = g.AddState(RunState, c.Run, RunRate);
        var attack = g.AddState(AttackState, c.Attack);
        var hit = g.AddState(HitState, c.Hit, HurtRate);
        var scream = g.AddState(ScreamState, c.Scream, HurtRate);
        g.DefaultState = idle;

        // Fades are counted in animator time, so each is the real time wanted times the speed the
        // monster plays that state at.
        g.AddAnyStateTransition(idle).WhenTrigger(Enemy.Idling).Over(0.5f);
        g.AddAnyStateTransition(walk).WhenTrigger(Enemy.Walking).Over(0.45f * 2f * 0.235f);
        g.AddAnyStateTransition(run).WhenTrigger(Enemy.Chasing).Over(0.3f * 4.5f * 0.05f);
        g.AddAnyStateTransition(attack).WhenTrigger(Enemy.Attacking).Over(0.2f * 2f);
        g.AddAnyStateTransition(hit).WhenTrigger(Enemy.Damaged).Over(0.08f * 0.9f).Restarting();
        hit.AddTransition(scream).After(0.95f).Over(0.2f * 0.9f);
        return g;
    }

    // ------------------------------------------------------------------ poses

    /// <summary>A whole-body pose: each joint's Euler angles and the height of the hips.</summary>
    private sealed class Pose
    {
        public readonly Dictionary<string, Vector3> Rot = new(StringComparer.Ordinal);
        public Vector3 Hips;

        public static Pose Rest()
        {
            var p = new Pose { Hips = MawpoleBody.Find("Hips")!.Position };
            foreach (var j in MawpoleBody.Joints)
            {
                p.Rot[j.Name] = j.Rest;
            }

            return p;
        }

        /// <summary>Turns a joint further by the given degrees.</summary>
        public Pose Turn(string joint, float x, float y = 0f, float z = 0f)
        {
            Rot[joint] += new Vector3(x, y, z);
            return this;
        }

        /// <summary>Turns a left and right pair mirrored: the same pitch, opposite yaw and roll.</summary>
        public Pose Pair(string joint, float x, float y = 0f, float z = 0f)
        {
            Rot[joint + "L"] += new Vector3(x, y, z);
            Rot[joint + "R"] += new Vector3(x, -y, -z);
            return this;
        }

        public Pose Lift(float y)
        {
            Hips.Y += y;
            return this;
        }
    }

    private static MotionClip Keyed(string name, WrapMode wrap, IReadOnlyList<(float Time, Pose Pose)> keys)
    {
        var clip = new MotionClip(name) { WrapMode = wrap };
        foreach (var j in MawpoleBody.Joints)
        {
            var path = MawpoleBody.PathOf(j.Name);
            clip.SetRotationKeys(path, [.. keys.Select(k => (k.Time, k.Pose.Rot[j.Name]))]);
        }

        clip.SetPositionKeys(MawpoleBody.PathOf("Hips"), [.. keys.Select(k => (k.Time, k.Pose.Hips))]);
        clip.Length = keys[^1].Time;
        return clip;
    }

    /// <summary>A loop sampled from a pose of its phase (0 to 1), ending where it began.</summary>
    private static MotionClip Looped(string name, float length, int samples, Func<float, Pose> pose)
    {
        var keys = new List<(float, Pose)>();
        for (var i = 0; i <= samples; i++)
        {
            var phase = i / (float)samples;
            keys.Add((phase * length, pose(i == samples ? 0f : phase)));
        }

        return Keyed(name, WrapMode.Loop, keys);
    }

    private static float Sin(float phase) => MathF.Sin(phase * MathF.Tau);

    private static float Cos(float phase) => MathF.Cos(phase * MathF.Tau);

    private static MotionClip BuildIdle() => Looped(IdleState, IdleLength, 16, ph =>
    {
        var breath = Sin(ph * 2f);
        var look = Sin(ph);
        var tilt = Sin((ph * 2f) + 0.15f);
        var twitch = MathF.Max(0f, Sin((ph * 3f) + 0.1f));
        twitch *= twitch * twitch;
        // It stands lopsided: head cocked, one shoulder low, the right hand drifting forward.
        return Pose.Rest()
            .Lift(-0.04f + (0.008f * breath))
            .Turn("Hips", 0f, 3f * look, 2f + (1.5f * tilt))
            .Turn("Spine", 1.2f * breath, -2f * look, -2f)
            .Turn("Chest", 2f * breath, -3f * look, 3f)
            .Turn("Neck", 4f + (2f * look), 6f * look, -4f)
            .Turn("Head", -2f + (3f * twitch), -6f + (10f * look), 12f + (7f * tilt))
            .Turn("Jaw", (6f * twitch) + (1.5f * breath))
            .Pair("Arm", 2.5f * Sin(ph + 0.2f), 0f, -1.5f * breath)
            .Turn("ArmL", 2f * look, 0f, -4f)
            .Turn("ArmR", -12f, 0f, 2f)
            .Pair("Forearm", -3f * (1f + Sin(ph + 0.35f)))
            .Turn("ForearmR", -18f)
            .Pair("Hand", -6f * twitch, 0f, 4f * tilt)
            .Turn("HandR", -10f)
            .Pair("Thigh", -3f)
            .Pair("Shin", 6f)
            .Pair("Foot", -3f);
    });

    /// <summary>
    /// A stride pair. The left foot comes down at phase 0 and the right at 0.5; legs swing wide,
    /// the knee folds on the way forward, the hips drop as the legs spread, and the long arms swing
    /// against the legs and lag behind them.
    /// </summary>
    private static MotionClip BuildStride(string name, float cycle, bool running)
    {
        var swing = running ? 38f : 23f;
        var fold = running ? 75f : 42f;
        var drop = running ? 0.19f : 0.13f;
        var armSwing = running ? 42f : 16f;
        var clip = Looped(name, cycle, 24, ph =>
        {
            var p = Pose.Rest();
            Leg(p, "L", ph, swing, fold, running);
            Leg(p, "R", ph + 0.5f, swing, fold, running);
            var spread = Cos(ph) * Cos(ph);
            p.Lift(-drop * spread - (running ? 0.08f : 0.02f));
            p.Turn("Hips", 0f, 6f * Cos(ph), 3f * Sin(ph));
            p.Turn("Spine", running ? 14f : 2f + (1.5f * Cos(ph * 2f)), -4f * Cos(ph));
            p.Turn("Chest", running ? 6f : 0f, -4f * Cos(ph));
            p.Turn("Neck", (running ? -12f : 2f) + (3f * Cos((ph * 2f) + 0.1f)), 0f);
            p.Turn("Head", (running ? -6f : 0f) - (2.5f * Cos((ph * 2f) + 0.15f)), 9f * Sin(ph * 0.5f) * (running ? 0.2f : 1f), 3f * Sin(ph));
            p.Turn("Jaw", running ? 14f + (4f * Sin(ph * 2f)) : 2f);
            var lag = running ? 0.06f : 0.1f;
            p.Turn("ArmL", armSwing * Cos(ph - lag), 0f, running ? -10f : 0f);
            p.Turn("ArmR", -armSwing * Cos(ph - lag), 0f, running ? 10f : 0f);
            p.Turn("ForearmL", -(running ? 45f : 10f) - ((running ? 25f : 12f) * MathF.Max(0f, -Cos(ph - (lag * 2f)))));
            p.Turn("ForearmR", -(running ? 45f : 10f) - ((running ? 25f : 12f) * MathF.Max(0f, Cos(ph - (lag * 2f)))));
            p.Pair("Hand", -8f * Sin(ph * 2f - 0.3f), 0f, running ? -6f : 0f);
            return p;
        });
        foreach (var phase in FootfallPhases)
        {
            clip.AddEvent(phase * cycle, nameof(Enemy.PlayFootSteps));
        }

        return clip;
    }

    private static void Leg(Pose p, string side, float ph, float swing, float fold, bool running)
    {
        // Phase 0: this foot strikes ahead; 0.5: it pushes off behind; it swings forward through 0.75.
        var thigh = -swing * Cos(ph);
        var swingUp = MathF.Max(0f, -Sin(ph));
        var knee = (fold * swingUp * swingUp) + ((running ? 12f : 6f) * MathF.Max(0f, Sin(ph)));
        var foot = (-0.55f * (thigh + knee)) + (14f * MathF.Max(0f, Sin(ph - 0.12f)) * (running ? 1.3f : 1f));
        p.Turn("Thigh" + side, thigh);
        p.Turn("Shin" + side, knee);
        p.Turn("Foot" + side, foot);
    }

    private static MotionClip BuildAttack()
    {
        var rest = Pose.Rest();

        // Rears up with its arms thrown open, looms down over the player with its jaw wide,
        // draws both arms back and brings them down.
        var rear = Pose.Rest().Lift(0.05f)
            .Turn("Spine", -13f).Turn("Chest", -9f).Turn("Neck", -16f).Turn("Head", 3f).Turn("Jaw", 22f)
            .Pair("Arm", -122f, 0f, -38f).Pair("Forearm", -25f).Pair("Hand", -12f)
            .Pair("Thigh", 3f).Pair("Shin", -3f);
        var loom = Pose.Rest().Lift(-0.14f)
            .Turn("Spine", 17f).Turn("Chest", 6f).Turn("Neck", -6f).Turn("Head", -25f).Turn("Jaw", 40f)
            .Pair("Arm", -100f, 0f, -58f).Pair("Forearm", -38f).Pair("Hand", -22f)
            .Pair("Thigh", -20f).Pair("Shin", 30f).Pair("Foot", -10f);
        var wind = Pose.Rest().Lift(-0.1f)
            .Turn("Spine", 12f).Turn("Chest", 1f).Turn("Neck", -16f).Turn("Head", -37f).Turn("Jaw", 46f)
            .Pair("Arm", -167f, 0f, -34f).Pair("Forearm", -55f).Pair("Hand", -30f)
            .Pair("Thigh", -16f).Pair("Shin", 26f).Pair("Foot", -10f);
        var blow = Pose.Rest().Lift(-0.18f)
            .Turn("Spine", 27f).Turn("Chest", 6f).Turn("Neck", -6f).Turn("Head", -27f).Turn("Jaw", 30f)
            .Pair("Arm", -67f, 0f, -8f).Pair("Forearm", -12f).Pair("Hand", -5f)
            .Pair("Thigh", -24f).Pair("Shin", 34f).Pair("Foot", -10f);
        var settle = Pose.Rest().Lift(-0.16f)
            .Turn("Spine", 25f).Turn("Chest", 5f).Turn("Neck", -4f).Turn("Head", -25f).Turn("Jaw", 26f)
            .Pair("Arm", -60f, 0f, -10f).Pair("Forearm", -16f).Pair("Hand", -8f)
            .Pair("Thigh", -23f).Pair("Shin", 33f).Pair("Foot", -10f);
        var clip = Keyed(AttackState, WrapMode.Clamp, [(0f, rest), (0.8f, rear), (1.8f, loom), (2.8f, wind), (BlowTime, blow), (AttackLength, settle)]);
        clip.AddEvent(BlowTime, nameof(Enemy.KillPlayer));
        return clip;
    }

    private static MotionClip BuildHit()
    {
        var recoil = Pose.Rest().Lift(0.04f)
            .Turn("Spine", -18f).Turn("Chest", -10f).Turn("Neck", -14f).Turn("Head", -16f, 8f).Turn("Jaw", 30f)
            .Pair("Arm", -45f, 0f, -28f).Pair("Forearm", -40f).Pair("Hand", -20f);
        var gather = Pose.Rest()
            .Turn("Spine", -6f).Turn("Chest", -8f).Turn("Neck", -18f).Turn("Head", -24f).Turn("Jaw", 38f)
            .Pair("Arm", -22f, 0f, -55f).Pair("Forearm", -28f).Pair("Hand", -24f);
        return Keyed(HitState, WrapMode.Clamp, [(0f, Pose.Rest()), (0.12f, recoil), (HitLength, gather)]);
    }

    /// <summary>Head thrown back, jaw at its widest, arms out and shaking.</summary>
    private static MotionClip BuildScream()
    {
        var keys = new List<(float, Pose)>();
        var rng = new Random(77);
        for (var t = 0f; t < ScreamLength - 1e-3f; t += 0.1f)
        {
            var rise = MathX.Clamp01(t / 0.4f);
            var fade = MathX.Clamp01((ScreamLength - t) / 0.5f);
            var shake = rise * fade;
            float J() => ((float)rng.NextDouble() - 0.5f) * 6f * shake;
            keys.Add((t, Pose.Rest().Lift(0.03f * rise)
                .Turn("Spine", -6f - (6f * rise)).Turn("Chest", -8f - (8f * rise) + J()).Turn("Neck", -18f - (12f * rise)).Turn("Head", -24f - (20f * rise) + J(), J())
                .Turn("Jaw", 38f + (14f * rise))
                .Pair("Arm", -22f + J(), 0f, -55f - (14f * rise) + J()).Pair("Forearm", -28f + J()).Pair("Hand", -24f - (12f * rise) + J())));
        }

        keys.Add((ScreamLength, Pose.Rest().Turn("Spine", -4f).Turn("Neck", -10f).Turn("Head", -16f).Turn("Jaw", 26f)
            .Pair("Arm", -18f, 0f, -40f).Pair("Forearm", -24f).Pair("Hand", -16f)));
        return Keyed(ScreamState, WrapMode.Clamp, keys);
    }
}
