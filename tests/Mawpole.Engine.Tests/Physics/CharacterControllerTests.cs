/*
 * Drives a character controller through small built worlds and checks where it ends up, what it
 * reports having touched and whether it counts as grounded. Tests that need steady walking call
 * Walk, which adds a Walker component; the running host then calls its Update or FixedUpdate, and
 * Step turns the set velocity plus gravity into Move calls. Each test starts a world first, then
 * builds shapes, then the controller, then runs the host and reads position and flags. The wander
 * test instead calls Move itself after each frame and tests for overlap against its own list of
 * colliders.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;

namespace Mawpole.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Walks at a set velocity with gravity, the way the player's controller does, in Update or in the physics step.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Only X and Z are used. Step replaces the Y part with Fall, so a vertical speed set here
        /// has no effect.
        /// </summary>
        public Vector3 Velocity;
        /// <summary>
        /// Vertical speed in metres per second, positive upward. Tests write it between runs to
        /// start a jump or a fast drop, and Step carries it on from there.
        /// </summary>
        public float Fall;
        public bool InFixedStep;
        public float Highest = float.MinValue;
        /// <summary>
        /// Gathers the flags of every move by OR and never clears them, so a brief touch in mid-run
        /// can still be seen at the end.
        /// </summary>
        public CollisionFlags AllFlags;
        public readonly List<ControllerColliderHit> Hits = [];
        private CharacterController? m_Cc;

        /// <summary>
        /// Looked up on first use and then kept, so the walker needs a controller on its own object
        /// by the time it first steps.
        /// </summary>
        public CharacterController Cc => m_Cc ??= GetComponent<CharacterController>()!;

        protected internal override void Update()
        {
            if (!InFixedStep)
            {
                Step(Time.deltaTime);
            }
        }

        protected internal override void FixedUpdate()
        {
            if (InFixedStep)
            {
                Step(Time.deltaTime);
            }
        }

        private void Step(float dt)
        {
            // On the ground a steady -2 keeps pressing the controller down, so that contact is
            // found again on each move. The Fall <= 0 test lets a jump through: with Fall set to 9
            // while grounded, the gravity branch runs and the upward speed survives.
            Fall = Cc.isGrounded && Fall <= 0f ? -2f : Fall - (9.81f * dt);
            AllFlags |= Cc.Move(new Vector3(Velocity.X, Fall, Velocity.Z) * dt);
            Highest = MathF.Max(Highest, Transform.Position.Y);
        }

        protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }

    /// <summary>
    /// Puts the walker on the controller's own object, where its lazy lookup can find the
    /// controller. Velocity and step mode are set before the host runs again.
    /// </summary>
    private static Walker Walk(CharacterController c, Vector3 velocity, bool inFixedStep = false)
    {
        var w = c.SceneObject.AddComponent<Walker>();
        w.Velocity = velocity;
        w.InFixedStep = inFixedStep;
        return w;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_flat_ground_it_walks_level_grounded_at_its_speed(bool inFixedStep)
    {
        var host = TestWorld.Start();
        Shapes.Flat();
        var c = Shapes.Controller(new Vector3(0f, 5f, 0f));
        var w = Walk(c, new Vector3(0f, 0f, 3f), inFixedStep);
        host.RunSeconds(1f); // falls and lands
        // The walker already moves along Z while it falls, so the start is read only after
        // landing. From there 3 m/s for 2 s gives the 6 m expected below.
        var z0 = c.Transform.Position.Z;
        host.RunSeconds(2f);
        var p = c.Transform.Position;
        Assert.Equal(z0 + 6f, p.Z, 1);
        Assert.Equal(Shapes.StandY(c, 0f), p.Y, 2);
        Assert.Equal(0f, p.X, 3);
        Assert.True(c.isGrounded);
        Assert.Equal(CollisionFlags.Below, c.collisionFlags);
        Assert.Equal(3f, new Vector2(c.velocity.X, c.velocity.Z).Length(), 2);
        Assert.Contains(w.Hits, h => h.collider.Name == "MyTerrain" && h.normal.Y > 0.99f && h.controller == c);
    }

    /// <summary>
    /// The walker starts at z = -4 and could cover 10 m in 5 s. With a limit of 45 degrees, 20 and
    /// 40 must carry it past z = 4, while 52 and 70 must hold it near the foot of the slope.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(52f, false)]
    [InlineData(70f, false)]
    public void It_walks_up_slopes_within_the_limit_and_not_steeper_ones(float degrees, bool climbs)
    {
        var host = TestWorld.Start();
        Shapes.Ramp(degrees);
        var c = Shapes.Controller(new Vector3(0f, 0.95f, -4f));
        c.slopeLimit = 45f;
        Walk(c, new Vector3(0f, 0f, 2f));
        host.RunSeconds(5f);
        var p = c.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"reached z {p.Z}");
            // The slope rises from z = 0, so its height is tan(angle) times z: at 40 degrees and z
            // = 4 about 3.36. The controller's centre must lie above that by no more than its
            // height plus 0.1.
            var ground = MathF.Tan(degrees * MathF.PI / 180f) * p.Z;
            Assert.InRange(p.Y, ground, ground + c.height + 0.1f);
        }
        else
        {
            Assert.True(p.Z < 0.8f, $"climbed to z {p.Z}, y {p.Y}");
            Assert.True(p.Y < Shapes.StandY(c, 0f) + 0.6f);
        }
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.55f, false)]
    [InlineData(1.2f, false)]
    public void It_steps_onto_edges_up_to_the_step_offset(float height, bool climbs)
    {
        var host = TestWorld.Start();
        Shapes.Flat();
        // Centring the box at half its height rests it on the ground with its top at exactly
        // height. Its near face is at z = 0, because it is 10 deep around z = 5.
        Shapes.Box(new Vector3(0f, height * 0.5f, 5f), new Vector3(6f, height, 10f), "step");
        var c = Shapes.Controller(new Vector3(0f, 0.95f, -3f));
        c.stepOffset = 0.3f;
        Walk(c, new Vector3(0f, 0f, 2f));
        host.RunSeconds(3f);
        var p = c.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 2f, $"stopped at z {p.Z}");
            Assert.Equal(Shapes.StandY(c, height), p.Y, 1);
        }
        else
        {
            // A blocked walker's centre stays one radius short of the face at z = 0, with 0.01 of
            // slack.
            Assert.True(p.Z < -c.radius + 0.01f, $"passed to z {p.Z}");
            Assert.Equal(Shapes.StandY(c, 0f), p.Y, 1);
            Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    /// <summary>
    /// The distance asked for in one move grows from about 0.08 m to 8 m, against a wall 0.05 m
    /// thick. A check of the end position alone would miss the wall in the longer cases, so the
    /// path between must be tested too.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 5f)]
    [InlineData(0.05f, 12f)]
    [InlineData(0.1f, 30f)]
    [InlineData(0.1f, 80f)]
    public void However_long_the_frame_it_never_passes_a_thin_wall(float frameTime, float speed)
    {
        var host = TestWorld.Start(frameTime: frameTime);
        Shapes.Flat();
        var wall = Shapes.Box(new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.05f), "wall");
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        var w = Walk(c, new Vector3(0f, 0f, speed));
        host.RunSeconds(2f);
        Assert.True(c.Transform.Position.Z < 3f - c.radius, $"at z {c.Transform.Position.Z}");
        // The wall's near face is at 3 - 0.025 = 2.975, and its normal points back at the walker
        // along -Z.
        Assert.Contains(w.Hits, h => h.collider == wall && h.normal.Z < -0.99f && Math.Abs(h.point.Z - 2.975f) < 0.01f);
        // The move also carries the downward Fall, so Y is dropped before the direction is
        // compared with +Z.
        Assert.Equal(new Vector3(0f, 0f, 1f), Vector3.Normalize(new Vector3(w.Hits[^1].moveDirection.X, 0f, w.Hits[^1].moveDirection.Z)), new ApproxVector(1e-3f));
    }

    [Theory]
    [InlineData("floor", 0.02f)]
    [InlineData("floor", 0.1f)]
    [InlineData("terrain", 0.1f)]
    public void A_fall_at_any_frame_time_lands_on_a_thin_floor_or_the_ground(string ground, float frameTime)
    {
        var host = TestWorld.Start(frameTime: frameTime);
        if (ground == "floor")
        {
            Shapes.Box(new Vector3(0f, 0f, 0f), new Vector3(10f, 0.04f, 10f), "floor");
        }
        else
        {
            Shapes.Terrain((x, z) => 0.1f * (x + z), 100f, 51, new Vector3(-50f, 0f, -50f));
        }

        var c = Shapes.Controller(new Vector3(0f, 120f, 0f));
        var w = Walk(c, Vector3.Zero);
        // Starting at -60 m/s from 120 m, the fall takes about 1.75 s and ends near 77 m/s. At 0.1
        // s a frame that is over 7 m per move onto a floor 0.04 m thick.
        w.Fall = -60f;
        host.RunSeconds(4f);
        var top = ground == "floor" ? 0.02f : 0f;
        Assert.True(c.isGrounded);
        Assert.InRange(c.Transform.Position.Y, Shapes.StandY(c, top) - 0.3f, Shapes.StandY(c, top) + 0.3f);
    }

    [Fact]
    public void It_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var host = TestWorld.Start();
        Shapes.Flat();
        Shapes.Box(new Vector3(2f, 1.5f, 0f), new Vector3(0.2f, 3f, 40f), "wall");
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        // The 3 m/s is split evenly, about 2.12 on each axis. Only the X part is stopped by the
        // wall, so Z can reach about 6.4 in 3 s, and the check asks for more than 5.
        Walk(c, Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 3f);
        host.RunSeconds(3f);
        var p = c.Transform.Position;
        Assert.True(p.Z > 5f, $"held at z {p.Z}");
        // The wall's near face is at 2 - 0.1 = 1.9; the centre rests a radius and a skin width
        // before it.
        Assert.Equal(1.9f - c.radius - c.skinWidth, p.X, 2);
        Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(60f)]
    public void Walking_into_a_corner_stays_out_of_both_walls(float cornerDegrees)
    {
        var host = TestWorld.Start();
        Shapes.Flat();
        Shapes.Box(new Vector3(0f, 1.5f, 3f), new Vector3(20f, 3f, 0.2f), "back");
        var side = Shapes.Box(Vector3.Zero, new Vector3(20f, 3f, 0.2f), "side");
        side.Transform.EulerAngles = new Vector3(0f, 180f - cornerDegrees, 0f);
        // The offsets put one end of the side wall's inner face at x = 2, z = 3. At 90 degrees the
        // yaw is 90, Right points along -Z and Forward along +X, so the wall runs back from the
        // corner with its inner face at x = 2. At 60 degrees it leans across the walker's path and
        // narrows the corner.
        side.Transform.Position = new Vector3(2f, 1.5f, 3f) + (side.Transform.Right * 10f) + (side.Transform.Forward * 0.1f);
        var c = Shapes.Controller(new Vector3(-1f, 0.95f, 0f));
        Walk(c, new Vector3(2f, 0f, 2f));
        host.RunSeconds(4f);
        var p = c.Transform.Position;
        Assert.True(p.Z < 2.9f - c.radius, $"in the back wall at z {p.Z}");
        // Tests the walker's capsule at its final place against all layers. The walker itself and
        // the ground it stands on are left out, so any other name is a wall it has entered.
        Assert.DoesNotContain(Mawpole.Engine.Physics.Physics.OverlapCapsule(p - new Vector3(0f, 0.5f, 0f), p + new Vector3(0f, 0.5f, 0f), c.radius, ~0), x => x != c && x.Name != "MyTerrain");
    }

    [Fact]
    public void A_jump_under_a_ceiling_stops_at_it_and_reports_above()
    {
        var host = TestWorld.Start();
        Shapes.Flat();
        Shapes.Box(new Vector3(0f, 2.6f, 0f), new Vector3(4f, 0.2f, 4f), "ceiling");
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        var w = Walk(c, Vector3.Zero);
        host.RunSeconds(0.5f);
        // Set after half a second of standing. A free jump at 9 m/s would rise about 4.1 m, far
        // more than the ceiling's underside at 2.5 allows.
        w.Fall = 9f;
        host.RunSeconds(1.5f);
        // The accumulated flags are needed here, since the walker has landed again by the end and
        // the last move no longer touches the ceiling.
        Assert.True((w.AllFlags & CollisionFlags.Above) != 0);
        Assert.True(w.Highest <= 2.5f - (c.height * 0.5f) - c.skinWidth + 0.01f, $"rose to {w.Highest}");
        Assert.True(c.isGrounded);
    }

    private sealed class TriggerLog : Component
    {
        public readonly List<string> Lines = [];

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);

        protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
    }

    /// <summary>
    /// In the second case one frame covers 4 m and the volume is 0.1 m deep, so the walker can jump
    /// right across it between frames. Both sides must still get one enter and one exit, in that
    /// order.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 3f, 2f)]
    [InlineData(0.1f, 40f, 0.1f)]
    public void Walking_through_a_trigger_enters_and_leaves_it_once_on_both_sides(float frameTime, float speed, float depth)
    {
        var host = TestWorld.Start(frameTime: frameTime);
        Shapes.Flat();
        var t = Shapes.Box(new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, depth), "volume", trigger: true);
        var onTrigger = t.SceneObject.AddComponent<TriggerLog>();
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        var onPlayer = c.SceneObject.AddComponent<TriggerLog>();
        Walk(c, new Vector3(0f, 0f, speed));
        // Time for 12 m at any speed, which ends well past the volume at z = 5.
        host.RunSeconds(12f / speed);
        Assert.True(c.Transform.Position.Z > 8f);
        Assert.Equal(["enter Player", "exit Player"], onTrigger.Lines);
        Assert.Equal(["enter volume", "exit volume"], onPlayer.Lines);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void Standing_and_pressing_into_the_ground_is_exactly_still(float slope)
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        Shapes.Ramp(slope);
        var c = Shapes.Controller(new Vector3(0f, 6f, 5f));
        var w = Walk(c, Vector3.Zero, inFixedStep: true);
        host.RunSeconds(2f); // drops and settles
        var at = c.Transform.Position;
        host.RunSeconds(1f);
        // Compared without tolerance, so even the smallest creep down the slope fails.
        Assert.Equal(at, c.Transform.Position);
        Assert.Equal(Vector3.Zero, c.velocity);
        Assert.True(c.isGrounded);
        // Fall is still negative, which shows the walker kept asking to move down while it stood
        // still.
        Assert.True(w.Fall < 0f);
    }

    [Fact]
    public void Bad_moves_change_nothing_and_warn_once()
    {
        var host = TestWorld.Start();
        Shapes.Flat();
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        host.RunFrame();
        var before = c.Transform.Position;
        c.Move(new Vector3(float.NaN, 0f, 1f));
        c.Move(new Vector3(0f, float.NegativeInfinity, 0f));
        Assert.Equal(before, c.Transform.Position);
        // Two different bad moves, one with NaN and one with infinity, share a single warning.
        Assert.Equal(1, Log.CountOf("Ignored a non-finite controller move"));
    }

    [Fact]
    public void A_controller_stops_at_another_and_at_a_resting_body()
    {
        var host = TestWorld.Start();
        Shapes.Flat();
        Shapes.Controller(new Vector3(0f, 0.95f, 3f), name: "other");
        var c = Shapes.Controller(new Vector3(0f, 0.95f, 0f));
        Walk(c, new Vector3(0f, 0f, 2f));
        host.RunSeconds(3f);
        // The centres end 0.8 plus one skin width apart, not two. Unhindered, the walker would
        // have covered 6 m and passed the other at z = 3.
        Assert.Equal(3f - 0.8f - c.skinWidth, c.Transform.Position.Z, 2);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Measures the straight-line distance between the two points, so differences on several axes
    /// add up: 0.001 on each of three gives about 0.0017. A NaN makes the comparison false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance can differ in every bit, so a hash of their values could break
    /// the rule that equal items share a hash. A constant keeps it.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class ControllerWanderTests
{
    /// <summary>
    /// A walker wanders and jumps for a minute through a cluttered yard (boxes, trunks, balls, a
    /// sloped shed roof, a low ceiling) at uneven frame times; it must never end a frame inside anything.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_wandering_walker_never_ends_a_frame_inside_anything(int seed)
    {
        var host = TestWorld.Start(seed);
        var ground = Shapes.Terrain((x, z) => (1.5f * MathF.Sin(x * 0.15f)) + MathF.Cos(z * 0.23f), 60f, 61, new Vector3(-30f, 0f, -30f));
        // One generator feeds layout, frame times, turns and jumps in turn. Adding or reordering a
        // draw changes everything that follows for that seed.
        var rand = new Random(seed);
        var solids = new List<Collider> { ground };
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector3(((float)rand.NextDouble() * 40f) - 20f, 0f, ((float)rand.NextDouble() * 40f) - 20f);
            p.Y = ground.SampleHeight(p.X, p.Z);
            switch (i % 4)
            {
                case 0:
                    var b = Shapes.Box(p + new Vector3(0f, 0.5f, 0f), new Vector3(0.3f + ((float)rand.NextDouble() * 3f), 0.2f + ((float)rand.NextDouble() * 2f), 0.3f + ((float)rand.NextDouble() * 3f)));
                    b.Transform.EulerAngles = new Vector3((float)rand.NextDouble() * 30f, (float)rand.NextDouble() * 360f, 0f);
                    solids.Add(b);
                    break;
                case 1:
                    // The trunk is 8 long and centred 3 above the ground, so it reaches 1 m below
                    // the surface and leaves no gap under it.
                    solids.Add(Shapes.Capsule(p + new Vector3(0f, 3f, 0f), 0.2f + ((float)rand.NextDouble() * 0.3f), 8f));
                    break;
                case 2:
                    solids.Add(Shapes.Sphere(p + new Vector3(0f, 0.3f, 0f), 0.3f + ((float)rand.NextDouble() * 1.2f)));
                    break;
                default:
                    var roof = Shapes.Box(p + new Vector3(0f, 2.3f, 0f), new Vector3(3f, 0.1f, 3f));
                    roof.Transform.EulerAngles = new Vector3(25f, (float)rand.NextDouble() * 360f, 0f);
                    solids.Add(roof);
                    break;
            }
        }

        var c = Shapes.Controller(new Vector3(0f, ground.SampleHeight(0f, 0f) + 3f, 0f));
        // Moves the start above everything: the ground rises to at most 2.5 and the trunks 7 above
        // it, so 9.5 is the highest top.
        c.Transform.Position = new Vector3(0f, 30f, 0f);
        var fall = 0f;
        var dir = Vector3.UnitZ;
        var moved = 0f;
        for (var frame = 0; frame < 1200; frame++)
        {
            host.FrameTime = 0.005f + ((float)rand.NextDouble() * 0.095f);
            host.RunFrame();
            // Read after the frame has run, so the move uses the length of that same frame,
            // between 0.005 and 0.1 s.
            var dt = Time.deltaTime;
            if (rand.NextDouble() < 0.02)
            {
                var yaw = (float)rand.NextDouble() * MathF.Tau;
                dir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            }

            // Grounded, it jumps in about one frame in a hundred and otherwise presses down at 3
            // m/s. The jump draw is made only when grounded, so a change in how the controller
            // moves also changes the later route.
            fall = c.isGrounded ? (rand.NextDouble() < 0.01 ? 7f : -3f) : fall - (9.81f * dt);
            var before = c.Transform.Position;
            c.Move(((dir * 6f) + new Vector3(0f, fall, 0f)) * dt);
            // Adds the distance really covered, not the one asked for, so a walker stuck against
            // something stops adding.
            moved += Vector3.Distance(before, c.Transform.Position);

            var p = c.Transform.Position;
            // The ground ends at 30 on each side and a frame covers at most 0.6 m sideways, so
            // turning at 26 leaves room.
            if (MathF.Abs(p.X) > 26f || MathF.Abs(p.Z) > 26f)
            {
                dir = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z)); // turn back toward the middle
            }

            var a = p - new Vector3(0f, 0.5f, 0f);
            var top = p + new Vector3(0f, 0.5f, 0f);
            foreach (var s in solids)
            {
                if (s.CapsuleContact(a, top, c.radius, 0f, out var ct))
                {
                    // Separation is negative inside a shape; up to 2 cm of depth is let pass.
                    Assert.True(ct.Separation > -0.02f, $"frame {frame}: {-ct.Separation:0.000} m into {s.Name} at {p}");
                }
            }

            Assert.True(p.Y > ground.SampleHeight(p.X, p.Z), $"frame {frame}: under the ground at {p}");
        }

        Assert.True(moved > 100f, $"only moved {moved} m: stuck?");
    }
}
