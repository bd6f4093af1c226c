/*
 * Checks which static objects StaticGrid.Cull puts into a VisibleSet for a given view, fog
 * distance and layer mask. At builds the draws and LookingAlongZ a camera at the origin, so
 * expected results can be worked out by hand. The last test compares chunked culling with a plain
 * test of every object.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Rendering;

public class StaticGridTests
{
    private static readonly Mesh Near = Cube("near");
    private static readonly Mesh Far = Cube("far");
    private static readonly Material Bark = new();

    private static Mesh Cube(string name)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Vector4.One);
        return b.Build(name);
    }

    /// <summary>
    /// The position is both the translation and the centre of the bounding sphere. Its radius of
    /// 0.87 just covers a unit cube, whose half diagonal is √3/2, about 0.866; 30 is the distance
    /// at which the far mesh takes over.
    /// </summary>
    private static MeshDraw At(Vector3 p, int layer = 0, Mesh? lod = null) =>
        new(Near, lod, 30f, Bark, Matrix4x4.CreateTranslation(p), layer, p, 0.87f);

    private static Frustum LookingAlongZ(float far) => Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, far);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(0f, 0f, 90f, false)]    // beyond the fog
    [InlineData(60f, 0f, 10f, false)]   // far off to the right
    [InlineData(-10.5f, 0f, 10f, true)] // straddling the left edge of the view
    [InlineData(-12f, 0f, 10f, false)]  // just beyond it
    [InlineData(0f, 40f, 10f, false)]   // high above the view
    public void An_object_is_drawn_only_inside_the_view_and_the_fog(float x, float y, float z, bool seen)
    {
        // At z = 10 the view reaches 10 x tan 30° x 16/9, about 10.26, to each side. An object at
        // x = -10.5 is about 0.16 outside the slanted plane, less than its radius, so it is drawn;
        // at -12 it is about 1.21 outside and is not. The second object is far out of view in
        // every case.
        var grid = new StaticGrid([At(new Vector3(x, y, z)), At(new Vector3(500, 0, 500))]);
        var set = new VisibleSet();
        grid.Cull(LookingAlongZ(75f), Vector3.Zero, 75f, -1, set);
        Assert.Equal(seen ? 1 : 0, set.Objects);
    }

    [Fact]
    public void Copies_of_a_mesh_share_one_batch_and_switch_to_the_far_mesh_beyond_the_lod_distance()
    {
        var grid = new StaticGrid([At(new Vector3(0, 0, 5), lod: Far), At(new Vector3(1, 0, 8), lod: Far), At(new Vector3(0, 0, 50), lod: Far)]);
        var set = new VisibleSet();
        grid.Cull(LookingAlongZ(75f), Vector3.Zero, 75f, -1, set);
        // ToDictionary throws on a repeated key, so this also fails if one mesh were split over
        // two batches.
        var byMesh = set.Batches.ToDictionary(b => b.Mesh.Name, b => b.Count);
        Assert.Equal(2, byMesh["near"]);
        Assert.Equal(1, byMesh["far"]);
        // Near and Far are identical cubes, so three objects give three times one triangle count
        // whichever mesh is used.
        Assert.Equal(Near.TriangleCount * 3, set.Triangles);
    }

    [Fact]
    public void The_cameras_culling_mask_leaves_out_layers()
    {
        var grid = new StaticGrid([At(new Vector3(0, 0, 5), layer: 0), At(new Vector3(0, 0, 6), layer: 5)]);
        var set = new VisibleSet();
        // Each bit stands for a layer: this mask clears bit 5 and keeps the rest, while -1 in the
        // other tests keeps them all.
        grid.Cull(LookingAlongZ(75f), Vector3.Zero, 75f, ~(1 << 5), set);
        Assert.Equal(1, set.Objects);
    }

    [Fact]
    public void Chunked_culling_keeps_exactly_what_testing_every_object_keeps()
    {
        // A fixed seed keeps the scene and the views the same on each run.
        var rnd = new Random(3);
        var draws = Enumerable.Range(0, 3000)
            .Select(_ => At(new Vector3((float)rnd.NextDouble() * 1000f, (float)rnd.NextDouble() * 30f, (float)rnd.NextDouble() * 1000f)))
            .ToList();
        var grid = new StaticGrid(draws);
        var set = new VisibleSet();
        for (var i = 0; i < 20; i++)
        {
            var eye = new Vector3((float)rnd.NextDouble() * 1000f, 5f, (float)rnd.NextDouble() * 1000f);
            var rot = MathX.Euler(5f, (float)rnd.NextDouble() * 360f, 0f);
            var frustum = Frustum.FromCamera(eye, rot, 60f, 16f / 9f, 0.1f, 75f);
            // The set is reused for 20 views, so Cull must empty it first or the counts would add
            // up.
            grid.Cull(frustum, eye, 75f, -1, set);
            // The reference applies both limits to the sphere: its nearest point within 75 of the
            // eye, and the sphere touching the frustum.
            var expected = draws.Count(d => Vector3.Distance(d.Center, eye) - d.Radius <= 75f && frustum.IntersectsSphere(d.Center, d.Radius));
            Assert.Equal(expected, set.Objects);
        }
    }
}
