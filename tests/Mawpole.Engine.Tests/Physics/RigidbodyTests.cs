/*
 * Drives the physics engine through a simulated world and checks motion, resting, contact
 * callbacks and collision rules against figures worked out by hand. Each test first calls
 * TestWorld.Start with 0.02 s frames, then builds colliders through Shapes, gives some of them a
 * body, and advances time only through the returned host, so a second is 50 frames. Small logging
 * components placed on the objects record the callbacks, and the asserts read them once the run is
 * over. Tolerances leave room for stepping and contact error, while exact comparisons mark values
 * that must not drift at all.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using PhysicsApi = Mawpole.Engine.Physics.Physics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Physics;

/// <summary>
/// Covers a body's own behaviour: how forces turn into velocity, when it falls asleep and wakes,
/// and which callbacks it raises. Expected values come from plain mechanics with the frame time of
/// 0.02 s, so changing that time changes some of the numbers.
/// </summary>
public class RigidbodyTests
{
    /// <summary>
    /// Looked up on every access, because each test starts an engine of its own; reading it before
    /// TestWorld.Start has no engine to ask.
    /// </summary>
    private static PhysicsWorld World => GameEngine.Current!.GetSystem<PhysicsWorld>();

    [Theory]
    [InlineData("box", 0.1f)]
    [InlineData("box", 0f)]
    [InlineData("sphere", 0f)]
    [InlineData("capsule", 0f)]
    public void A_body_dropped_on_the_terrain_comes_to_rest_on_it_and_sleeps(string shape, float slope)
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var ground = Shapes.Terrain((x, z) => (slope * x) + 2f, 60f, 31, new Vector3(-30f, 0f, -30f));
        Collider c = shape switch
        {
            "box" => Shapes.Box(new Vector3(0f, 6f, 0f), new Vector3(1f, 0.5f, 2f)),
            "sphere" => Shapes.Sphere(new Vector3(0f, 6f, 0f), 0.5f),
            _ => Shapes.Capsule(new Vector3(0f, 6f, 0f), 0.3f, 1.6f),
        };
        // Tilted on all three axes, so the shape lands on a corner or edge and has to settle by
        // turning, not merely stop falling.
        c.Transform.EulerAngles = new Vector3(20f, 30f, 10f);
        var rb = Shapes.Body(c, 5f);

        Assert.True(host.RunUntil(rb.IsSleeping, 20f), $"still moving at {rb.velocity}");
        var lowest = c.bounds.Min.Y;
        var under = ground.SampleHeight(c.bounds.Center.X, c.bounds.Center.Z);
        // The lowest point is compared with the ground under the middle of the bounds. On the 0.1
        // slope the downhill end of a box 2 m long can lie about 0.1 m below that height without
        // sinking, hence the wider allowance downward.
        Assert.InRange(lowest, under - 0.25f, under + 0.1f);
        // The world's own count must agree with the body's answer, as this is the one body in it.
        Assert.Equal(0, World.AwakeBodyCount);
        var bottom = ground.SampleHeight(c.Transform.Position.X, c.Transform.Position.Z);
        Assert.True(c.Transform.Position.Y > bottom, "sank through the ground");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(10f)]
    public void An_impulse_changes_velocity_by_itself_over_mass(float mass)
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var rb = Shapes.Body(Shapes.Sphere(Vector3.Zero, 0.5f), mass);
        // Without gravity or a floor the impulse is the one thing that can change the velocity, so
        // the result can be compared to four decimals.
        rb.useGravity = false;
        host.RunFrame();
        rb.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Impulse);
        host.RunFrame();
        Assert.Equal(10f / mass, rb.velocity.Z, 4);
        var z = rb.position.Z;
        host.RunFrames(10);
        // Ten frames last 0.2 s. For a mass of 2.5 the speed is 10 / 2.5 = 4 m/s, so the body
        // travels 0.8 m; any drag would make it fall short.
        Assert.Equal(z + (10f / mass * 0.2f), rb.position.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 2f, 50f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 3f, 3f)]
    [InlineData(ForceMode.Impulse, 4f, 6f, 1.5f)]
    public void Each_force_mode_reads_its_vector_as_it_says(ForceMode mode, float mass, float amount, float expectedDv)
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var rb = Shapes.Body(Shapes.Box(Vector3.Zero, Vector3.One), mass);
        rb.useGravity = false;
        host.RunFrame();
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        host.RunFrame();
        // Over one 0.02 s step, Force gives 100 / 2 · 0.02 = 1 and Acceleration gives 50 · 0.02 =
        // 1 whatever the mass. VelocityChange adds its 3 directly, and Impulse gives 6 / 4 = 1.5
        // with no time in it.
        Assert.Equal(expectedDv, rb.velocity.X, 4);
    }

    [Fact]
    public void Gravity_pulls_a_free_body_and_can_be_changed_for_the_world()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var rb = Shapes.Body(Shapes.Sphere(new Vector3(0f, 100f, 0f), 0.5f));
        host.RunSeconds(1f);
        Assert.Equal(-9.81f, rb.velocity.Y, 1);
        PhysicsApi.gravity = PhysicsApi.gravity * 2.5f;
        host.RunSeconds(1f);
        // The first second's speed is kept and the second one adds 2.5 times as much: −9.81 −
        // 24.525 = −34.335, which is 3.5 times −9.81.
        Assert.Equal(-9.81f * 3.5f, rb.velocity.Y, 1);
        Assert.Equal(-9.81f * 2.5f, PhysicsApi.gravity.Y, 3);
    }

    /// <summary>
    /// Keeps the Collision objects themselves, so contacts and relative velocity can be examined
    /// after the run instead of inside the callback.
    /// </summary>
    private sealed class CollisionLog : Component
    {
        public readonly List<Collision> Enters = [];

        protected internal override void OnCollisionEnter(Collision collision) => Enters.Add(collision);
    }

    [Fact]
    public void A_landing_calls_collision_enter_once_on_both_objects()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var ground = Shapes.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "ground");
        var onGround = ground.SceneObject.AddComponent<CollisionLog>();
        var box = Shapes.Box(new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f), "crate");
        var rb = Shapes.Body(box, 2f);
        var onBox = box.SceneObject.AddComponent<CollisionLog>();
        host.RunSeconds(3f);
        Assert.True(rb.IsSleeping());
        // Single fails on none as well as on two, so this also catches a landing that is reported
        // again while the crate settles or rests.
        var mine = Assert.Single(onBox.Enters);
        var theirs = Assert.Single(onGround.Enters);
        // Each side is told about the other: the crate hears of the ground, and the ground, which
        // has no body of its own, hears of the crate and its body.
        Assert.Same(ground, mine.collider);
        Assert.Same(box, theirs.collider);
        Assert.Same(rb, theirs.rigidbody);
        Assert.Same(box.SceneObject, theirs.sceneObject);
        Assert.True(mine.contactCount > 0);
        Assert.True(mine.contacts.All(c => c.normal.Y > 0.9f), "the normal faces the receiver");
        Assert.True(theirs.contacts.All(c => c.normal.Y < -0.9f));
        // The crate's underside starts at 2.5 m, so it lands at about √(2 · 9.81 · 2.5) = 7 m/s.
        // The sign is positive because the velocity is that of the other object as seen from the
        // receiver.
        Assert.InRange(mine.relativeVelocity.Y, 5f, 9f); // the ground rising toward it at the speed of the fall
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_ball_rolls_down_a_slope()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        // The surface drops 0.4 m for every metre toward +Z, so downhill is +Z.
        Shapes.Terrain((_, z) => -0.4f * z, 80f, 41, new Vector3(-40f, 0f, -10f));
        var ball = Shapes.Sphere(new Vector3(0f, 1.6f, 0f), 1f);
        var rb = Shapes.Body(ball, 200f);
        host.RunSeconds(2.5f);
        Assert.True(rb.position.Z > 5f, $"at z {rb.position.Z}");
        // A ball travelling toward +Z without slipping turns about +X, so the sign is checked
        // along with the amount.
        Assert.True(rb.angularVelocity.X > 1f, $"spin {rb.angularVelocity}");
        // The radius is 1, so speed divided by spin should come out near 1; a sliding ball would
        // have too little spin and give a larger ratio.
        Assert.InRange(rb.velocity.Length() / rb.angularVelocity.X, 0.85f, 1.15f); // rolling, not sliding: v = ω r
    }

    [Fact]
    public void A_thrown_body_lands_on_an_arc_and_comes_to_rest()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var ground = Shapes.Flat(0f, 200f);
        var caravan = Shapes.Box(new Vector3(0f, 1.5f, 0f), new Vector3(2.5f, 2.5f, 6f), "caravan");
        var rb = Shapes.Body(caravan, 1500f);
        host.RunFrame();
        rb.velocity = new Vector3(0f, 15f, 12f);
        rb.angularVelocity = new Vector3(1f, 0f, 0.5f);
        var peak = 0f;
        // The condition doubles as the sampler of the highest point, which is why it has a side
        // effect. The returned value is dropped because the next line asks the body itself and can
        // report its velocity.
        host.RunUntil(() =>
        {
            peak = MathF.Max(peak, rb.position.Y);
            return rb.IsSleeping();
        }, 30f);
        Assert.True(rb.IsSleeping(), $"still moving at {rb.velocity}");
        // The formula gives about 13 m; the margins leave room for the stepping.
        Assert.InRange(peak, 10f, 14f); // 1.5 + 15² / (2 · 9.81)
        // Going up takes about 1.5 s and coming down about as long, so at 12 m/s the caravan first
        // lands some 37 m out and may slide or tumble on from there.
        Assert.InRange(rb.position.Z, 30f, 70f);
        // The ground is level, so its height at the origin serves for wherever the caravan
        // stopped.
        Assert.True(caravan.bounds.Min.Y > ground.SampleHeight(0f, 0f) - 0.1f);
    }

    [Fact]
    public void Bodies_stack_on_each_other_and_a_ball_stops_on_a_box()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Flat();
        var lower = Shapes.Body(Shapes.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, "lower"), 5f);
        // Starts 0.1 m above the lower box and 0.1 m off its centre, so the stack has to absorb a
        // small drop and an uneven load without toppling.
        var upper = Shapes.Body(Shapes.Box(new Vector3(0.1f, 1.6f, 0f), Vector3.One, "upper"), 2f);
        var ball = Shapes.Body(Shapes.Sphere(new Vector3(0f, 5f, 0f), 0.3f, "ball"), 1f);
        // Damps the spin, so the ball settles on the box instead of rolling off its edge.
        ball.angularDrag = 5f;
        host.RunSeconds(6f);
        Assert.Equal(0.5f, lower.position.Y, 1);
        Assert.Equal(1.5f, upper.position.Y, 1);
        // The stack's top is at 2 m, so a ball resting there has its centre at 2.3; one that
        // rolled off would lie at 0.3. The ball is not required to be asleep.
        Assert.InRange(ball.position.Y, 1.5f, 2.4f);
        Assert.True(lower.IsSleeping() && upper.IsSleeping());
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed_or_moved()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Flat();
        var rb = Shapes.Body(Shapes.Box(new Vector3(0f, 0.5f, 0f), Vector3.One));
        Assert.True(host.RunUntil(rb.IsSleeping, 5f));
        var at = rb.position;
        host.RunSeconds(1f);
        // Compared exactly: a sleeping body must not creep even by a rounding error.
        Assert.Equal(at, rb.position);
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        // Waking happens within the call, before another frame runs.
        Assert.False(rb.IsSleeping());
        host.RunFrames(5);
        // At 8 m/s the body rises about 0.75 m in five frames (0.1 s), well over the limit.
        Assert.True(rb.position.Y > at.Y + 0.2f);
        Assert.True(host.RunUntil(rb.IsSleeping, 5f));
        // Moving the transform directly, past the body, must wake it too; otherwise it would hang
        // in the air asleep.
        rb.Transform.Position += new Vector3(0f, 3f, 0f);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void Kinematic_and_gravity_free_bodies_stay_put_and_fly_as_told()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var k = Shapes.Body(Shapes.Box(new Vector3(0f, 5f, 0f), Vector3.One, "k"));
        k.isKinematic = true;
        var f = Shapes.Body(Shapes.Box(new Vector3(5f, 5f, 0f), Vector3.One, "f"));
        f.useGravity = false;
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), k.position);
        Assert.Equal(new Vector3(5f, 5f, 0f), f.position);
        // Both calls precede the same frame, so the exact position afterwards shows that the
        // impulse did nothing to a kinematic body and the requested move was carried out in full.
        k.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        k.MovePosition(new Vector3(0f, 6f, 0f));
        host.RunFrame();
        Assert.Equal(new Vector3(0f, 6f, 0f), k.position);
    }

    [Fact]
    public void Bad_numbers_on_a_body_are_ignored_with_one_warning()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var rb = Shapes.Body(Shapes.Sphere(Vector3.Zero, 0.5f));
        rb.useGravity = false;
        // The two bad forces differ in value and mode yet share one warning, while the bad
        // velocity has a warning of its own.
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        rb.velocity = new Vector3(float.NaN, 1f, 1f);
        host.RunFrames(3);
        // The velocity had two good components, so staying at zero shows that the whole vector is
        // refused, not just its NaN part.
        Assert.Equal(Vector3.Zero, rb.position);
        Assert.Equal(1, Log.CountOf("Ignored a non-finite force"));
        Assert.Equal(1, Log.CountOf("Ignored a non-finite body velocity"));
    }

    /// <summary>
    /// Records trigger callbacks as readable lines, in the order they arrive.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Lines = [];

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);

        protected internal override void OnTriggerStay(Collider other)
        {
            // Stay arrives again and again during an overlap, so a repeat of the last line is
            // dropped. Enter and exit are not folded, so a doubled one still shows in the list.
            if (Lines.Count == 0 || Lines[^1] != "stay " + other.Name)
            {
                Lines.Add("stay " + other.Name);
            }
        }

        protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_stays_and_leaves_once()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var t = Shapes.Box(new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f), "volume", trigger: true);
        var onTrigger = t.SceneObject.AddComponent<TriggerLog>();
        var ball = Shapes.Sphere(new Vector3(0f, 9f, 0f), 0.25f, "ball");
        Shapes.Body(ball);
        var onBall = ball.SceneObject.AddComponent<TriggerLog>();
        Shapes.Box(new Vector3(5f, 5f, 0f), Vector3.One, "static neighbour");
        // The volume spans heights 4 to 6 and there is no floor. The ball touches it after about
        // 0.75 s and is clear of it after about 1.03 s, so the whole passage fits in the run.
        host.RunSeconds(2.5f);
        // The whole list is compared, so a line about the static neighbour, which stands clear of
        // the volume, would fail the test too.
        Assert.Equal(["enter ball", "stay ball", "exit ball"], onTrigger.Lines);
        Assert.Equal(["enter volume", "stay volume", "exit volume"], onBall.Lines);
    }

    [Fact]
    public void Switching_off_a_volume_the_player_stands_in_tells_the_player_it_left()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Flat();
        var t = Shapes.Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "volume", trigger: true);
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        var onPlayer = c.SceneObject.AddComponent<TriggerLog>();
        host.RunSeconds(0.2f);
        // The player is never moved, so the exit can only come from the volume being switched off.
        t.SceneObject.SetActive(false);
        host.RunSeconds(0.2f);
        Assert.Equal(["enter volume", "stay volume", "exit volume"], onPlayer.Lines);
    }
}

/// <summary>
/// Checks a crowded scene where no exact path can be predicted, so it asserts only what must hold
/// of every piece at the end.
/// </summary>
public class BodyScatterTests
{
    /// <summary>
    /// A door breaks into planks that fly off, and stones tumble down a hillside among trees: every
    /// piece ends at rest, asleep, on or above the ground and out of the trees.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Thrown_pieces_come_to_rest_on_the_ground_and_out_of_everything(int seed)
    {
        var host = TestWorld.Start(seed, 0.02f);
        // A hillside down to a hollow: what rolls down ends in the bottom.
        var ground = Shapes.Terrain(
            (x, z) => (0.35f * MathF.Max(z, 0f)) + (0.3f * MathF.Max(-15f - z, 0f)) + (0.004f * x * x) + (0.3f * MathF.Sin(x * 0.3f)),
            80f, 81, new Vector3(-40f, 0f, -40f));
        var trees = new List<Collider>();
        // One generator feeds the trees, the pieces and the throws in turn, so a case repeats
        // exactly for its seed, but adding or moving a single draw changes everything placed after
        // it.
        var rand = new Random(seed);
        for (var i = 0; i < 25; i++)
        {
            var x = ((float)rand.NextDouble() * 40f) - 20f;
            var z = ((float)rand.NextDouble() * 40f) - 20f;
            // The centre is 4 m up on a trunk 10 m long, so its foot is buried and leaves no gap
            // for a piece to roll under.
            trees.Add(Shapes.Capsule(new Vector3(x, ground.SampleHeight(x, z) + 4f, z), 0.3f, 10f));
        }

        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            var at = new Vector3(((float)rand.NextDouble() * 6f) - 3f, 0f, 15f + ((float)rand.NextDouble() * 4f));
            // Each piece starts 0.6 m higher above the ground than the one before, from 1.5 m to
            // 8.1 m, which spreads them out in height so they do not all begin in a heap.
            at.Y = ground.SampleHeight(at.X, at.Z) + 1.5f + (i * 0.6f);
            Collider c = (i % 3) switch
            {
                0 => Shapes.Box(at, new Vector3(0.9f, 0.05f, 0.25f), "plank"),
                1 => Shapes.Sphere(at, 0.4f + ((float)rand.NextDouble() * 0.6f), "stone"),
                _ => Shapes.Capsule(at, 0.25f, 1.2f, "log"),
            };
            c.Transform.EulerAngles = new Vector3((float)rand.NextDouble() * 360f, (float)rand.NextDouble() * 360f, 0f);
            var rb = Shapes.Body(c, 5f + ((float)rand.NextDouble() * 40f));
            rb.angularDrag = 0.5f;
            pieces.Add(rb);
        }

        host.RunFrame();
        foreach (var rb in pieces)
        {
            // Multiplying by the mass turns the impulse into a change of velocity: every piece,
            // light or heavy, gets 2 m/s up and 4 m/s downhill toward the hollow, with up to 3 m/s
            // sideways.
            rb.AddForce(new Vector3(((float)rand.NextDouble() * 6f) - 3f, 2f, -4f) * rb.mass, ForceMode.Impulse);
        }

        // The message is built after the run has ended, so it names the pieces that were still
        // awake at that moment.
        Assert.True(host.RunUntil(() => pieces.All(p => p.IsSleeping()), 60f), "still moving: " + string.Join(", ", pieces.Where(p => !p.IsSleeping()).Select(p => $"{p.Name} {p.velocity}")));
        foreach (var rb in pieces)
        {
            var c = rb.GetComponent<Collider>()!;
            var p = rb.position;
            Assert.True(MathX.IsFinite(p));
            // On a slope the low end of a plank or log lies below the ground height under its
            // centre, so the bounds get 0.6 m of slack, while the next check holds the centre
            // strictly above the ground.
            Assert.True(c.bounds.Min.Y > ground.SampleHeight(p.X, p.Z) - 0.6f, $"{rb.Name} sank at {p}");
            Assert.True(p.Y > ground.SampleHeight(p.X, p.Z), $"{rb.Name} is under the ground at {p}");
            foreach (var t in trees)
            {
                PhysicsWorld.AsCapsule(t, out var a, out var b, out var r);
                // The negative margin keeps a piece that merely leans on a trunk from counting as
                // inside it.
                Assert.False(c.CapsuleContact(a, b, r, -0.05f, out _), $"{rb.Name} is inside a tree at {p}");
            }
        }
    }
}

/// <summary>
/// Covers what decides the outcome of a contact: materials, ignored layers and pairs, triggers, and
/// colliders spread over child objects.
/// </summary>
public class ContactRulesTests
{
    /// <summary>
    /// Puts collisions and trigger entries in one list by name. Nothing is folded, so an entry
    /// reported twice appears twice.
    /// </summary>
    private sealed class CollisionLog : Component
    {
        public readonly List<string> Lines = [];

        protected internal override void OnCollisionEnter(Collision collision) => Lines.Add("collide " + collision.sceneObject.Name);

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.9f, false)]
    public void Friction_of_the_materials_decides_whether_a_crate_slides_down_a_slope(float friction, bool slides)
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var slope = Shapes.Box(Vector3.Zero, new Vector3(10f, 1f, 30f), "slope");
        slope.Transform.EulerAngles = new Vector3(-20f, 0f, 0f); // rises toward +Z
        // Minimum takes the lower friction of the two surfaces, so the slope's value can make the
        // pair slippery whatever the crate is made of. A 20° slope holds a crate only above tan
        // 20° ≈ 0.36, which puts 0.1 on the sliding side.
        var ice = new PhysicMaterial("ice") { dynamicFriction = friction, frictionCombine = PhysicMaterialCombine.Minimum };
        slope.sharedMaterial = ice;
        // In the slope's own space its top face is at 0.5 and the crate's underside at 0.6, so the
        // crate drops a mere 0.1 m.
        var crate = Shapes.Box(slope.Transform.TransformPoint(new Vector3(0f, 1.1f, 0f)), Vector3.One, "crate");
        // Turned with the slope so that it lands flat; landing on an edge could tip it and move it
        // without any sliding.
        crate.Transform.Rotation = slope.Transform.Rotation;
        var rb = Shapes.Body(crate, 10f);
        host.RunFrame();
        var start = rb.position;
        host.RunSeconds(2f);
        var moved = Vector3.Distance(start, rb.position);
        Assert.Equal(slides, moved > 1f);
        // The ray starts 3 m to the side, clear of the crate, so what it hits is the slope.
        Assert.True(Mawpole.Engine.Physics.Physics.Raycast(slope.Transform.TransformPoint(new Vector3(3f, 5f, 0f)), -Vector3.UnitY, out var hit));
        Assert.Same(slope, hit.collider);
        Assert.Equal("ice", hit.collider.sharedMaterial!.name);
    }

    [Fact]
    public void A_bouncy_ball_comes_back_up_and_a_dull_one_does_not()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), "floor");
        var bouncy = Shapes.Sphere(new Vector3(-3f, 5f, 0f), 0.3f, "bouncy");
        // Maximum lets the ball's own bounciness decide, however dull the floor is.
        bouncy.sharedMaterial = new PhysicMaterial("rubber") { bounciness = 0.9f, bounceCombine = PhysicMaterialCombine.Maximum };
        var dull = Shapes.Sphere(new Vector3(3f, 5f, 0f), 0.3f, "dull");
        var a = Shapes.Body(bouncy);
        var b = Shapes.Body(dull);
        host.RunSeconds(1.1f); // both land at about 1 s
        // Peaks are taken only after the landing, since the fall from 5 m would otherwise count as
        // the highest point.
        var peakA = 0f;
        var peakB = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            peakA = MathF.Max(peakA, a.position.Y);
            peakB = MathF.Max(peakB, b.position.Y);
        }

        // The ball falls 4.7 m before touching. Keeping 0.9 of its speed returns it 0.81 of that
        // height, to about 4.1 m at the centre; the dull one rests at 0.3.
        Assert.True(peakA > 2.5f, $"bouncy rose to {peakA}");
        Assert.True(peakB < 0.5f, $"dull rose to {peakB}");
    }

    [Fact]
    public void Ignored_layers_and_pairs_pass_through_each_other()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Flat();
        var ghostWall = Shapes.Box(new Vector3(0f, 1.5f, 2f), new Vector3(10f, 3f, 0.2f), "ghost wall", layer: 9);
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        c.SceneObject.Layer = 8;
        // This rule covers whole layers, the player's and the wall's, while IgnoreCollision below
        // exempts just one pair of colliders.
        Mawpole.Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
        var floor = Shapes.Box(new Vector3(5f, 1f, 0f), new Vector3(2f, 0.2f, 2f), "shelf");
        var ball = Shapes.Body(Shapes.Sphere(new Vector3(5f, 3f, 0f), 0.3f, "ball"));
        Mawpole.Engine.Physics.Physics.IgnoreCollision(floor, ball.GetComponent<Collider>()!);
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            c.Move(new Vector3(0f, -0.05f, 0.1f));
        }

        // Sixty moves of 0.1 m lead to z = 6, and the wall stands at z = 2, so a blocked player
        // would stop well short of 4.
        Assert.True(c.Transform.Position.Z > 4f, "walked through the ignored wall");
        // On the shelf the ball's centre would rest at 1.4; on the ground it is at 0.3.
        Assert.True(ball.position.Y < 0.5f, "fell through the ignored shelf onto the ground");
        Assert.True(Mawpole.Engine.Physics.Physics.Raycast(new Vector3(0f, 1.5f, 0f), Vector3.UnitZ, out var hit, 5f));
        Assert.Same(ghostWall, hit.collider); // queries still see it
    }

    [Fact]
    public void Walking_into_a_resting_body_reports_a_collision_on_both_and_it_happens_once()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Flat();
        var caravan = Shapes.Box(new Vector3(0f, 1.6f, 3f), new Vector3(4f, 3f, 2f), "caravan");
        var rb = Shapes.Body(caravan, 800f);
        // The caravan hangs 0.1 m above the ground. With gravity it would land and log a collision
        // with the terrain, and the exact list below would no longer hold.
        rb.useGravity = false;
        var onCaravan = caravan.SceneObject.AddComponent<CollisionLog>();
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        var onPlayer = c.SceneObject.AddComponent<CollisionLog>();
        host.RunSeconds(1f);
        // The moves add up to 4.5 m and the caravan's near face is at z = 2, so the player goes on
        // pushing for many frames after first touching it; that must not be reported again.
        for (var i = 0; i < 90; i++)
        {
            host.RunFrame();
            c.Move(new Vector3(0f, -0.05f, 0.05f));
        }

        Assert.Equal(["collide Player"], onCaravan.Lines);
        Assert.Equal(["collide caravan"], onPlayer.Lines);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_notices_the_player()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Flat();
        var wreck = SceneObject.Create("wreck", new Vector3(0f, 0.6f, 6f));
        wreck.AddComponent<BoxCollider>().size = new Vector3(3f, 1.2f, 2f);
        // A second box on the same object, larger than the solid one: its near side is at z = 4
        // and the solid's at z = 5, so the player reaches the trigger first.
        var heat = wreck.AddComponent<BoxCollider>();
        heat.size = new Vector3(5f, 2f, 4f);
        heat.isTrigger = true;
        var rb = wreck.AddComponent<Rigidbody>();
        rb.mass = 250f;
        var log = wreck.AddComponent<CollisionLog>();
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        host.RunSeconds(1f);
        // The body must be asleep before the walk begins, so that the test shows a resting body's
        // trigger still noticing who comes in.
        Assert.True(rb.IsSleeping());
        for (var i = 0; i < 100; i++)
        {
            host.RunFrame();
            c.Move(new Vector3(0f, -0.05f, 0.05f));
        }

        Assert.Contains("enter Player", log.Lines);
        // Counted by name instead of comparing the whole list, because the wreck also lies on the
        // ground and its trigger reaches below the surface, so other lines may be present.
        Assert.Equal(1, log.Lines.Count(l => l == "enter Player"));
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_above_them()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Flat();
        var door = SceneObject.Create("door", new Vector3(0f, 3f, 0f));
        var rb = door.AddComponent<Rigidbody>();
        var left = new SceneObject("left plank", door);
        left.Transform.LocalPosition = new Vector3(-0.4f, 0f, 0f);
        left.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2f, 0.05f);
        var right = new SceneObject("right plank", door);
        right.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        right.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2f, 0.05f);
        // The collider finds the body on its parent at once, before any frame has run.
        Assert.Same(rb, left.GetComponent<Collider>()!.attachedRigidbody);
        host.RunFrame();
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        Assert.True(host.RunUntil(rb.IsSleeping, 10f));
        // The planks are equal and lie evenly to either side, so their common centre of mass is at
        // x = 0, and a push along Z should leave it there.
        Assert.Equal(0f, rb.worldCenterOfMass.X, 1);
        Assert.True(left.GetComponent<Collider>()!.bounds.Min.Y > -0.05f);
        Assert.True(right.GetComponent<Collider>()!.bounds.Min.Y > -0.05f);
        // Standing upright, the 2 m planks would hold the door's centre at 1 m; lying flat it is
        // close to the ground.
        Assert.True(door.Transform.Position.Y < 0.5f, "fell flat");
    }
}
