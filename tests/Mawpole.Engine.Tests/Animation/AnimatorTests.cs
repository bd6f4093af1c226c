/*
 * Drives an animator through whole frames of a test world and checks the state it is in, the pose
 * it writes and the events it raises. Figure builds the shared set-up: a body with an animator and
 * a Receiver, and an arm whose height differs from state to state, so the arm's Y shows which clip
 * is playing and how far a fade has come. Triggers, bools and Play only take visible effect once
 * the host runs a frame, so tests set them first, then run frames, then assert.
 */
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Counts the calls that a creature's clips make by name.</summary>
    private sealed class Receiver : Component
    {
        public int Footfalls;
        public int Blows;
        public float LastFloat;
        /// <summary>
        /// When set, the animator is switched off from inside its own event call, in the middle of
        /// being stepped.
        /// </summary>
        public Animator? DisableOnBlow;

        public void PlayFootSteps() => Footfalls++;

        public void KillPlayer()
        {
            Blows++;
            if (DisableOnBlow is not null)
            {
                DisableOnBlow.Enabled = false;
            }
        }

        /// <summary>
        /// It is private and nothing here calls it directly, so LastFloat changes only if the event
        /// finds the method by name.
        /// </summary>
        private void Volume(float v) => LastFloat = v;
    }

    /// <summary>
    /// A figure with an "Arm" child. Idle holds the arm at height 0, walking at 1 (each a looping
    /// one-second clip); walking has footfalls at 0.25 s and 0.75 s; the attack plays once with its
    /// blow at 0.6 s.
    /// </summary>
    private static (Animator Animator, Receiver Receiver, SceneObject Arm) Figure(float fade = 0f)
    {
        // The clips address the arm by its name below the body, so "Arm" must match the name used
        // in HeldClip.
        var body = new SceneObject("Figure");
        var arm = new SceneObject("Arm", body);
        var idle = HeldClip("idle", 0f, WrapMode.Loop);
        var walk = HeldClip("walk", 1f, WrapMode.Loop);
        walk.AddEvent(0.25f, "PlayFootSteps");
        walk.AddEvent(0.75f, "PlayFootSteps");
        var attack = HeldClip("attack", 2f, WrapMode.Clamp);
        attack.AddEvent(0.6f, "KillPlayer");
        // Each entry is used by the tests both as a state and as a trigger of the same name that
        // leads to it. The first entry, isIdle, is the state the figure starts in.
        var graph = AnimatorGraph.TriggerStates("Figure", fade, ("isIdle", idle), ("isWalking", walk), ("isAttacking", attack));
        graph.AddBool("isRunning");
        var run = graph.AddState("run", HeldClip("run", 3f, WrapMode.Loop));
        // Running is joined only to walking, in both directions. Over(0f) makes these two switches
        // immediate, whatever fade the figure was given.
        graph.FindState("isWalking")!.AddTransition(run).WhenBool("isRunning", true).Over(0f);
        run.AddTransition(graph.FindState("isWalking")!).WhenBool("isRunning", false).Over(0f);

        // The receiver sits on the same object as the animator, where the clips' events look for
        // their methods.
        var receiver = body.AddComponent<Receiver>();
        var animator = body.AddComponent<Animator>();
        animator.Graph = graph;
        return (animator, receiver, arm);
    }

    /// <summary>One second of the arm at <paramref name="height"/>, turned 40 degrees per unit of height.</summary>
    private static MotionClip HeldClip(string name, float height, WrapMode wrap)
    {
        var clip = new MotionClip(name) { WrapMode = wrap };
        // Two equal keys hold the value still, yet give the clip its length of one second, which
        // the event times and the normalized time depend on.
        clip.SetPositionKeys("Arm", [(0f, new Vector3(0, height, 0)), (1f, new Vector3(0, height, 0))]);
        clip.SetRotationKeys("Arm", [(0f, new Vector3(40f * height, 0, 0)), (1f, new Vector3(40f * height, 0, 0))]);
        return clip;
    }

    [Fact]
    public void Triggers_move_the_state_machine_and_are_used_up()
    {
        var host = TestWorld.Start();
        var (animator, _, arm) = Figure();
        host.RunFrame();
        Assert.Equal("isIdle", animator.CurrentStateName);

        animator.SetTrigger("isWalking");
        Assert.True(animator.GetTrigger("isWalking"));
        host.RunFrame();
        Assert.Equal("isWalking", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("isWalking"));
        // The figure has no fade here, so the walking pose is complete in the same frame that
        // takes the trigger.
        Assert.Equal(1f, arm.Transform.LocalPosition.Y, 4);

        animator.SetTrigger("isIdle");
        // The trigger is withdrawn before any frame has seen it, so the next frame must not change
        // the state.
        animator.ResetTrigger("isIdle");
        host.RunFrame();
        Assert.Equal("isWalking", animator.CurrentStateName);
    }

    [Fact]
    public void Bools_lead_there_and_back()
    {
        var host = TestWorld.Start();
        var (animator, _, arm) = Figure();
        // Running can only be entered from walking, so the figure has to be walking before the
        // bool is set.
        animator.SetTrigger("isWalking");
        host.RunFrame();
        animator.SetBool("isRunning", true);
        Assert.True(animator.GetBool("isRunning"));
        host.RunFrame();
        Assert.Equal("run", animator.CurrentStateName);
        Assert.Equal(3f, arm.Transform.LocalPosition.Y, 4);
        host.RunFrames(30);
        Assert.Equal("run", animator.CurrentStateName); // a bool holds; it is not used up
        animator.SetBool("isRunning", false);
        host.RunFrame();
        Assert.Equal("isWalking", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_for_the_state_already_playing_is_spent_and_does_not_fire_later()
    {
        var host = TestWorld.Start();
        var (animator, _, _) = Figure();
        animator.SetTrigger("isWalking");
        host.RunFrame();
        animator.SetTrigger("isWalking"); // entering the same state again, as a chase that restarts does
        host.RunFrame();
        Assert.False(animator.GetTrigger("isWalking"));
        animator.SetTrigger("isIdle");
        host.RunFrame();
        // A second frame is needed: a walking trigger still pending would pull the figure out of
        // idle again here.
        host.RunFrame();
        Assert.Equal("isIdle", animator.CurrentStateName);
    }

    /// <summary>
    /// A walk cycle has two footfalls, so the count follows from speed times seconds. Speed 10 for
    /// 1 s is ten cycles and 20 footfalls; 2.35 for 3 s is 7.05 cycles and 14, as the next footfall
    /// comes only at 7.25.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 2f, 4)]  // two walk cycles at 60 frames a second
    [InlineData(0.1f, 1f, 2f, 4)]      // long frames
    [InlineData(0.1f, 10f, 1f, 20)]    // each frame wraps the whole loop
    [InlineData(1f / 60f, 0.5f, 2f, 2)] // half speed: one cycle
    [InlineData(1f / 30f, 2.35f, 3f, 14)]
    public void Footfall_events_fire_once_per_crossing_at_any_frame_length_and_speed(float frame, float speed, float seconds, int expected)
    {
        var host = TestWorld.Start(frameTime: frame);
        var (animator, receiver, _) = Figure();
        animator.Play("isWalking");
        animator.Speed = speed;
        host.RunSeconds(seconds);
        Assert.Equal(expected, receiver.Footfalls);
    }

    [Fact]
    public void A_clip_played_once_fires_its_blow_once_and_holds_its_last_pose()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (animator, receiver, arm) = Figure();
        animator.SetTrigger("isAttacking");
        // This stops short of the blow at 0.6 s.
        host.RunSeconds(0.55f);
        Assert.Equal(0, receiver.Blows);
        // By now 3.55 s have passed. A looping clip would have struck at 0.6, 1.6 and 2.6 s, so a
        // count of one shows that it played once.
        host.RunSeconds(3f);
        Assert.Equal(1, receiver.Blows);
        var info = animator.GetCurrent();
        Assert.True(info.Is("isAttacking"));
        // The normalized time counts on past the clip's end while the pose stays at the last key.
        Assert.True(info.NormalizedTime > 1f);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_receiver_that_switches_the_animator_off_stops_it_at_once()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (animator, receiver, _) = Figure();
        receiver.DisableOnBlow = animator;
        animator.SetTrigger("isAttacking");
        host.RunSeconds(2f);
        Assert.Equal(1, receiver.Blows);
        // A disabled animator also leaves the system's count, although it was switched off during
        // a step.
        Assert.Equal(0, GameEngine.Current!.GetSystem<AnimationSystem>().AnimatorCount);
    }

    /// <summary>
    /// The clip lasts one second, so the normalized time is simply speed times seconds, with speeds
    /// below zero taken as zero: 0.47 for 1 s gives 0.47.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(2f, 0.25f, 0.5f)]
    [InlineData(0.235f * 2f, 1f, 0.47f)] // the walk's playback rate at walking speed 2
    [InlineData(0f, 1f, 0f)]
    [InlineData(-3f, 1f, 0f)]            // no reverse play: below zero stands still
    public void Speed_scales_playback(float speed, float seconds, float normalized)
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var (animator, _, _) = Figure();
        animator.Play("isWalking");
        // The lower-case member must set the playback rate just as Speed does in the footfall
        // test.
        animator.speed = speed;
        host.RunSeconds(seconds);
        Assert.Equal(normalized, animator.GetCurrent().NormalizedTime, 3);
    }

    /// <summary>
    /// The weight is the elapsed time over the 0.5 s fade, held at 1: 0.1 / 0.5 = 0.2, while 0.6 s
    /// is past the end.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.4f, 0.8f)]
    [InlineData(0.6f, 1f)]
    public void Cross_fades_blend_the_poses_by_the_time_elapsed(float seconds, float weight)
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var (animator, _, arm) = Figure(fade: 0.5f);
        // One frame in idle gives the fade a state to come from; otherwise there would be no
        // previous state to check.
        host.RunFrame();
        animator.SetTrigger("isWalking");
        host.RunSeconds(seconds);
        Assert.Equal(weight, animator.CurrentWeight, 3);
        Assert.Equal(weight < 1f, animator.IsInTransition);
        Assert.Equal(weight, arm.Transform.LocalPosition.Y, 3); // idle at 0, walking at 1
        // Once the fade is over there is no outgoing state to ask for, so the previous one is
        // checked only during it.
        if (weight < 1f)
        {
            Assert.Equal("isIdle", animator.GetPrevious().Name);
        }
    }

    [Fact]
    public void A_fade_taken_over_by_another_continues_from_the_pose_it_had_reached()
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var (animator, _, arm) = Figure(fade: 0.5f);
        host.RunFrame();
        animator.SetTrigger("isWalking");
        host.RunSeconds(0.25f);
        var reached = arm.Transform.LocalPosition.Y;
        Assert.Equal(0.5f, reached, 3);

        animator.SetTrigger("isAttacking"); // towards 2 from the half-way pose
        host.RunFrame();
        Assert.Equal("isAttacking", animator.CurrentStateName);
        // One frame of 0.05 s is a tenth of the new 0.5 s fade, so the arm covers a tenth of the
        // way from 0.5 to 2, reaching 0.65. Starting from either full pose, 0 or 1, would give 0.2
        // or 1.1.
        Assert.Equal(0.5f + ((2f - 0.5f) * 0.1f), arm.Transform.LocalPosition.Y, 3);
        var angle = MathX.ToEuler(arm.Transform.LocalRotation).X;
        // The half-way pose is turned about 20 degrees and the attack 80, so a continued fade must
        // lie between them.
        Assert.InRange(angle, 20f, 80f);
    }

    [Fact]
    public void Missing_receivers_parameters_and_states_warn_once_each()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (animator, _, _) = Figure();
        animator.Graph!.FindState("isIdle")!.Clip!.AddEvent(0.5f, "Nobody");
        // The idle clip loops, so the event is crossed at 0.5, 1.5 and 2.5 s, yet only one warning
        // may be logged.
        host.RunSeconds(3f);
        animator.SetTrigger("isFlying");
        animator.SetTrigger("isFlying");
        animator.Play("nowhere");
        animator.Play("nowhere");
        Assert.Equal(1, Log.CountOf("Animation event \"Nobody\" of \"idle\" on \"Figure\" has no receiver"));
        Assert.Equal(1, Log.CountOf("Animator on \"Figure\": no parameter \"isFlying\""));
        Assert.Equal(1, Log.CountOf("Animator on \"Figure\": no state \"nowhere\""));
        // Unknown names change nothing: the figure is still in the state it started in.
        Assert.Equal("isIdle", animator.CurrentStateName);
    }

    [Fact]
    public void Events_pass_their_parameter_and_reach_private_methods()
    {
        var host = TestWorld.Start();
        var (animator, receiver, _) = Figure();
        animator.Graph!.FindState("isIdle")!.Clip!.AddEvent(new ClipEvent(0.1f, "Volume") { FloatValue = 0.4f });
        host.RunSeconds(0.2f);
        Assert.Equal(0.4f, receiver.LastFloat);
    }

    [Fact]
    public void An_inactive_animator_is_not_stepped_and_starts_over_when_active_again()
    {
        var host = TestWorld.Start();
        var (animator, receiver, _) = Figure();
        var system = GameEngine.Current!.GetSystem<AnimationSystem>();
        animator.Play("isWalking");
        host.RunFrame();
        Assert.Equal(1, system.AnimatorCount);

        animator.SceneObject.SetActive(false);
        // Deactivating the object takes the animator out of the system at once, without waiting
        // for a frame.
        Assert.Equal(0, system.AnimatorCount);
        animator.SetTrigger("isWalking"); // parameters are kept while inactive
        host.RunSeconds(2f);
        Assert.Equal(0, receiver.Footfalls);

        animator.SceneObject.SetActive(true);
        // If the machine begins at isIdle again, the trigger kept from the inactive time is what
        // brings it to walking within this single frame.
        host.RunFrame();
        Assert.Equal(1, system.AnimatorCount);
        Assert.Equal("isWalking", animator.CurrentStateName);
        // The two inactive seconds must not count; they would have put the time near 2.
        Assert.True(animator.GetCurrent().NormalizedTime < 0.05f);
    }

    [Fact]
    public void Clips_leave_unkeyed_channels_to_others()
    {
        var host = TestWorld.Start();
        var (animator, _, _) = Figure();
        var turn = new MotionClip("turn") { WrapMode = WrapMode.Loop };
        // The curve keys one rotation channel and no position, so the clip has no say in where the
        // body stands.
        turn.SetCurve(string.Empty, TransformProperty.RotationY, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        animator.Graph!.FindState("isIdle")!.Clip = turn;
        animator.SceneObject.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.RunSeconds(0.5f);
        animator.SceneObject.Transform.LocalPosition = new Vector3(6, 0, 0); // the agent moves the body
        host.RunFrame();
        // Compared exactly, because an animator that wrote the unkeyed position in any way would
        // undo the move to 6.
        Assert.Equal(6f, animator.SceneObject.Transform.LocalPosition.X);
        // Half a second at 90 degrees a second is 45, and the extra frame adds a little more.
        Assert.InRange(animator.SceneObject.Transform.LocalEulerAngles.Y, 44f, 48f);
    }
}
