/*
 * Checks the monster's body as the player meets it: its measurements, the animation for each
 * state, when footfalls and blows land, the shaking and music they bring, and what shots and bumps
 * hit. EnemyWorld.Start sets up a small world with waypoints and a player, and Spawn brings the
 * monster in; tests then run time or call the enemy's methods directly. Many switch its eyes off,
 * so that seeing the player cannot change its state midway. Helper components on the monster or
 * the player record the calls they receive.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Game.enemy;

namespace Mawpole.Game.Tests.enemy;

public class EnemyBodyTests
{
    /// <summary>Counts what the monster's animations call on it.</summary>
    private sealed class Calls : Component
    {
        public readonly List<float> Footfalls = [];
        public readonly List<float> Blows = [];

        /// <summary>
        /// The animations call by method name, so this name and KillPlayer must match the calls
        /// made on the enemy. Both components receive them, which lets the test listen without
        /// replacing the real behaviour.
        /// </summary>
        public void PlayFootSteps() => Footfalls.Add(Time.time);

        public void KillPlayer() => Blows.Add(Time.time);
    }

    /// <summary>
    /// The samples are all silence; what counts is the length, seconds times sample rate, and that
    /// each clip is a distinct object.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.4f) => new(name, new float[(int)(seconds * AudioMixer.DefaultSampleRate)]);

    private static Bounds BodyBounds(SceneObject mawpole)
    {
        var renderers = mawpole.GetComponentsInChildren<MeshRenderer>();
        // Starts from a real renderer's box, because growing an empty one would pull the origin
        // into the result. It needs at least one renderer.
        var b = renderers[0].bounds;
        foreach (var r in renderers)
        {
            b.Encapsulate(r.bounds);
        }

        return b;
    }

    [Fact]
    public void It_stands_twice_the_players_height_hunched_with_arms_to_its_knees_and_eyes_that_look_down()
    {
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre]).Spawn();
        // Gives the animation time to settle into its standing pose before it is measured.
        w.Run(0.5f);
        var feet = w.Mawpole.Transform.Position;
        var b = BodyBounds(w.Mawpole);
        Assert.InRange(b.Max.Y - feet.Y, 3.4f, 3.8f);
        Assert.InRange(b.Min.Y - feet.Y, -0.08f, 0.05f);

        // ToDictionary throws on a repeated key, so the names of the body's parts must be unique.
        var joints = EnemyWorld.Descendants(w.Mawpole).ToDictionary(o => o.Name, o => o.Transform);
        Assert.InRange(joints["Chest"].SceneObject.GetComponent<MeshRenderer>()!.bounds.Size.X, 0.3f, 0.75f); // narrow shoulders for its height
        var eyes = w.Eyes.eyesPoint.Transform.Position;
        Assert.InRange(eyes.Y - feet.Y, 3.0f, 3.5f);
        // The dot product with the forward direction is the distance in metres by which the eyes
        // lie ahead of the hips.
        Assert.True(Vector3.Dot(eyes - joints["Hips"].Position, w.Mawpole.Transform.Forward) > 0.3f, "its head hangs ahead of its hips");
        float Fingertips(string hand) => joints[hand].SceneObject.GetComponent<MeshRenderer>()!.bounds.Min.Y - feet.Y;
        // The stance is uneven, so the lower hand must reach below 1 m and the other has the
        // looser limit of 1.3 m.
        Assert.True(MathF.Min(Fingertips("HandL"), Fingertips("HandR")) < 1f && MathF.Max(Fingertips("HandL"), Fingertips("HandR")) < 1.3f, $"its fingers reach its knees: {Fingertips("HandL")} {Fingertips("HandR")}");
        // A dot product of 0.2 with straight down means the head is tilted at least about 11.5
        // degrees below level.
        Assert.True(Vector3.Dot(joints["Head"].Forward, -Vector3.UnitY) > 0.2f, $"it looks down: {joints["Head"].Forward}");
        Assert.InRange(MawpoleBody.TriangleCount, 3000, 20000);
    }

    public static TheoryData<string, string> StatesAndAnimations => new()
    {
        { Enemy.Idling, MawpoleMotion.IdleState },
        { Enemy.Walking, MawpoleMotion.WalkState },
        { Enemy.Chasing, MawpoleMotion.RunState },
        { Enemy.Attacking, MawpoleMotion.AttackState },
        { Enemy.Damaged, MawpoleMotion.HitState },
    };

    [Theory]
    [MemberData(nameof(StatesAndAnimations))]
    public void Each_state_trigger_cross_fades_to_its_animation(string trigger, string state)
    {
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre]).Spawn();
        w.Eyes.Enabled = false;
        w.Run(0.5f);
        var anim = w.Enemy.anim;
        Assert.True(anim.HasParameter(trigger));
        anim.SetTrigger(trigger);
        w.Host.RunFrame();
        Assert.Equal(state, anim.CurrentStateName);
        // Idle is let off the transition check, since its trigger may find the monster already
        // idling.
        Assert.True(anim.IsInTransition || state == MawpoleMotion.IdleState);
    }

    [Fact]
    public void The_hit_gives_way_to_the_scream_which_holds_until_the_flight()
    {
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre]).Spawn();
        w.Eyes.Enabled = false;
        w.Run(0.5f);
        w.Enemy.DoDamage();
        w.Run(1f);
        Assert.Equal(MawpoleMotion.ScreamState, w.Enemy.anim.CurrentStateName);
        // The scream has no fixed length here: it must last until the enemy itself turns to
        // Chasing, and the run animation must follow within a frame.
        Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Chasing, 3f));
        w.Host.RunFrame();
        Assert.Equal(MawpoleMotion.RunState, w.Enemy.anim.CurrentStateName);
    }

    [Theory]
    [InlineData(false, 10f, 2f)]
    [InlineData(true, 6f, 1.2f)]
    public void Its_strides_come_down_twice_a_cycle_at_its_speed(bool running, float seconds, float cycle)
    {
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.A]);
        var calls = w.Mawpole.AddComponent<Calls>();
        w.Eyes.Enabled = false;
        w.Spawn(chase: running);
        w.Run(0.5f);
        // The first half second holds the blend into the gait, so its steps are dropped.
        calls.Footfalls.Clear();
        w.Run(seconds);
        // Two footfalls a cycle: walking, 10 s / 2 s * 2 = 10; running, 6 s / 1.2 s * 2 = 10. One
        // more or less is allowed because the window can open or close on a step.
        var expected = seconds / cycle * 2f;
        Assert.InRange(calls.Footfalls.Count, expected - 1f, expected + 1f);
        var gaps = calls.Footfalls.Zip(calls.Footfalls.Skip(1), (a, b) => b - a).ToArray();
        // Even spacing matters as well as the count: steps come half a cycle apart, 1 s walking
        // and 0.6 s running.
        Assert.All(gaps, g => Assert.InRange(g, (cycle / 2f) - 0.05f, (cycle / 2f) + 0.05f));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    public void The_blow_lands_sooner_the_faster_the_attack_plays(float attackSpeed)
    {
        // At 2.5 m the player is within reach, so ChaseAfterPlayer goes straight to Attacking and
        // the clock starts there.
        var w = EnemyWorld.Start(bare: true, playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, 2.5f), waypoints: [EnemyWorld.Centre]).Spawn();
        var calls = w.Mawpole.AddComponent<Calls>();
        w.Eyes.Enabled = false;
        // Set before the attack begins, so that the whole swing plays at this speed.
        w.Enemy.attackSpeed = attackSpeed;
        w.Enemy.ChaseAfterPlayer();
        Assert.Equal(Enemy.Attacking, w.Enemy.currentState);
        var start = Time.time;
        Assert.True(w.RunUntil(() => calls.Blows.Count > 0, 6f));
        // Doubling the speed halves the wait for the blow. The last argument compares to one
        // decimal place.
        Assert.Equal(MawpoleMotion.BlowTime / attackSpeed, calls.Blows[0] - start, 1);
        Assert.True(Log.Contains("Player Is Dead!"));
        Assert.Single(calls.Blows);
    }

    [Fact]
    public void Footfalls_shake_the_view_near_the_player_and_bring_the_chase_music_only_off_its_patrol()
    {
        var w = EnemyWorld.Start(playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, -40f), waypoints: [EnemyWorld.A, EnemyWorld.B]);
        var e = w.Enemy;
        e.chaseClip = Clip("Chase", 5f);
        e.screamClip = Clip("Scream", 2f);
        e.footSteps = [Clip("Step1"), Clip("Step2")];
        w.Eyes.Enabled = false;
        w.Spawn();
        w.Run(0.5f);
        var shaker = CameraShake.Shared!;
        var steps = w.Mawpole.GetComponent<AudioSource>()!;
        var source = e.chaseSource;
        // Steps and screams share one audio source and the chase music has its own, so stopping
        // the music cannot cut off a scream.
        Assert.NotSame(steps, source);

        // Walking its patrol 40 m off: the ground shakes, a step sounds, no music.
        var shakes = shaker.Shakes.Count;
        // Called by hand with no frames in between, so the differences in shakes and sounds belong
        // to this one footfall.
        e.PlayFootSteps();
        Assert.Equal(shakes + 1, shaker.Shakes.Count);
        Assert.Equal(1, steps.oneShotCount);
        Assert.NotSame(e.chaseClip, source.clip);

        // Chasing: the music comes in, loud and looping; a second footfall does not restart it.
        e.ChaseAfterPlayer();
        e.PlayFootSteps();
        Assert.Same(e.chaseClip, source.clip);
        Assert.True(source.isPlaying && source.loop);
        Assert.Equal(1f, source.volume);
        w.Run(0.5f);
        var t = source.time;
        e.PlayFootSteps();
        // A restart would set the playback time back to the beginning.
        Assert.True(source.time >= t);

        // 65 m off it stops, and does not shake.
        w.Player.Transform.Position = w.Mawpole.Transform.Position + new Vector3(0f, 0f, -65.5f);
        shakes = shaker.Shakes.Count;
        e.PlayFootSteps();
        Assert.Null(source.clip);
        Assert.False(source.isPlaying);
        Assert.Equal(shakes, shaker.Shakes.Count);

        // A scream is not stopped by a far footfall; near again, a busy monster brings no music.
        e.DoDamage();
        // DoDamage puts the scream on the source used for steps. The footfalls that follow, one
        // far and one at 20 m, must leave it playing and must not start the chase music.
        Assert.Same(e.screamClip, steps.clip);
        e.PlayFootSteps();
        Assert.True(steps.isPlaying);
        w.Player.Transform.Position = w.Mawpole.Transform.Position + new Vector3(0f, 0f, -20f);
        e.PlayFootSteps();
        Assert.Same(e.screamClip, steps.clip);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Without_footstep_sounds_a_footfall_still_shakes()
    {
        var w = EnemyWorld.Start(playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, -20f), waypoints: [EnemyWorld.A]);
        w.Eyes.Enabled = false;
        w.Spawn();
        w.Run(0.3f);
        var shaker = CameraShake.Shared!;
        var shakes = shaker.Shakes.Count;
        w.Enemy.PlayFootSteps();
        // No footSteps clips were given here, so the shake must not depend on there being a sound
        // to play.
        Assert.Equal(shakes + 1, shaker.Shakes.Count);
        Assert.Equal(0, w.Mawpole.GetComponent<AudioSource>()!.oneShotCount);
    }

    [Theory]
    [InlineData(1.6f, "Mawpole")] // the body
    [InlineData(3.4f, "Head")] // the head, a part of its own
    public void A_rifle_shot_finds_it_on_what_it_hits(float height, string part)
    {
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre]).Spawn();
        w.Run(0.3f);
        var aim = w.Mawpole.Transform.Position + new Vector3(0f, height, 0.2f);
        if (part == "Head")
        {
            // The head moves with the pose, so its aim point is taken from the joint itself; a
            // fixed height would do just for the body.
            aim = EnemyWorld.Descendants(w.Mawpole).First(o => o.Name == "Head").Transform.TransformPoint(new Vector3(0f, 0.15f, 0.02f));
        }

        // The shot comes from about 25 m to the side, well within the 40 m of the ray.
        var from = aim + new Vector3(-25f, 0f, -4f);
        Assert.True(Physics.Raycast(from, aim - from, out var hit, 40f));
        Assert.Equal(part, hit.collider.SceneObject.Name);
        // The head has a collider of its own, so the damage target is looked up through its
        // parents and must lead to the same enemy.
        Assert.Same(w.Enemy, hit.collider.SceneObject.GetComponentInParent<IDamageable>());
    }

    /// <summary>Notes what the player's body bumps into.</summary>
    private sealed class Bumps : Component
    {
        public readonly List<SceneObject> Hit = [];

        protected override void OnControllerColliderHit(ControllerColliderHit hit) => Hit.Add(hit.sceneObject);
    }

    [Fact]
    public void The_players_body_bumps_into_it_and_finds_it_hurtable_there()
    {
        var w = EnemyWorld.Start(bare: true, playerAt: EnemyWorld.Centre + new Vector3(0f, 0f, -3f), waypoints: [EnemyWorld.Centre]).Spawn();
        w.Eyes.Enabled = false;
        var bumps = w.Player.AddComponent<Bumps>();
        var cc = w.Player.GetComponent<CharacterController>()!;
        // 60 moves of 0.06 m make 3.6 m, more than the 3 m gap, so the player would pass the
        // monster's centre if nothing blocked the way. The small downward part keeps the body on
        // the ground.
        for (var i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0f, -0.05f, 0.06f));
            w.Host.RunFrame();
        }

        // The ground can be among the hits too, so the first object with an IDamageable is picked.
        // It must be found on the object that was hit, without a search through parents.
        var monster = bumps.Hit.FirstOrDefault(o => o.GetComponent<IDamageable>() is not null);
        Assert.Same(w.Mawpole, monster);
        Assert.True(w.Player.Transform.Position.Z < EnemyWorld.Centre.Z);
    }
}
