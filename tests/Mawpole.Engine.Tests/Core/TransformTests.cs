/*
 * Pins down the transform's conventions: which way yaw and pitch turn, how angles read back, how
 * children follow parents, and what happens to values that are not finite. Each test starts a
 * world, places one or two objects and reads their world pose directly, with no frame run in
 * between, so changes must show at once.
 */
using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // positive yaw turns +Z toward +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.866f)] // positive pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_follow_the_game_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        TestWorld.Start();
        var o = new SceneObject("t");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var f = o.Transform.Forward;
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fy, f.Y, 3);
        Assert.Equal(fz, f.Z, 3);
    }

    /// <summary>
    /// Angles come back in the range they were given: 235 and 350 must not return as -125 and -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 235f, 0f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 0f, 20f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        TestWorld.Start();
        var o = new SceneObject("t");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var e = o.Transform.EulerAngles;
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        TestWorld.Start();
        var parent = SceneObject.Create("p", new Vector3(10, 0, 0));
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns the child's local +Z into world +X, so 2 ahead of x = 10 is
        // x = 12.
        Assert.Equal(12f, child.Transform.Position.X, 4);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(2, 5, 0), Round(child.Transform.Position));

        // Detaching keeps the world pose, so the yaw that came from the parent must now be the
        // child's own.
        child.SetParent(null);
        Assert.Equal(new Vector3(2, 5, 0), Round(child.Transform.Position));
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_a_warning()
    {
        TestWorld.Start();
        var o = SceneObject.Create("n", new Vector3(1, 2, 3));
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        // A target at the object's own position gives no direction; together the two calls may log
        // just one warning.
        o.Transform.LookAt(o.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Vector3 equality is exact, so small rotation errors are rounded away before comparing.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
