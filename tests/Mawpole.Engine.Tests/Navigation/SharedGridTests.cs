using System.Numerics;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Tests.Physics;

namespace Mawpole.Engine.Tests.Navigation;

/// <summary>
/// A baked grid handed to several scenes in turn: what one scene closes and opens on its share
/// never reaches the grid it came from or another share, and the key of a bake tells the same
/// world from a changed one.
/// </summary>
public class SharedGridTests
{
    /// <summary>Level ground with a ring of walls around (18, 18) open by a 3 m gap, where a gate can stand.</summary>
    private static (TerrainCollider Ground, NavMeshBuildSettings Settings) Ring()
    {
        var ground = Shapes.Terrain((x, z) => 2f + (0.02f * x), 60f, 31, new Vector3(-30f, 0f, -30f));
        Shapes.Box(new Vector3(18f, 3.5f, 13f), new Vector3(10.4f, 3f, 0.4f), "ring south");
        Shapes.Box(new Vector3(18f, 3.5f, 23f), new Vector3(10.4f, 3f, 0.4f), "ring north");
        Shapes.Box(new Vector3(13f, 3.5f, 20f), new Vector3(0.4f, 3f, 6.4f), "ring west, a 3 m gap south of it");
        Shapes.Box(new Vector3(23f, 3.5f, 18f), new Vector3(0.4f, 3f, 10.4f), "ring east");
        return (ground, new NavMeshBuildSettings());
    }

    private static NavMeshData Bake(TerrainCollider ground, NavMeshBuildSettings settings) =>
        NavMeshBuilder.Build(ground, NavMeshBuilder.StaticColliders(ground.SceneObject.Scene, ground), settings);

    /// <summary>Every cell's surface height (NaN where not walkable), its links and its region.</summary>
    private static (float[] Heights, byte[] Links, int[] Regions, int RegionCount) Cells(NavMeshData d)
    {
        var heights = new float[d.CellCount];
        for (var i = 0; i < heights.Length; i++)
        {
            var c = d.CellCenter(i);
            heights[i] = d.SampleHeight(c.X, c.Z);
        }

        return (heights, [.. d.Links], [.. d.Regions], d.regionCount);
    }

    private static void SameCells(NavMeshData expected, NavMeshData actual)
    {
        var (h0, l0, r0, n0) = Cells(expected);
        var (h1, l1, r1, n1) = Cells(actual);
        Assert.Equal(n0, n1);
        Assert.True(h0.AsSpan().SequenceEqual(h1), "the walkable cells or their heights differ");
        Assert.True(l0.AsSpan().SequenceEqual(l1), "the links between cells differ");
        Assert.True(r0.AsSpan().SequenceEqual(r1), "the regions differ");
    }

    [Fact]
    public void A_gate_closed_and_opened_on_one_share_leaves_the_baked_grid_and_the_next_share_as_a_fresh_bake()
    {
        TestWorld.Start();
        var (ground, settings) = Ring();
        var baked = Bake(ground, settings);
        var gap = new Vector3(13f, 2.26f, 15f);
        var path = new NavMeshPath();
        var outside = new Vector3(0f, 2f, 15f);
        var inside = new Vector3(18f, 2.36f, 18f);

        // The first night: its gate shuts the ring, and is taken down again, while a second gate stays.
        var night = baked.Share();
        NavMesh.AddNavMeshData(night);
        var gate = Shapes.Box(new Vector3(13f, 3.5f, 15f), new Vector3(0.4f, 3f, 4f), "gate").SceneObject;
        gate.AddComponent<NavMeshObstacle>();
        Assert.False(night.IsWalkable(gap));
        Assert.Equal(2, night.regionCount);
        var shed = Shapes.Box(new Vector3(-10f, 3.5f, -10f), new Vector3(4f, 3f, 4f), "shed").SceneObject;
        shed.AddComponent<NavMeshObstacle>();
        gate.SetActive(false);
        Assert.True(night.IsWalkable(gap));
        Assert.False(night.IsWalkable(new Vector3(-10f, 1.8f, -10f)));

        // The grid it came from and the next night's share are as baked.
        Assert.True(baked.IsWalkable(gap));
        Assert.True(baked.IsWalkable(new Vector3(-10f, 1.8f, -10f)));
        Assert.Equal(1, baked.regionCount);
        NavMesh.RemoveAllNavMeshData();
        shed.SetActive(false);
        gate.SetActive(false);
        var fresh = Bake(ground, settings);
        var next = baked.Share();
        SameCells(fresh, next);
        NavMesh.AddNavMeshData(next);
        Assert.True(NavMesh.CalculatePath(outside, inside, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);

        // And what the next night closes stays with it too.
        gate.SetActive(true);
        Assert.False(next.IsWalkable(gap));
        Assert.True(baked.IsWalkable(gap));
        SameCells(fresh, baked);
    }

    [Fact]
    public void The_key_of_a_bake_is_the_same_for_the_same_world_and_changes_with_a_moved_solid_or_other_settings()
    {
        TestWorld.Start();
        var (ground, settings) = Ring();
        var scene = ground.SceneObject.Scene;
        var key = NavMeshBakeKey.Of(ground, NavMeshBuilder.StaticColliders(scene, ground), settings);
        Assert.Equal(key, NavMeshBakeKey.Of(ground, NavMeshBuilder.StaticColliders(scene, ground), new NavMeshBuildSettings()));

        var wider = new NavMeshBuildSettings { agentRadius = 0.6f };
        Assert.NotEqual(key, NavMeshBakeKey.Of(ground, NavMeshBuilder.StaticColliders(scene, ground), wider));

        var rock = Shapes.Sphere(new Vector3(-5f, 2.5f, -5f), 0.8f, "rock");
        var withRock = NavMeshBakeKey.Of(ground, NavMeshBuilder.StaticColliders(scene, ground), settings);
        Assert.NotEqual(key, withRock);
        rock.Transform.Position += new Vector3(0.01f, 0f, 0f);
        Assert.NotEqual(withRock, NavMeshBakeKey.Of(ground, NavMeshBuilder.StaticColliders(scene, ground), settings));
    }
}
