/*
 * Runs whole frames in a headless world and checks what the rendering system leaves in
 * DrawList.Current. Static meshes end up in the static grid, while moving meshes, lights, cameras
 * and UI commands are gathered for each frame. Scene changes show in the list after the next
 * RunFrame, so each test changes the scene, runs a frame and then reads. Place builds the mesh
 * objects that these tests share.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Rendering;

public class RenderingSystemTests
{
    private static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Vector4.One);
        return b.Build("cube");
    }

    /// <summary>
    /// The flag and the mesh are set after the component is added but before a frame runs, so the
    /// first frame already sees the finished renderer.
    /// </summary>
    private static MeshRenderer Place(string name, Vector3 at, bool isStatic)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.isStatic = isStatic;
        r.mesh = Cube();
        return r;
    }

    [Fact]
    public void Static_meshes_go_into_the_chunks_and_follow_activation_and_moves()
    {
        var host = TestWorld.Start();
        var tree = Place("Tree", new Vector3(10, 0, 10), isStatic: true);
        host.RunFrame();
        // Fetched once and read again after later frames, so the test counts on the same list
        // object being refilled.
        var list = DrawList.Current!;
        Assert.Single(list.StaticGrid.Items);
        Assert.Empty(list.Dynamic);

        tree.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.Empty(list.StaticGrid.Items);

        tree.SceneObject.SetActive(true);
        tree.Transform.Position = new Vector3(40, 0, 40);
        host.RunFrame();
        // Single also fails if the entry from the old position were still in the grid beside the
        // new one.
        Assert.Equal(new Vector3(40, 0, 40), list.StaticGrid.Items.Single().World.Translation);
    }

    [Fact]
    public void Moving_meshes_lights_and_cameras_are_copied_into_each_frame()
    {
        var host = TestWorld.Start();
        var crate = Place("Crate", new Vector3(1, 2, 3), isStatic: false);
        crate.sharedMaterial = new Material { color = new Vector4(1, 0, 0, 1) };
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Spot;
        lamp.intensity = 2f;
        lamp.color = new Vector3(1f, 0.5f, 0.25f);
        lamp.spotAngle = 60f;
        lamp.innerSpotAngle = 20f;
        var map = new SceneObject("MapCam").AddComponent<Camera>();
        map.targetTexture = new RenderTexture(64, 64);
        // By depth alone Eye, at -1, would come before MapCam, at 5. The order checked below
        // therefore shows that a camera with a target texture goes first.
        map.depth = 5f;
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.depth = -1f;
        host.RunFrame();

        var list = DrawList.Current!;
        var d = Assert.Single(list.Dynamic);
        Assert.Equal(new Vector3(1, 2, 3), d.World.Translation);
        Assert.Equal(new Vector4(1, 0, 0, 1), d.Material.color);
        var l = Assert.Single(list.Lights);
        // The colour arrives already multiplied by the intensity: (1, 0.5, 0.25) x 2.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), l.Color);
        // spotAngle is the full cone, so the cosine is taken of half of it, 30 degrees.
        Assert.Equal(MathF.Cos(30f * MathX.Deg2Rad), l.CosOuter, 1e-5f);

        // The map's picture is drawn before the screen's cameras that may show it.
        Assert.Equal(["MapCam", "Eye"], list.Cameras.Select(c => c.Camera.Name));

        // Moved and disabled together: the draw must vanish, then come back at the new place once
        // enabled.
        crate.Transform.Position = new Vector3(4, 5, 6);
        crate.Enabled = false;
        host.RunFrame();
        Assert.Empty(list.Dynamic);
        crate.Enabled = true;
        host.RunFrame();
        Assert.Equal(new Vector3(4, 5, 6), Assert.Single(list.Dynamic).World.Translation);
    }

    private sealed class Banner : Component
    {
        protected internal override void OnGUI() =>
            DrawList.Current!.Ui.AddText(new UiRect(0, 0, 100, 20), "Hello", 16f, Vector4.One);
    }

    [Fact]
    public void The_ui_draws_start_afresh_every_frame()
    {
        var host = TestWorld.Start();
        new SceneObject("Banner").AddComponent<Banner>();
        // Banner adds one text per frame, so three frames without clearing would leave three
        // commands.
        host.RunFrames(3);
        var cmd = Assert.Single(DrawList.Current!.Ui.Commands);
        Assert.Equal(("Hello", UiDrawKind.Text), (cmd.Text, cmd.Kind));
    }

    [Fact]
    public void A_renderers_own_material_leaves_the_shared_one_alone()
    {
        TestWorld.Start();
        var shared = new Material { color = Vector4.One };
        var a = Place("A", Vector3.Zero, isStatic: false);
        var b = Place("B", Vector3.Zero, isStatic: false);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer a copy of its own, which also takes the place of
        // its sharedMaterial; B goes on using the shared one.
        a.material!.color = new Vector4(0, 1, 0, 1);
        Assert.Equal(Vector4.One, b.sharedMaterial!.color);
        Assert.NotSame(shared, a.sharedMaterial);
    }
}
