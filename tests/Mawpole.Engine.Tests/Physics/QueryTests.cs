/*
 * Checks what rays, linecasts and overlap queries report about colliders of known size and place.
 * Each test starts a world, builds shapes in it and queries through the static physics interface,
 * comparing hits with distances worked out from the geometry. Two tests compare against exhaustive
 * searches instead: one over all the triangles of a terrain, one over all colliders in the world.
 * The switches for back faces and triggers are static state that a test sets before its query.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using PhysicsApi = Mawpole.Engine.Physics.Physics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Each distance is 10 less how far the shape reaches toward the ray from z = 0. The box turned
    /// by 30 degrees has its face at 1 / cos 30 = 2 / sqrt 3, about 1.155, along the ray, so the
    /// ray travels about 8.845. Its normal is turned by the same angle.
    /// </summary>
    public static TheoryData<string, float, float, float, float> ShapeHits => new()
    {
        // shape, expected distance, expected normal (x, y, z); the ray runs from (0, 1, -10) along +Z
        { "box", 9f, 0f, 0f, -1f },
        { "sphere", 9f, 0f, 0f, -1f },
        { "capsule", 9.5f, 0f, 0f, -1f },
        { "mesh", 10f, 0f, 0f, -1f },
        { "turned box", 10f - (2f / MathF.Sqrt(3f)), -0.5f, 0f, -0.866f },
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_capsule_lies_along_its_own_axis_and_a_ray_down_that_axis_meets_its_end(int axis)
    {
        TestWorld.Start();
        var c = Shapes.Capsule(new Vector3(0f, 10f, 0f), 0.5f, 4f);
        c.direction = axis;
        var along = MathX.OnAxis(axis, 1f);
        Assert.Equal(4f, MathX.Component(c.bounds.Size, axis), 3);
        // Adding one modulo three picks a different axis, with 2 wrapping to 0. Across its length
        // the capsule measures twice its radius, 1.
        Assert.Equal(1f, MathX.Component(c.bounds.Size, (axis + 1) % 3), 3);

        var from = new Vector3(0f, 10f, 0f) + (along * 10f);
        Assert.True(PhysicsApi.Raycast(from, -along, out var hit, 20f));
        // The ray starts 10 from the centre and half of the length 4 is 2, so the end cap is met
        // after 8.
        Assert.Equal(8f, hit.distance, 3);
        Assert.Equal(1f, Vector3.Dot(hit.normal, along), 3);
    }

    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void A_ray_reports_point_normal_and_distance_of_each_shape(string shape, float distance, float nx, float ny, float nz)
    {
        TestWorld.Start();
        Collider target = shape switch
        {
            "box" => Shapes.Box(new Vector3(0f, 1f, 0f), new Vector3(2f)),
            "sphere" => Shapes.Sphere(new Vector3(0f, 1f, 0f), 1f),
            "capsule" => Shapes.Capsule(new Vector3(0f, 1f, 0f), 0.5f, 4f),
            "mesh" => Wall(),
            _ => Turned(),
        };

        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1f, -10f), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(target, hit.collider);
        Assert.Same(target.SceneObject, hit.sceneObject);
        Assert.Equal(distance, hit.distance, 3);
        // With a unit direction along +Z, the point's Z must be the start's -10 plus the distance.
        Assert.Equal(new Vector3(0f, 1f, -10f + distance).Z, hit.point.Z, 3);
        Assert.Equal(nx, hit.normal.X, 3);
        Assert.Equal(ny, hit.normal.Y, 3);
        Assert.Equal(nz, hit.normal.Z, 3);

        static Collider Turned()
        {
            var b = Shapes.Box(new Vector3(0f, 1f, 0f), new Vector3(2f));
            b.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
            return b;
        }
    }

    /// <summary>A one-sided square wall at z = 0 facing -Z, as a triangle mesh.</summary>
    private static MeshCollider Wall()
    {
        var o = SceneObject.Create("wall", Vector3.Zero);
        var m = o.AddComponent<MeshCollider>();
        // The corner order decides which side is the front: the cross product of the first
        // triangle's edges points along -Z. Reversing the indices would turn the wall away from
        // the rays that start at negative Z.
        m.SetTriangles(
            [new Vector3(-2f, -1f, 0f), new Vector3(-2f, 3f, 0f), new Vector3(2f, 3f, 0f), new Vector3(2f, -1f, 0f)],
            [0, 1, 2, 0, 2, 3]);
        return m;
    }

    [Fact]
    public void A_mesh_collider_takes_its_triangles_from_a_mesh_and_follows_its_transform()
    {
        TestWorld.Start();
        var mesh = new Mawpole.Engine.Rendering.Mesh("plank")
        {
            Vertices = [new Vector3(-1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, -1f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var o = SceneObject.Create("deck", new Vector3(10f, 2f, 0f));
        // Scaled by 3 around x = 10, the plank covers x from 7 to 13 and z from -3 to 3. The ray
        // at 12.5, 2.5 would miss it unscaled, and the one at 13.5 shows where it ends.
        o.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        var m = o.AddComponent<MeshCollider>();
        m.sharedMesh = mesh;
        Assert.True(PhysicsApi.Raycast(new Vector3(12.5f, 10f, 2.5f), -Vector3.UnitY, out var hit));
        Assert.Same(m, hit.collider);
        Assert.Equal(2f, hit.point.Y, 4);
        Assert.False(PhysicsApi.Raycast(new Vector3(13.5f, 10f, 0f), -Vector3.UnitY));
    }

    /// <summary>
    /// One set of triangles under two colliders: the one at the origin is met where the triangles
    /// lie, the one moved where it was moved to, and moving the first later moves what it is met at.
    /// </summary>
    [Fact]
    public void Shared_triangles_serve_a_collider_at_the_origin_as_they_are_and_follow_one_that_moves()
    {
        TestWorld.Start();
        // Built once and handed to both colliders below. The corner order makes the faces look up,
        // so the rays from above meet their front.
        var plank = new StaticTriangles(
            [new Vector3(-1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, -1f)],
            [0, 1, 2, 0, 2, 3]);
        var still = SceneObject.Create("still", Vector3.Zero).AddComponent<MeshCollider>();
        still.SetTriangles(plank);
        var moved = SceneObject.Create("moved", new Vector3(10f, 2f, 0f)).AddComponent<MeshCollider>();
        moved.SetTriangles(plank);

        Assert.True(PhysicsApi.Raycast(new Vector3(0.5f, 5f, 0.5f), -Vector3.UnitY, out var hit));
        Assert.Same(still, hit.collider);
        Assert.Equal(0f, hit.point.Y, 4);
        Assert.True(PhysicsApi.Raycast(new Vector3(10.5f, 5f, 0.5f), -Vector3.UnitY, out hit));
        Assert.Same(moved, hit.collider);
        Assert.Equal(2f, hit.point.Y, 4);
        // The corner at -1, 0, -1 moved by 10, 2, 0. The triangles are flat, and the box around
        // them gets no padding in height, as the exact comparison demands.
        Assert.Equal(new Vector3(9f, 2f, -1f), moved.bounds.Min);

        still.Transform.Position = new Vector3(0f, 0f, 20f);
        // Brings the changed position into the physics world before the queries that follow.
        PhysicsApi.SyncTransforms();
        // The old place must now be empty, so the collider cannot go on answering from the
        // triangles where they were first placed.
        Assert.False(PhysicsApi.Raycast(new Vector3(0.5f, 5f, 0.5f), -Vector3.UnitY, 10f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0.5f, 5f, 20.5f), -Vector3.UnitY, out hit));
        Assert.Same(still, hit.collider);
        // Two colliders and one move later the shared set still has its own two triangles.
        Assert.Equal(2, plank.triangleCount);
    }

    [Fact]
    public void Mesh_faces_are_met_from_the_front_only_unless_back_faces_are_asked_for()
    {
        TestWorld.Start();
        Wall();
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, 100f));
        // With this on, the same ray from behind is answered. The normal given back is +Z, facing
        // the ray, although the wall's own front looks along -Z.
        PhysicsApi.queriesHitBackfaces = true;
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(1f, hit.normal.Z, 3);
    }

    /// <summary>
    /// A layer is hit when the mask has the bit of its number set: layer 8 needs 1 &lt;&lt; 8 and
    /// is missed by 1 &lt;&lt; 9. The ignore layer is left out of the default mask but is found
    /// when the caller passes all layers.
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsApi.DefaultRaycastLayers, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, 1 << 9, false)]
    [InlineData(LayerMask.IgnoreRaycast, PhysicsApi.DefaultRaycastLayers, false)]
    [InlineData(LayerMask.IgnoreRaycast, PhysicsApi.AllLayers, true)]
    public void Layer_masks_choose_what_a_ray_can_hit(int layer, int mask, bool hits)
    {
        TestWorld.Start();
        Shapes.Box(new Vector3(0f, 0f, 5f), Vector3.One, layer: layer);
        Assert.Equal(hits, PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, mask));
    }

    /// <summary>
    /// Ignore and Collide override the global switch, as the last two cases show by setting it the
    /// opposite way. When the trigger is not reported, the ray goes on to the solid box behind it.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "solid")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "solid")]
    [InlineData(QueryTriggerInteraction.Collide, false, "trigger")]
    public void The_trigger_switch_decides_whether_a_trigger_in_front_is_reported(QueryTriggerInteraction q, bool global, string first)
    {
        TestWorld.Start();
        Shapes.Box(new Vector3(0f, 0f, 3f), Vector3.One, "trigger", trigger: true);
        Shapes.Box(new Vector3(0f, 0f, 6f), Vector3.One, "solid");
        PhysicsApi.queriesHitTriggers = global;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, PhysicsApi.DefaultRaycastLayers, q));
        Assert.Equal(first, hit.collider.Name);
    }

    [Fact]
    public void Linecasts_see_what_lies_between_the_points_only()
    {
        TestWorld.Start();
        Shapes.Capsule(new Vector3(0f, 1f, 5f), 0.3f, 10f);
        Assert.True(PhysicsApi.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), out var hit));
        // The capsule's side is 0.3 from its axis at z = 5, so it is met at 4.7. The next two
        // lines end at z = 4 and start at z = 6, both clear of the 4.7 to 5.3 it fills.
        Assert.Equal(4.7f, hit.distance, 3);
        Assert.False(PhysicsApi.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 4f)));
        Assert.False(PhysicsApi.Linecast(new Vector3(0f, 1f, 6f), new Vector3(0f, 1f, 12f)));
    }

    [Fact]
    public void Rays_ignore_a_shape_they_start_inside_and_RaycastAll_lists_the_rest_nearest_first()
    {
        TestWorld.Start();
        Shapes.Sphere(Vector3.Zero, 1f, "around");
        // The far box is created before the near one, so the order expected from RaycastAll can't
        // come from the order of creation.
        Shapes.Box(new Vector3(0f, 0f, 8f), Vector3.One, "far");
        Shapes.Box(new Vector3(0f, 0f, 4f), Vector3.One, "near");
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.collider.Name);
        var all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f);
        Assert.Equal(["near", "far"], all.Select(h => h.collider.Name));
    }

    [Fact]
    public void The_terrain_is_met_from_above_at_its_height_and_samples_the_same_surface()
    {
        TestWorld.Start();
        var t = Shapes.Terrain((x, z) => (0.3f * x) + (2f * MathF.Sin(z * 0.2f)), 100f, 41);
        for (var i = 0; i < 20; i++)
        {
            // The points run from x = 3 to 92.3 and from z = 97 down to 15.3, so they stay on the
            // terrain of 100 by 100.
            var x = 3f + (i * 4.7f);
            var z = 97f - (i * 4.3f);
            Assert.True(PhysicsApi.Raycast(new Vector3(x, 200f, z), -Vector3.UnitY, out var hit));
            Assert.Same(t, hit.collider);
            Assert.Equal(t.SampleHeight(x, z), hit.point.Y, 3);
            // The surface rises by 0.3 along X and by at most 0.4 along Z, a steepest slope of
            // 0.5. Its normal then has a Y of at least 1 / sqrt 1.25, about 0.894.
            Assert.True(hit.normal.Y > 0.85f);
        }

        // From below the ground the ray passes.
        Assert.False(PhysicsApi.Raycast(new Vector3(50f, -50f, 50f), Vector3.UnitY, 500f));
        Assert.Equal("MyTerrain", t.Name);

        // The nearest point of the ground to one high above it lies (nearly) under it.
        var near = t.ClosestPoint(new Vector3(50f, 80f, 50f));
        // On tilted ground the nearest point lies uphill, not straight below. With a rise of 0.3
        // and about 66 m of height the shift is near 18 m, inside the 40 allowed.
        Assert.InRange(Vector2.Distance(new Vector2(near.X, near.Z), new Vector2(50f, 50f)), 0f, 40f);
        Assert.Equal(t.SampleHeight(near.X, near.Z), near.Y, 2);
    }

    [Fact]
    public void Terrain_rays_find_the_same_first_triangle_as_testing_them_all()
    {
        TestWorld.Start();
        var t = Shapes.Terrain((x, z) => (6f * MathF.Sin(x * 0.13f) * MathF.Cos(z * 0.09f)) + (0.02f * x * z), 120f, 65, new Vector3(-20f, 0f, 10f));
        var data = t.terrainData!;
        var origin = t.Transform.Position;
        var rand = new Random(3);
        for (var i = 0; i < 300; i++)
        {
            // The range goes 20 m beyond the terrain's edges, and heights start at -5, so some
            // rays begin beside or beneath the ground and may hit nothing.
            var o = new Vector3(-40f + ((float)rand.NextDouble() * 160f), -5f + ((float)rand.NextDouble() * 60f), -10f + ((float)rand.NextDouble() * 160f));
            // Every tenth ray points straight down, with no sideways part. The rest lean mostly
            // downward, with Y between -0.42 and 0.18 before normalizing.
            var d = i % 10 == 0
                ? -Vector3.UnitY
                : Vector3.Normalize(new Vector3((float)rand.NextDouble() - 0.5f, ((float)rand.NextDouble() - 0.7f) * 0.6f, (float)rand.NextDouble() - 0.5f));
            var best = float.MaxValue;
            for (var iz = 0; iz < data.cellsZ; iz++)
            {
                for (var ix = 0; ix < data.cellsX; ix++)
                {
                    for (var k = 0; k < 2; k++)
                    {
                        data.GetTriangle(ix, iz, k, out var a, out var b, out var c);
                        // The triangles are stored relative to the terrain, so its position is
                        // added to each corner. A positive determinant keeps only faces met from
                        // the front, matching what the engine's ray reports by default.
                        if (Geometry.RayTriangle(o, d, a + origin, b + origin, c + origin, 300f, out var ti, out var det) && det > 0f)
                        {
                            best = MathF.Min(best, ti);
                        }
                    }
                }
            }

            var found = PhysicsApi.Raycast(o, d, out var hit, 300f);
            // The largest float marks that no triangle was hit, so the two searches must agree on
            // misses as well as on hits.
            Assert.Equal(best < float.MaxValue, found);
            if (found)
            {
                Assert.Equal(best, hit.distance, 3);
            }
        }
    }

    [Fact]
    public void A_slanted_ray_over_hills_stops_at_the_first_rise()
    {
        TestWorld.Start();
        var t = Shapes.Terrain((x, _) => x > 60f ? 10f : 0f, 100f, 101);
        // The ray sinks by 0.01 per metre and is at 4.5 by x = 60, still above the low ground but
        // under the plateau at 10. It must stop at the rise itself.
        Assert.True(PhysicsApi.Raycast(new Vector3(10f, 5f, 50f), new Vector3(1f, -0.01f, 0f), out var hit, 200f));
        Assert.Same(t, hit.collider);
        Assert.InRange(hit.point.X, 59f, 61f);
    }

    [Fact]
    public void Moved_objects_are_seen_by_the_next_query_at_once()
    {
        TestWorld.Start();
        var b = Shapes.Box(new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // No frame runs and no sync is called between the changes here and the rays after them, so
        // a query has to pick up moves, activation and size by itself.
        b.Transform.Position = new Vector3(100f, 0f, 5f);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(PhysicsApi.Raycast(new Vector3(100f, 0f, 0f), Vector3.UnitZ, 10f));
        b.SceneObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(new Vector3(100f, 0f, 0f), Vector3.UnitZ, 10f));
        b.SceneObject.SetActive(true);
        b.size = new Vector3(1f, 1f, 9f);
        Assert.True(PhysicsApi.Raycast(new Vector3(100f, 0f, -2f), Vector3.UnitZ, out var hit, 10f));
        // A depth of 9 around z = 5 puts the near face at 0.5, which is 2.5 from the start at z =
        // -2.
        Assert.Equal(2.5f, hit.distance, 3);
    }

    [Fact]
    public void OverlapSphere_finds_the_shapes_it_touches()
    {
        TestWorld.Start();
        Shapes.Flat();
        Shapes.Box(new Vector3(2f, 0.5f, 0f), Vector3.One, "box");
        Shapes.Sphere(new Vector3(-2.2f, 1f, 0f), 0.5f, "ball");
        Shapes.Capsule(new Vector3(0f, 1f, 10f), 0.5f, 2f, "far");
        // The box begins at x = 1.5, inside the radius of 2. The ball's centre is 2.2 away but its
        // own radius of 0.5 closes the gap. Sorting makes the result independent of the order in
        // which shapes are found.
        var found = PhysicsApi.OverlapSphere(new Vector3(0f, 1f, 0f), 2f).Select(c => c.Name).Order().ToArray();
        Assert.Equal(["MyTerrain", "ball", "box"], found);
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 5f, 0f), 1f));
        // The upright capsule's top is at y = 2, 8 below the centre, so a radius of 8.6 touches
        // it. The ground, 10 below, stays out of reach.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0f, 10f, 10f), 8.6f));
    }

    public static TheoryData<string> BadRays => ["nan origin", "infinite direction", "no direction", "negative distance", "nan distance", "same points"];

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Bad_numbers_give_no_hit_and_one_warning(string kind)
    {
        TestWorld.Start();
        Shapes.Flat();
        // Reaches from -500 to 500, so a proper ray from z = -600 along +Z would hit it after 100.
        // A miss therefore comes from the bad number and not from empty space.
        Shapes.Box(Vector3.Zero, new Vector3(1000f));
        for (var i = 0; i < 3; i++)
        {
            var hit = kind switch
            {
                "nan origin" => PhysicsApi.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ),
                "infinite direction" => PhysicsApi.Raycast(new Vector3(0f, 1f, -600f), new Vector3(0f, 0f, float.PositiveInfinity)),
                "no direction" => PhysicsApi.Raycast(new Vector3(0f, 1f, -600f), Vector3.Zero),
                "negative distance" => PhysicsApi.Raycast(new Vector3(0f, 1f, -600f), Vector3.UnitZ, -5f),
                "nan distance" => PhysicsApi.Raycast(new Vector3(0f, 1f, -600f), Vector3.UnitZ, float.NaN),
                _ => PhysicsApi.Linecast(new Vector3(0f, 1f, -600f), new Vector3(0f, 1f, -600f)),
            };
            Assert.False(hit);
        }

        // Three repeats of the same mistake leave one warning in all. The count is taken before
        // the two calls below, so nothing they log is included.
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(float.NaN, 0f, 0f), 1f));
        Assert.Empty(PhysicsApi.RaycastAll(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void The_grid_finds_the_same_nearest_hit_as_testing_every_collider()
    {
        TestWorld.Start();
        // Fetched from the running engine so the test can call the search that tries every
        // collider, which serves as the reference for the grid.
        var world = GameEngine.Current!.GetSystem<PhysicsWorld>();
        Shapes.Terrain((x, z) => 5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f), 300f, 151);
        var rand = new Random(7);
        for (var i = 0; i < 400; i++)
        {
            var p = new Vector3((float)rand.NextDouble() * 300f, 0f, (float)rand.NextDouble() * 300f);
            if (i % 3 == 0)
            {
                Shapes.Box(p + new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 3f)).Transform.EulerAngles = new Vector3(0f, i * 13f, 0f);
            }
            else
            {
                Shapes.Capsule(p + new Vector3(0f, 4f, 0f), 0.3f, 10f);
            }
        }

        for (var i = 0; i < 500; i++)
        {
            var o = new Vector3((float)rand.NextDouble() * 300f, 1f + ((float)rand.NextDouble() * 8f), (float)rand.NextDouble() * 300f);
            // Y lies between -0.18 and 0.12 before normalizing, so most rays run nearly level and
            // can pass many trunks and boxes within their 60 m.
            var d = Vector3.Normalize(new Vector3((float)rand.NextDouble() - 0.5f, ((float)rand.NextDouble() - 0.6f) * 0.3f, (float)rand.NextDouble() - 0.5f));
            var grid = PhysicsApi.Raycast(o, d, out var a, 60f);
            var brute = world.RaycastBruteForce(o, d, 60f, PhysicsApi.DefaultRaycastLayers, out var b);
            // Misses must agree too; the collider and distance are compared only when both have a
            // hit, as the results of a miss carry nothing to compare.
            Assert.Equal(brute, grid);
            if (grid)
            {
                Assert.Same(b.collider, a.collider);
                Assert.Equal(b.distance, a.distance, 4);
            }
        }
    }
}
