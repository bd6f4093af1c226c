/*
 * Looks over the built gameplay world and walks through it: rays straight down tell the ground at
 * a place, and capsules pushed against walls, water and the map's edge tell where a player can go.
 * One fixture starts the game, switches off the player and the escape's objects, and is shared by
 * the tests; the constructor enters its world before anything is looked up. Since what a test
 * changes stays for those after it, the walkers are switched off when done. Most helpers take flat
 * points as Vector2, whose Y is the world's z.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.scenes;

/// <summary>The real night, built once for the tests of this class.</summary>
public sealed class ForestWorldFixture
{
    public ForestWorldFixture()
    {
        Host = TestGame.Start(SceneNames.GamePlay);
        // The new objects get a frame to start in before some are switched off; the frame after
        // that lets the change settle before the first test looks.
        Host.RunFrame();

        // The world alone: the player stands at the start, and the things of the escape on the
        // world's floors, where these tests look and walk.
        SceneObject.FindWithTag("Player")?.SetActive(false);
        SceneObject.Find("EscapeChain")?.SetActive(false);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
}

/// <summary>
/// xUnit makes a new instance of this class for every test case but hands them all the same
/// fixture, so the costly world is built once.
/// </summary>
public class ForestWorldTests : IClassFixture<ForestWorldFixture>
{
    private readonly ForestWorldFixture world;

    public ForestWorldTests(ForestWorldFixture world)
    {
        // The fixture's engine was built on the runner's flow: each test works in that engine's world.
        world.Host.Engine.World.Enter();
        this.world = world;
    }

    /// <summary>
    /// Throws with the name, so a missing site fails the test by saying which one it was.
    /// </summary>
    private static SceneObject Named(string name) => SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"No \"{name}\" in the world");

    private static RaycastHit Down(Vector2 at)
    {
        // Starts at a height of 300 and reaches 400 down, so ground anywhere between 300 and -100
        // is met. Triggers are passed over, which leaves solid surfaces and water that can be
        // stood on.
        Assert.True(Physics.Raycast(new Vector3(at.X, 300f, at.Y), -Vector3.UnitY, out var hit, 400f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore),
            $"Nothing under {at}");
        return hit;
    }

    /// <summary>A capsule of the player's size, standing at <paramref name="feet"/>.</summary>
    private static CharacterController Walker(Vector3 feet)
    {
        var o = new SceneObject("TestWalker");
        // The transform is the middle of the capsule: half of the 1.8 height is 0.9, and the skin
        // adds 0.05, which puts the bottom on the given point.
        o.Transform.Position = feet + new Vector3(0f, 0.95f, 0f);
        var cc = o.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.35f;
        cc.skinWidth = 0.05f;
        cc.stepOffset = 0.35f;
        cc.slopeLimit = 45f;
        return cc;
    }

    /// <summary>Walks at 4 m/s towards <paramref name="direction"/> (flat) for <paramref name="seconds"/>, falling as it goes.</summary>
    private static void Push(CharacterController cc, Vector2 direction, float seconds)
    {
        // 4 m/s in 60 moves a second is about 0.067 m a move. The direction must not be zero,
        // since normalising it would give NaN.
        var d = Vector2.Normalize(direction) * (4f / 60f);
        // Three seconds are 180 moves, or 12 m with nothing in the way. No frames of the host are
        // run; the moves follow straight on one another.
        for (var i = 0; i < seconds * 60f; i++)
        {
            // The 0.2 m down in each move keeps the walker on ground that falls away, which a flat
            // move would leave.
            cc.Move(new Vector3(d.X, -0.2f, d.Y));
        }
    }

    [Fact]
    public void The_world_is_built_with_its_terrain_collider_named_MyTerrain_and_every_site()
    {
        Assert.NotNull(world.Host);
        var terrain = Named("MyTerrain");
        var collider = terrain.GetComponent<TerrainCollider>()!;
        Assert.Equal("MyTerrain", collider.Name);
        Assert.Equal(TerrainShape.Size, collider.terrainData!.width);
        foreach (var name in new[] { "Car", "Cabin", "CabinDoor", "Shed", "ChestPlace", "Caravan", "CaravanTarget", "CampFire", "Radio", "KeyPlace", "BodyPlace", "Boulders", "Lake", "Pond", "Jetty", "Boat" })
        {
            Assert.True(Named(name).ActiveInHierarchy, name);
        }

        Assert.Equal("Water", Named("Lake").Tag);
        Assert.Equal("Water", Named("Pond").Tag);
        Assert.NotNull(Named("CabinDoor").GetComponent<BoxCollider>());
        Assert.NotNull(Named("CabinDoor").GetComponent<MeshRenderer>());

        // Night: fog swallows the woods past about 60 m, the moon is dim and cold, the camp fire flickers.
        Assert.InRange(RenderSettings.FogHideDistance, 55f, 65f);
        var moon = Named("Moon").GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, moon.type);
        Assert.True(moon.intensity < 0.5f && moon.color.Z > moon.color.X);
        var fireLight = Named("CampFire").GetComponentInChildren<Light>()!;
        var before = fireLight.intensity;
        // A flicker shows only between two moments, so some frames are run between the readings.
        world.Host.RunFrames(7);
        Assert.NotEqual(before, fireLight.intensity);
    }

    /// <summary>
    /// Each row holds a label, the world x and z, and the name of the ground expected there. Some
    /// points are moved off the site itself, as 2.5 m beside the camp fire, so that the ray meets
    /// the ground and not the thing standing on it; the jetty is tried halfway between its two
    /// ends.
    /// </summary>
    public static TheoryData<string, float, float, string> Grounds => new()
    {
        { "the road at the start", WorldSites.PlayerStart.X, WorldSites.PlayerStart.Z, GroundMap.Dirt },
        { "a trail in the woods", 610f, 590f, GroundMap.Dirt },
        { "the creature's clearing", WorldSites.CreatureClearing.X + 9f, WorldSites.CreatureClearing.Y + 9f, GroundMap.Grass },
        { "by the camp fire", WorldSites.CampFire.X + 2.5f, WorldSites.CampFire.Y, GroundMap.Dirt },
        { "the chest's place in the shed", WorldSites.Chest.X, WorldSites.Chest.Y, GroundMap.Wood },
        { "the cabin's floor", WorldSites.Oars.X, WorldSites.Oars.Y, GroundMap.Wood },
        { "under the boulders", WorldSites.Boulders.X, WorldSites.Boulders.Y, GroundMap.Rock },
        { "the jetty's planks", (WorldSites.JettyShore.X + WorldSites.JettyEnd.X) / 2f, (WorldSites.JettyShore.Y + WorldSites.JettyEnd.Y) / 2f, GroundMap.Wood },
        { "the pond where the caravan lands", WorldSites.CaravanLanding.X, WorldSites.CaravanLanding.Y, GroundMap.ShallowWater },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_ray_down_at_each_site_meets_the_ground_the_footsteps_should_hear(string where, float x, float z, string ground)
    {
        var hit = Down(new Vector2(x, z));
        // A collider without a material gives null here, which matches no ground, so it fails and
        // is reported as "no material".
        Assert.True(hit.collider.sharedMaterial?.name == ground, $"{where}: {hit.collider.Name} ({hit.collider.sharedMaterial?.name ?? "no material"}), not {ground}");

        // What is heard is what is seen: within a step of the drawn ground, a floor or the water.
        Assert.InRange(hit.point.Y - TerrainShape.Height(x, z), -0.1f, 2.5f);
    }

    [Fact]
    public void The_players_footsteps_know_every_ground_of_the_world()
    {
        // The fixture has switched the player off, so it is picked from all the scene's objects;
        // Single also fails if a second one carries the tag.
        var player = SceneManager.Active.AllObjects().Single(static o => o.Tag == "Player");
        var heard = player.GetComponent<Game.player.Footsteps>()!.dynamicFootsteps.Select(static f => f.physicMaterial!.name).ToHashSet();
        foreach (var ground in new[] { GroundMap.Grass, GroundMap.Dirt, GroundMap.Wood, GroundMap.Rock, GroundMap.ShallowWater })
        {
            Assert.Contains(ground, heard);
        }
    }

    [Fact]
    public void The_lake_shallows_are_water_to_the_feet_and_the_shore_is_stone()
    {
        var line = ForestData.WadeEdge(96);
        // Stretching the offset from the lake's centre by 1.03 moves the point outward: one 100 m
        // from the centre goes to 103 m. That is just on the shore side of the wading edge, where
        // the water is shallow.
        var shallow = WorldSites.LakeCentre + ((line[60] - WorldSites.LakeCentre) * 1.03f);
        var hit = Down(shallow);
        Assert.Equal(GroundMap.ShallowWater, hit.collider.sharedMaterial!.name);
        Assert.Equal("Water", hit.collider.SceneObject.Tag);
        Assert.Equal(WorldSites.WaterLevel, hit.point.Y, 0.01f);

        // Walking out from the deep water, the first dry ground is the pebbly shore.
        var dir = Vector2.Normalize(line[60] - WorldSites.LakeCentre);
        var p = line[60];
        // Goes outward half a metre at a time until the ground is 0.05 above the water. The check
        // below looks 1.5 m further on, clear of the waterline itself.
        while (TerrainShape.Height(p.X, p.Y) < WorldSites.WaterLevel + 0.05f)
        {
            p += dir * 0.5f;
        }

        Assert.Equal(GroundMap.Rock, Down(p + (dir * 1.5f)).collider.sharedMaterial!.name);
    }

    [Fact]
    public void The_start_point_stands_on_the_road_beside_the_car_with_room_for_the_player()
    {
        var start = WorldSites.PlayerStart;
        var hit = Down(WorldSites.Flat(start));
        // The start is a point in the body, not at its feet. The capsule tried below reaches 0.5 +
        // 0.35 = 0.85 under it, so with the ground at least that far down it fits without sinking
        // in.
        Assert.InRange(start.Y - hit.point.Y, 0.85f, 1.0f);
        Assert.Equal(GroundMap.Dirt, hit.collider.sharedMaterial!.name);

        var car = Named("Car");
        var toCar = WorldSites.Flat(car.Transform.Position) - WorldSites.Flat(start);
        Assert.InRange(toCar.Length(), 2.5f, 6f);
        // The dot product of two unit vectors is the cosine of the angle between them; above 0.7
        // the car lies within about 45 degrees of straight right.
        Assert.True(Vector2.Dot(Vector2.Normalize(toCar), WorldSites.Flat(WorldSites.StartRight)) > 0.7f, "The car is on the player's right");

        // The player's capsule fits there, touching nothing but the ground beneath.
        Assert.False(Physics.CheckCapsule(start + new Vector3(0f, -0.5f, 0f), start + new Vector3(0f, 0.55f, 0f), 0.35f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void At_least_6000_trees_stand_and_none_on_a_trail_or_in_a_clearing()
    {
        // Only pines and dead trees are counted; fallen logs and other plants are children of the
        // same object and would swell the number.
        var trees = Named("Forest").Children.Where(static o => o.Name is nameof(PlantKind.Pine) or nameof(PlantKind.DeadTree)).ToList();
        Assert.True(trees.Count >= 6000, $"{trees.Count} trees");
        Assert.Contains(trees, static t => t.Name == nameof(PlantKind.DeadTree));
        Assert.Contains(Named("Forest").Children, static o => o.Name == nameof(PlantKind.FallenLog));
        foreach (var t in trees)
        {
            var p = WorldSites.Flat(t.Transform.Position);
            // The extra metre beyond the trail's half width leaves room for the trunk, as the
            // distance is taken from its centre.
            Assert.True(WorldSites.DistanceToPath(p) > GroundMap.TrailHalfWidth + 1f, $"A tree at {p} stands on a trail");
            foreach (var (centre, radius) in WorldSites.Clearings)
            {
                Assert.True(Vector2.Distance(p, centre) >= radius, $"A tree at {p} stands in the clearing at {centre}");
            }

            // Without a collider the player would walk straight through the tree.
            Assert.NotNull(t.GetComponent<CapsuleCollider>());
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, -1f)]
    public void A_player_pushed_at_the_edge_of_the_map_stays_inside_and_on_the_ground(float dx, float dz)
    {
        var centre = new Vector2(TerrainShape.Size / 2f, TerrainShape.Size / 2f);
        var dir = Vector2.Normalize(new Vector2(dx, dz));
        // Starts 6 m inside the boundary. For a straight push the sum of dx and dz is 1 and the
        // distance stays as it is; for the corner it is 2, and the distance is stretched by 1.35,
        // a little under the 1.41 (the square root of 2) that a square's diagonal would allow.
        var near = centre + (dir * ((TerrainShape.Size / 2f) - ForestBuilder.BoundaryInset - 6f) * (MathF.Abs(dx) + MathF.Abs(dz) > 1.5f ? 1.35f : 1f));
        var cc = Walker(TerrainShape.At(near) + new Vector3(0f, 0.5f, 0f));
        // 20 s at 4 m/s is 80 m, far more than the gap to the boundary, so the walker presses on
        // it for most of the time.
        Push(cc, dir, 20f);
        var p = cc.Transform.Position;
        // Allows the walker to end up to a metre beyond the boundary's line, but no further.
        var margin = ForestBuilder.BoundaryInset - 1f;
        Assert.InRange(p.X, margin, TerrainShape.Size - margin);
        Assert.InRange(p.Z, margin, TerrainShape.Size - margin);
        Assert.True(p.Y > TerrainShape.Height(p.X, p.Z), "Fell through the ground");
        // The world is shared, so a walker left standing could get in the way of a later test's
        // rays and walkers.
        cc.SceneObject.SetActive(false);
    }

    [Fact]
    public void Nothing_falls_through_the_forest_floor()
    {
        var cc = Walker(TerrainShape.At(600f, 300f) + new Vector3(0f, 5f, 0f));
        for (var i = 0; i < 30; i++)
        {
            // Falls in steps of 3 m, longer than the capsule is tall, so ground checked only at
            // the end of each step could be jumped over.
            cc.Move(new Vector3(0f, -3f, 0f));
        }

        var p = cc.Transform.Position;
        // At rest the walker's middle is 0.95 above its feet; the range leaves some room for
        // sloping ground.
        Assert.InRange(p.Y - TerrainShape.Height(p.X, p.Z), 0.8f, 1.1f);
        Assert.True(cc.isGrounded);
        cc.SceneObject.SetActive(false);
    }

    public static TheoryData<string, float, float, bool> CabinApproaches => new()
    {
        // Local to the cabin: x across its front, z out of the door; from outside, and from inside out.
        { "the closed door", 0f, 6f, false },
        { "the front wall", 2f, 6f, false },
        { "a side wall with its boarded window", 6f, 0f, false },
        { "the back wall", -1f, -6f, false },
        { "the back wall from inside", -1f, -6f, true },
        { "the window from inside", 6f, 0.3f, true },
        { "the door from inside", 0f, 6f, true },
    };

    [Theory]
    [MemberData(nameof(CabinApproaches))]
    public void The_cabin_walls_and_its_door_cannot_be_walked_through(string what, float lx, float lz, bool fromInside)
    {
        var cabin = Named("Cabin").Transform;
        // The rows are in the cabin's own axes, so they hold wherever it stands and whichever way
        // it is turned.
        var target = cabin.TransformPoint(new Vector3(lx, 0f, lz));
        // From inside, the walk starts a tenth of the way to the target and at floor height: (6,
        // 0.3) starts at (0.6, 0.03). From outside, the target itself is the start and the walk
        // heads for the cabin's middle.
        var start = fromInside ? cabin.TransformPoint(new Vector3(lx * 0.1f, PropMeshes.CabinFloor, lz * 0.1f)) : target;
        var cc = Walker(fromInside ? start : TerrainShape.At(WorldSites.Flat(start)));
        var dir = fromInside ? WorldSites.Flat(target - start) : WorldSites.Flat(cabin.Position - start);
        // 6 s make 24 m, several times the distance to the wall, so only something solid can stop
        // the walker.
        Push(cc, dir, 6f);
        var local = cabin.InverseTransformPoint(cc.Transform.Position);
        // Judged in the cabin's axes against half its width and depth, leaving height out. The
        // walker has to end on the side it started from.
        var inside = MathF.Abs(local.X) < (PropMeshes.CabinWidth / 2f) && MathF.Abs(local.Z) < (PropMeshes.CabinDepth / 2f);
        Assert.True(inside == fromInside, $"Walked through {what}: ended at {local}");
        cc.SceneObject.SetActive(false);
    }

    [Fact]
    public void The_jetty_can_be_walked_to_its_end_but_not_off_it_into_deep_water()
    {
        // Two metres inland from the jetty's shore end, in line with the planks, so getting up
        // onto them is part of the walk.
        var shore = TerrainShape.At(WorldSites.JettyShore + (Vector2.Normalize(WorldSites.JettyShore - WorldSites.JettyEnd) * 2f));
        var cc = Walker(shore + new Vector3(0f, 0.3f, 0f));
        Push(cc, WorldSites.JettyEnd - WorldSites.JettyShore, 12f);
        var end = WorldSites.Flat(cc.Transform.Position);
        Assert.True(Vector2.Distance(end, WorldSites.JettyEnd) < 1.5f, $"Stopped at {end}, short of the jetty's end {WorldSites.JettyEnd}");
        // This is the height of the walker's middle, which would drop towards the water if it had
        // left the planks.
        Assert.True(cc.Transform.Position.Y > WorldSites.WaterLevel + 1f, "Walked off the planks");

        // Sideways off the end: the rails hold.
        Push(cc, new Vector2(WorldSites.JettyEnd.Y - WorldSites.JettyShore.Y, WorldSites.JettyShore.X - WorldSites.JettyEnd.X), 3f);
        // The push went along (dz, -dx), a quarter turn from the jetty's own direction, so it was
        // straight at one side.
        Assert.True(cc.Transform.Position.Y > WorldSites.WaterLevel + 1f, "Stepped off the jetty into the lake");
        cc.SceneObject.SetActive(false);
    }

    [Fact]
    public void Wading_into_the_lake_stops_where_the_water_gets_deep()
    {
        var line = ForestData.WadeEdge(96);
        // Three points spread around the wading edge, so one closed stretch of shore is not enough
        // to pass.
        foreach (var k in new[] { 10, 40, 75 })
        {
            var dir = Vector2.Normalize(WorldSites.LakeCentre - line[k]);
            // Starts 6 m on the landward side of the edge, and the 40 m push that follows would
            // carry the walker well into deep water if nothing held it.
            var cc = Walker(TerrainShape.At(line[k] - (dir * 6f)) + new Vector3(0f, 0.3f, 0f));
            Push(cc, dir, 10f);
            var p = cc.Transform.Position;
            var depth = WorldSites.WaterLevel - TerrainShape.Height(p.X, p.Z);
            // The extra 0.3 allows for a body stopping a little past the line where the depth is
            // measured.
            Assert.True(depth < ForestData.WadeDepth + 0.3f, $"Waded {depth:0.00} m deep at {p}");
            cc.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void The_caravan_waits_on_its_launcher_with_its_wreck_and_a_landing_in_the_pond()
    {
        var caravan = Named("Caravan");
        var body = caravan.GetComponent<Rigidbody>()!;
        Assert.False(body.useGravity);
        // The wreck and the fire are found by their place among the children, so their order is
        // part of what is checked: the wreck first, the fire second, both off until needed.
        Assert.Equal("BrokenCaravan", caravan.Children[0].Name);
        Assert.False(caravan.Children[0].ActiveSelf);
        Assert.NotNull(caravan.Children[0].GetComponent<Rigidbody>());
        Assert.NotNull(caravan.Children[0].Children[0].GetComponent<Engine.Rendering.Particles.ParticleSystem>());
        Assert.Equal("CaravanFire", caravan.Children[1].Name);
        Assert.False(caravan.Children[1].ActiveSelf);

        var target = Named("CaravanTarget").Transform.Position;
        var hit = Down(WorldSites.Flat(target));
        Assert.Equal("Water", hit.collider.SceneObject.Tag);
        // The target has to lie on the water's surface within 5 cm, so that the landing is seen
        // where the water is.
        Assert.Equal(target.Y, hit.point.Y, 0.05f);

        // A throw that tops out 25 m over the caravan comes down on the target, never below it.
        Assert.True(target.Y - caravan.Transform.Position.Y < 25f);
        // Without gravity nothing should move the body; half a minute's worth of small pushes is
        // not simulated, only 30 frames.
        world.Host.RunFrames(30);
        Assert.True(Vector3.Distance(caravan.Transform.Position, TerrainShape.At(WorldSites.Caravan)) < 0.1f, "The caravan drifted before its blast");
    }

    [Fact]
    public void The_boulders_stand_above_the_path_until_they_fall_onto_it()
    {
        var boulders = Named("Boulders");
        // Two sets of stones stand for before and after, told apart by child order, and only one
        // is active at a time.
        var fallen = boulders.Children[0];
        var standing = boulders.Children[1];
        Assert.False(fallen.ActiveSelf);
        Assert.True(standing.ActiveSelf);
        var path = TerrainShape.Height(WorldSites.Boulders.X, WorldSites.Boulders.Y);
        // Stones waiting above must be clear of the path by more than 2 m, while the fallen ones
        // must lie within 4 m of its line, near enough to block it.
        Assert.All(standing.Children, b => Assert.True(b.Transform.Position.Y > path + 2f));
        Assert.All(fallen.Children, b => Assert.True(WorldSites.DistanceToPath(WorldSites.Flat(b.Transform.Position)) < 4f));
    }

    [Fact]
    public void Every_view_and_the_whole_walk_stand_clear_over_the_ground()
    {
        foreach (var v in WorldViews.All)
        {
            // A sphere of 0.3 round the eye, so a view is refused when it only grazes a trunk or a
            // wall.
            Assert.False(Physics.CheckSphere(v.Eye, 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), $"The {v.Name} view starts inside something");
            Assert.True(v.Eye.Y > TerrainShape.Height(v.Eye.X, v.Eye.Z) + 1f, v.Name);
        }

        // About 500 samples; on a route of 900 to 1400 m they lie some 2 to 3 m apart on average.
        for (var s = 0f; s <= 1f; s += 0.002f)
        {
            var eye = WorldViews.OnRoute(s).Eye;
            Assert.True(eye.Y > TerrainShape.Height(eye.X, eye.Z) + 1f, $"The walk goes under the ground at {s:0.000}");
        }

        Assert.InRange(WorldViews.RouteLength, 900f, 1400f);
    }
}
