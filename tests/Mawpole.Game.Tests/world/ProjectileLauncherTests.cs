/*
 * Checks how ProjectileLauncher throws the caravan onto a target, when it counts as landed, and
 * what becomes of gravity. Each test starts a LaunchWorld around a target, calls Launch and, where
 * the flight matters, steps the host and reads the body's motion between frames. Launch works from
 * Physics.gravity as it stands at that call and makes it 2.5 times as strong, so a test that wants
 * another pull must set it before launching. That gravity is static and shared, which is why the
 * last two tests check that landing or destroying the launcher brings back -9.81.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class ProjectileLauncherTests
{
    /// <summary>
    /// The rows marked raised ask for a top at or below the target, or for no height at all; the
    /// launcher must then choose a higher top and log exactly one warning.
    /// </summary>
    [Theory]
    [InlineData(25f, 27f, -2.5f, -37f, false)] // the camp's throw into the pond
    [InlineData(25f, 40f, 0f, 0f, false)]
    [InlineData(25f, 0f, -8f, 30f, false)]
    [InlineData(10f, -15f, 6f, 12f, false)]
    [InlineData(5f, 20f, 8f, 0f, true)] // the top would be under the target
    [InlineData(8f, 20f, 8f, 0f, true)] // the top level with it
    [InlineData(0f, 20f, -3f, 0f, true)] // no height at all
    public void The_arc_comes_down_on_the_target(float height, float x, float y, float z, bool raised)
    {
        var w = LaunchWorld.Start(new Vector3(x, y, z), height);
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        w.Launcher.Launch();

        // With a top of 5 and a target at 8 the fall would be -3 m, and its time the root of a
        // negative number, so an arc that was not raised would show up here as NaN.
        var v = w.Body.velocity;
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        Assert.Equal(raised, Log.Count(LogLevel.Warning) == 1);
        Assert.Equal(-9.81f * 2.5f, w.Launcher.gravity, 3);

        // The caravan tumbles about its middle, which flies the arc: follow the middle, lifted as it
        // stood above the caravan's foot, until it comes down through the target's height.
        var lift = w.Body.worldCenterOfMass - w.Body.position;
        var top = float.MinValue;
        var previous = w.Body.worldCenterOfMass - lift;
        Vector3? landed = null;
        for (var i = 0; i < 1000 && landed is null; i++)
        {
            w.Host.RunFrame();
            var p = w.Body.worldCenterOfMass - lift;
            top = MathF.Max(top, p.Y);
            // A target above the start is crossed twice: for y = 8 the climb passes it first, so
            // only a falling body counts.
            if (w.Body.velocity.Y < 0f && p.Y <= y)
            {
                // The frame ends a little below the target, so the crossing is interpolated: from
                // 0.3 above to 0.1 below it lies 0.3 / 0.4 = 0.75 of the way along.
                landed = Vector3.Lerp(previous, p, (previous.Y - y) / (previous.Y - p.Y));
            }

            previous = p;
        }

        Assert.NotNull(landed);
        Assert.True(Vector2.Distance(new Vector2(landed!.Value.X, landed.Value.Z), new Vector2(x, z)) < 0.5f,
            $"came down at {landed} for a target at ({x}, {y}, {z})");
        // A raised arc tops out SafeClearance above the higher of the target and the launch level:
        // 8 plus the clearance for y = 8, but 0 plus the clearance for y = -3.
        var expectedTop = raised ? MathF.Max(y, 0f) + ProjectileLauncher.SafeClearance : height;
        Assert.InRange(top, expectedTop - 0.5f, expectedTop + 0.5f);
    }

    [Fact]
    public void Without_a_downward_pull_nothing_is_thrown_and_no_velocity_is_made_up()
    {
        var w = LaunchWorld.Start(new Vector3(20f, 0f, 0f));
        Physics.gravity = Vector3.Zero;
        w.Launcher.Launch();
        Assert.Equal(Vector3.Zero, w.Body.velocity);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_launch_lights_the_fire_tumbles_the_caravan_and_arms_it_after_two_seconds()
    {
        var w = LaunchWorld.Start(new Vector3(27f, -2.5f, -37f));
        Assert.False(w.Body.useGravity); // standing still until the blast
        w.Launcher.Launch();
        Assert.True(w.Body.useGravity);
        Assert.True(w.Fire.SceneObject.ActiveSelf);
        var v = w.Body.velocity;
        // The spin axis lies along the direction of flight; a dot product above 0.999 leaves less
        // than 3 degrees between them.
        Assert.True(Vector3.Dot(Vector3.Normalize(w.Body.angularVelocity), Vector3.Normalize(v)) > 0.999f);
        Assert.Equal(new Vector3(0f, -9.81f * 2.5f, 0f), Physics.gravity);

        w.Host.RunSeconds(1.9f);
        Assert.False(w.Launcher.isLaunched);
        w.Host.RunSeconds(0.2f);
        Assert.True(w.Launcher.isLaunched);
    }

    /// <summary>
    /// Under the 2.5-fold pull of 24.525 a 1.5 m hop lasts about 0.7 s, so the contact begins well
    /// before arming. Running on to 3 s shows that still lying there once armed does not count as a
    /// landing either.
    /// </summary>
    [Fact]
    public void A_contact_in_the_first_two_seconds_does_not_land_it()
    {
        // A short hop onto the ground: down in well under two seconds.
        var w = LaunchWorld.Start(new Vector3(6f, 0f, 0f), height: 1.5f, groundTop: 0f);
        w.Host.RunSeconds(0.5f);
        w.Launcher.Launch();
        w.Host.RunSeconds(3f);
        Assert.True(w.Launcher.SceneObject.ActiveSelf);
        Assert.False(w.Wreck.ActiveSelf);
        Assert.Same(w.Launcher.SceneObject, w.Wreck.Parent);
    }

    [Fact]
    public void The_landing_swaps_the_caravan_for_its_wreck_and_gives_back_normal_gravity()
    {
        var w = LaunchWorld.Start(new Vector3(30f, 0f, 10f), groundTop: 0f);
        Physics.gravity = new Vector3(0f, -5f, 0f); // whatever it was before, it is normal after
        w.Launcher.Launch();
        Assert.Equal(new Vector3(0f, -12.5f, 0f), Physics.gravity);
        Vector3 atLanding = default;
        var landed = false;
        for (var i = 0; i < 400 && !landed; i++)
        {
            // Read before the frame runs, so that it keeps the speed of the fall from just before
            // the contact.
            atLanding = w.Body.velocity;
            w.Host.RunFrame();
            landed = !w.Launcher.SceneObject.ActiveSelf;
        }

        Assert.True(landed);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        // The wreck starts as a child of the caravan; unless it is detached, switching the caravan
        // off would hide it as well.
        Assert.Null(w.Wreck.Parent);
        Assert.True(w.Wreck.ActiveInHierarchy);
        var wreck = w.Wreck.GetComponent<Rigidbody>()!;
        Assert.Equal(250f, wreck.mass);
        Assert.Equal(0.2f, wreck.drag, 4);
        Assert.Equal(w.Body.velocity, wreck.velocity);
        Assert.Equal(w.Body.angularVelocity, wreck.angularVelocity);
        Assert.True(atLanding.Y < -10f); // it came down hard
        Assert.Same(w.Wreck, w.Fire.SceneObject.Parent);
        Assert.True(w.Fire.SceneObject.ActiveInHierarchy); // the fire goes on burning on the wreck
        Assert.True(Vector2.Distance(new Vector2(w.Wreck.Transform.Position.X, w.Wreck.Transform.Position.Z), new Vector2(30f, 10f)) < 3f);
    }

    [Fact]
    public void Leaving_the_scene_in_mid_flight_leaves_normal_gravity()
    {
        var w = LaunchWorld.Start(new Vector3(30f, 0f, 0f));
        w.Launcher.Launch();
        w.Host.RunSeconds(1f);
        Assert.NotEqual(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        // No landing comes to restore gravity here, so the launcher's own removal has to do it.
        SceneObject.Destroy(w.Launcher.SceneObject);
        w.Host.RunFrame();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
    }
}
