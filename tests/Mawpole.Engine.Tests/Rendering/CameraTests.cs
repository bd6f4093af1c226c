/*
 * Checks the camera's conversions between world, screen and viewport points, and the choice of the
 * main camera. Eye starts a fresh world with a 1280 by 720 screen and places a camera in it; the
 * tests then compare conversions with positions worked out by hand, or send a ray out and map its
 * points back. The expected pixels depend on that screen size and on the field of view given to
 * Eye.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The screen size is set here because the expected pixels rest on it. The default field of
    /// view of 60 degrees is measured vertically, which the table of points relies on as well.
    /// </summary>
    private static Camera Eye(Vector3 position, Vector3 euler, float fov = 60f)
    {
        TestWorld.Start();
        Screen.width = 1280;
        Screen.height = 720;
        var o = new SceneObject("Eye");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    // Screen points are pixels from the bottom-left; the third value is the distance in front.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Points
    {
        get
        {
            // Half of the 60 degree view is 30 degrees, with a tangent of about 0.577. At distance
            // 10 the view reaches 5.77 up and, times 16/9, 10.26 to the side, so a point at x =
            // 10.26 lands on the right edge, pixel 1280.
            var t = MathF.Tan(30f * MathX.Deg2Rad);
            var aspect = 1280f / 720f;
            return new TheoryData<Vector3, Vector3, Vector3, Vector3>
            {
                { Vector3.Zero, Vector3.Zero, new(0, 0, 10), new(640, 360, 10) },
                { Vector3.Zero, Vector3.Zero, new(10 * t * aspect, 0, 10), new(1280, 360, 10) },
                { Vector3.Zero, Vector3.Zero, new(0, 10 * t, 10), new(640, 720, 10) },
                { Vector3.Zero, Vector3.Zero, new(-5 * t * aspect, -5 * t, 10), new(320, 180, 10) },
                { new(5, 2, 5), new(0, 90, 0), new(15, 2, 5), new(640, 360, 10) },     // yaw 90 looks along +X
                { Vector3.Zero, new(0, 90, 0), new(10, 0, -10 * t * aspect), new(1280, 360, 10) }, // then -Z is to the right
                { Vector3.Zero, new(90, 0, 0), new(0, -10, 0), new(640, 360, 10) },   // pitch 90 looks down
                { Vector3.Zero, Vector3.Zero, new(0, 0, -10), new(640, 360, -10) },   // behind: negative distance
            };
        }
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void World_points_map_to_screen_pixels_from_the_bottom_left(Vector3 position, Vector3 euler, Vector3 world, Vector3 expected)
    {
        var cam = Eye(position, euler);
        var p = cam.WorldToScreenPoint(world);
        Assert.Equal(expected.X, p.X, 0.05f);
        Assert.Equal(expected.Y, p.Y, 0.05f);
        Assert.Equal(expected.Z, p.Z, 1e-3f);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_measures_the_texture()
    {
        var cam = Eye(Vector3.Zero, Vector3.Zero);
        // The texture's 2:1 shape replaces the screen's size and aspect, so a point straight ahead
        // lands at its middle, (128, 64), and not at (640, 360).
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal((256, 128), (cam.pixelWidth, cam.pixelHeight));
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 4));
        Assert.Equal(new Vector2(128, 64), new Vector2(p.X, p.Y));
    }

    [Fact]
    public void The_viewport_centre_ray_starts_on_the_near_plane_and_runs_along_the_view()
    {
        var cam = Eye(new Vector3(1, 2, 3), new Vector3(20, -125, 0));
        cam.nearClipPlane = 0.3f;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        var forward = cam.Transform.Forward;
        Assert.True(Vector3.Distance(forward, ray.direction) < 1e-4f);
        // The ray starts 0.3 in front of the camera, on the near plane, and not at the camera's
        // own position.
        Assert.True(Vector3.Distance(cam.Transform.Position + (forward * 0.3f), ray.origin) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.8f)]
    [InlineData(0.9f, 0.1f)]
    public void Points_along_a_viewport_ray_map_back_to_that_viewport_point(float x, float y)
    {
        var cam = Eye(new Vector3(-4, 1.7f, 9), new Vector3(-10, 40, 0), fov: 45f);
        var ray = cam.ViewportPointToRay(new Vector3(x, y, 0f));
        // Points on one ray differ in depth alone as the camera sees them, so near or far they
        // must map back to the same viewport position; (0, 0) and (1, 1) test opposite corners.
        foreach (var d in new[] { 1f, 7f, 60f })
        {
            var v = cam.WorldToViewportPoint(ray.GetPoint(d));
            Assert.Equal(x, v.X, 1e-3f);
            Assert.Equal(y, v.Y, 1e-3f);
        }
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_for_it()
    {
        // This camera gets no tag, so it can be the main one just as a fallback, once the tagged
        // object has been made inactive.
        var first = Eye(Vector3.Zero, Vector3.Zero);
        var tagged = new SceneObject("Main") { Tag = "MainCamera" };
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.main);
        tagged.SetActive(false);
        Assert.Same(first, Camera.main);
    }
}
