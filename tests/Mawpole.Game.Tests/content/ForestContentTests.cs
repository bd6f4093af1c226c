/*
 * Checks the generated forest against the rules that play depends on: the drawn ground and the
 * trail strips must agree with the heights the physics samples, footstep patches must be hit by a
 * ray from above, tree placement must repeat, and the lake must stay inside its shores. The tests
 * build their data straight from the generators, on small hand-made grids or on the full sampled
 * terrain, and share no state beyond the one mesh-sampling helper. Only the patch test needs an
 * empty game first, because it creates a scene object with a collider.
 */
using System.Numerics;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.content;

public class ForestContentTests
{
    /// <summary>Height of a drawn mesh under (x, z), from whichever of its triangles holds the point.</summary>
    private static float? DrawnHeight(Engine.Rendering.Mesh mesh, float x, float z)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Solves for the point's barycentric weights in the x-z plane, ignoring height. With a
            // at (0, 0), b at (2, 0) and c at (0, 2), the point (0.5, 0.5) gives d = 4 and weights
            // 0.5, 0.25 and 0.25. A triangle with no area seen from above divides by zero, and its
            // infinite or NaN weights fail the test below.
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
            var wa = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / d;
            var wb = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / d;
            var wc = 1f - wa - wb;
            // The small negative tolerance keeps a point on a shared edge from slipping between
            // two triangles through rounding; the first triangle that accepts it gives the height.
            if (wa >= -1e-5f && wb >= -1e-5f && wc >= -1e-5f)
            {
                return (wa * a.Y) + (wb * b.Y) + (wc * c.Y);
            }
        }

        return null;
    }

    [Fact]
    public void The_drawn_ground_follows_the_collider_triangle_for_triangle()
    {
        // A small bumpy grid: if the drawn cells split along the other diagonal, the two disagree by decimetres.
        var rnd = new Random(5);
        var heights = new float[5, 5];
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j < 5; j++)
            {
                heights[i, j] = (float)rnd.NextDouble() * 3f;
            }
        }

        var mesh = TerrainMeshes.Chunk(heights, 2f, 0, 0, 4, 0.25f);
        var data = new TerrainData(heights, 8f, 8f);
        // The grid has 5 points a side, so 4 cells of 2 units span the 8 units sampled here. A
        // point that no triangle covers yields null, and reading its value throws, so a hole in
        // the mesh fails the test too.
        for (var k = 0; k < 200; k++)
        {
            var x = (float)rnd.NextDouble() * 8f;
            var z = (float)rnd.NextDouble() * 8f;
            Assert.Equal(data.SampleHeight(x, z), DrawnHeight(mesh, x, z)!.Value, 3);
        }

        // Seen from above, every drawn face turns up (counter-clockwise in the drawing's frame).
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, static n => Assert.True(n.Y > 0f));
    }

    [Fact]
    public void The_trails_worn_earth_lies_just_over_the_ground_and_is_light_between_dark_rims()
    {
        var heights = TerrainShape.Sample(ForestData.Cells);
        var ground = new TerrainData(heights, TerrainShape.Size, TerrainShape.Size);
        var meshes = TrailMeshes.All(heights, ForestData.CellSize);
        Assert.NotEmpty(meshes);
        // Weighs red, green and blue by how bright they look to the eye, so the strips are
        // compared by lightness and not by hue.
        static float Light(Vector4 c) => (0.3f * c.X) + (0.59f * c.Y) + (0.11f * c.Z);
        var middle = new List<float>();
        var rims = new List<float>();
        var floor = new List<float>();
        foreach (var mesh in meshes)
        {
            // Heights are compared with the ground right under the vertex, within 2 mm of the
            // lift: lower and the strip would sink into the ground, higher and it would float.
            Assert.All(mesh.Vertices, v => Assert.InRange(v.Y - ground.SampleHeight(v.X, v.Z), TrailMeshes.Lift - 0.002f, TrailMeshes.Lift + 0.002f));
            for (var k = 0; k < mesh.Vertices.Length; k++)
            {
                var v = mesh.Vertices[k];
                var off = WorldSites.Trails.Min(t => WorldSites.DistanceToPolyline(new Vector2(v.X, v.Z), t));
                // Sorts vertices by distance from the nearest trail's centre line, within 3 cm: on
                // the line, at the half width, or at the outer end of the fade. Those in between
                // are blends and go into no list. A list left empty makes its average throw below,
                // so the comparison cannot pass for want of samples.
                var bucket = MathF.Abs(off) < 0.03f ? middle
                    : MathF.Abs(off - GroundMap.TrailHalfWidth) < 0.03f ? rims
                    : MathF.Abs(off - GroundMap.TrailHalfWidth - TrailMeshes.Fade) < 0.03f ? floor : null;
                bucket?.Add(Light(mesh.Colors![k]));
            }

            mesh.RecalculateNormals();
            Assert.All(mesh.Normals, static n => Assert.True(n.Y > 0f));
        }

        // Seen in the same light, the middle is well lighter than the floor beside it, the rim darker than both.
        Assert.True(middle.Average() > 2f * floor.Average(), $"middle {middle.Average():0.00}, floor {floor.Average():0.00}");
        Assert.True(rims.Average() < 0.9f * floor.Average(), $"rim {rims.Average():0.00}, floor {floor.Average():0.00}");
    }

    [Fact]
    public void A_footstep_patch_lies_just_over_its_cells_and_faces_up_for_the_physics()
    {
        TestGame.Empty();
        var heights = new float[5, 5];
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j < 5; j++)
            {
                heights[i, j] = i + (0.5f * j);
            }
        }

        // The whole little grid sits on the road by the start, so every cell is trodden dirt.
        var x0 = (int)(WorldSites.PlayerStart.X / 2f) - 2;
        var z0 = (int)(WorldSites.PlayerStart.Z / 2f) - 2;
        var big = new float[x0 + 5, z0 + 5];
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j < 5; j++)
            {
                big[x0 + i, z0 + j] = heights[i, j];
            }
        }

        var patch = TerrainMeshes.Patch(big, 2f, x0 + 1, z0 + 1, 2, GroundMap.Dirt)!.Value;
        // Two cells a side make 4 cells, with 2 triangles each and 3 indices per triangle: 24 in
        // all.
        Assert.Equal(4 * 2 * 3, patch.Indices.Length);
        var collider = new Engine.Core.SceneObject("Patch").AddComponent<MeshCollider>();
        collider.SetTriangles(patch.Vertices, patch.Indices);
        // The ray falls on the block's middle corner, where the height is 2 + 0.5 * 2 = 3, so the
        // expected hit is 3 plus the patch's lift.
        var at = new Vector3((x0 + 2) * 2f, 50f, (z0 + 2) * 2f);
        Assert.True(collider.Raycast(new Engine.Core.Ray(at, -Vector3.UnitY), out var hit, 100f));
        Assert.Equal(heights[2, 2] + TerrainMeshes.PatchLift, hit.point.Y, 3);
        // Asking for a ground kind that none of the cells has gives null, not an empty patch.
        Assert.Null(TerrainMeshes.Patch(big, 2f, x0 + 1, z0 + 1, 2, GroundMap.Rock));
    }

    [Fact]
    public void The_forest_grows_the_same_every_night()
    {
        var a = ForestLayout.Generate();
        var b = ForestLayout.Generate();
        Assert.Equal(a.Count, b.Count);
        // Compares the two lists item by item in order, so the same trees in another order would
        // fail as well.
        Assert.Equal(a, b);
        Assert.True(a.Count(static p => ForestLayout.IsStandingTree(p.Kind)) >= 6000);
    }

    [Fact]
    public void The_lake_holds_water_only_within_its_shores()
    {
        var heights = TerrainShape.Sample(ForestData.Cells);
        // The flood may reach 60 units past the lake's radius, while wet cells are accepted only
        // up to 50. Water leaking through a gap in the shore would run on into that margin and be
        // caught.
        var wet = ForestData.Flood(heights, WorldSites.LakeCentre, WorldSites.WaterLevel, WorldSites.LakeRadius + 60f);
        var cells = 0;
        for (var i = 0; i < ForestData.Cells; i++)
        {
            for (var j = 0; j < ForestData.Cells; j++)
            {
                if (!wet[i, j])
                {
                    continue;
                }

                cells++;

                // The flood stopped at dry land, never at the limit of its reach.
                var centre = new Vector2((i + 0.5f) * ForestData.CellSize, (j + 0.5f) * ForestData.CellSize);
                Assert.True(Vector2.Distance(centre, WorldSites.LakeCentre) < WorldSites.LakeRadius + 50f, $"Water at {centre}");
            }
        }

        // Turns the cell count into an area, which catches a lake that is nearly dry or has spread
        // too far. The boat's Y is its z on the ground, hence the second index.
        Assert.InRange(cells * ForestData.CellSize * ForestData.CellSize, 25000f, 70000f);
        Assert.True(wet[(int)(WorldSites.Boat.X / ForestData.CellSize), (int)(WorldSites.Boat.Y / ForestData.CellSize)], "The boat is not on the water");
    }
}
