/*
 * Exercises the navigation grid from bake to walking agent: which cells a bake leaves walkable,
 * how point and path queries answer on it, how obstacles close and reopen it, and how an agent
 * follows a path over it. A test calls TestWorld.Start, lays out terrain and boxes, then bakes
 * through a NavMeshSurface. That bake also becomes the grid the static NavMesh queries and the
 * agents use, so nothing has to hand it to them. Solids must therefore stand before the bake,
 * while obstacles act on the finished grid. Agent tests run one frame after creating the agent,
 * then give it a destination and step the host.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Tests.Physics;

namespace Mawpole.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 60 m square of level ground at height 2, with a wall across the middle and a walled-in island.</summary>
    private static NavMeshData Field(out BoxCollider wall, float cellSize = 0.5f)
    {
        var ground = Shapes.Terrain((_, _) => 2f, 60f, 31, new Vector3(-30f, 0f, -30f));
        // Centred at height 3.5 and 3 m tall, so it stands on the ground at 2 and reaches 5. It
        // covers x from -15 to 15, which leaves a way round either end.
        wall = Shapes.Box(new Vector3(0f, 3.5f, 0f), new Vector3(30f, 3f, 0.4f), "wall");

        // A closed ring of walls around (18, 18).
        Shapes.Box(new Vector3(18f, 3.5f, 13f), new Vector3(10.4f, 3f, 0.4f), "ring south");
        Shapes.Box(new Vector3(18f, 3.5f, 23f), new Vector3(10.4f, 3f, 0.4f), "ring north");
        Shapes.Box(new Vector3(13f, 3.5f, 18f), new Vector3(0.4f, 3f, 10.4f), "ring west");
        Shapes.Box(new Vector3(23f, 3.5f, 18f), new Vector3(0.4f, 3f, 10.4f), "ring east");

        // Baking comes last because only solids that already stand can shape the grid.
        var surface = ground.SceneObject.AddComponent<NavMeshSurface>();
        surface.settings.cellSize = cellSize;
        return surface.BuildNavMesh();
    }

    [Fact]
    public void The_bake_keeps_a_walker_radius_away_from_walls_and_splits_off_closed_islands()
    {
        TestWorld.Start();
        var data = Field(out _);
        Assert.True(data.IsWalkable(new Vector3(0f, 2f, -5f)));
        Assert.False(data.IsWalkable(new Vector3(0f, 2f, 0f)), "under the wall");
        // The wall's face is at z = 0.2, so this point is on open ground but only 0.2 m from it.
        // The next one, at 1.1, is 0.9 m clear.
        Assert.False(data.IsWalkable(new Vector3(0f, 2f, 0.4f)), "within the walker's radius of the wall");
        Assert.True(data.IsWalkable(new Vector3(0f, 2f, 1.1f)));
        Assert.True(data.IsWalkable(new Vector3(18f, 2f, 18f)), "inside the ring");
        // One region is the ground outside the ring and the other the ground inside it. The long
        // wall adds none, because both its sides join round its ends.
        Assert.Equal(2, data.regionCount);
        Assert.Equal(2f, data.SampleHeight(-10f, -10f), 4);
    }

    [Theory]
    [InlineData(5f, 3f, 5f, true, 5f, 2f, 5f)]     // above the ground: straight down onto it
    [InlineData(3f, 2.5f, -0.1f, true, 3f, 2f, -0.5f)] // inside the wall's margin: out to the nearer side
    [InlineData(5f, 30f, 5f, false, 0f, 0f, 0f)]   // too high above it
    [InlineData(200f, 2f, 5f, false, 0f, 0f, 0f)]  // off the grid
    public void SamplePosition_finds_the_nearest_walkable_point_within_reach(float x, float y, float z, bool found, float ex, float ey, float ez)
    {
        TestWorld.Start();
        Field(out _);
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, 5f));
        if (found)
        {
            Assert.True(hit.hit);
            Assert.Equal(new Vector3(ex, ey, ez), hit.position, new ApproxVector(0.05f));
            // The distance is measured in three dimensions from the point asked about, height
            // included: the first row drops 1 m, and the second moves 0.5 m down and 0.4 m
            // sideways, about 0.64 m.
            Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.position), hit.distance, 3);
        }
    }

    [Fact]
    public void A_path_to_a_goal_behind_a_wall_goes_around_it_and_is_complete()
    {
        TestWorld.Start();
        Field(out var wall);
        var path = new NavMeshPath();
        var from = new Vector3(0f, 2f, -10f);
        var to = new Vector3(0f, 2f, 10f);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        var c = path.corners;
        // A straight line would have two corners, so a third proves at least one turn.
        Assert.True(c.Length >= 3);
        Assert.Equal(from, c[0], new ApproxVector(0.3f));
        Assert.Equal(to, c[^1], new ApproxVector(0.3f));
        // The straight distance is 20 m. Round the wall's end at x = 15 each half is at least
        // sqrt(15² + 10²), about 18 m, so a true detour is at least 36 m and the limit of 32
        // leaves slack.
        Assert.True(path.Length() > 32f, $"length {path.Length()}"); // round the end of a 30 m wall
        // The legs are tested 1 m above their corners, at about height 3, because a line along the
        // ground at height 2 would run level with the wall's foot and could touch the terrain
        // instead.
        for (var i = 1; i < c.Length; i++)
        {
            // No leg of the path crosses the wall.
            Assert.False(Mawpole.Engine.Physics.Physics.Linecast(c[i - 1] + Vector3.UnitY, c[i] + Vector3.UnitY, out var hit) && hit.collider == wall);
        }
    }

    /// <summary>A gap in the ring, shut by a gate that comes and goes: the way in is closed while it stands, and open as soon as it goes.</summary>
    [Fact]
    public void A_gate_closes_the_gap_it_stands_in_while_it_is_there_and_opens_it_when_it_goes()
    {
        TestWorld.Start();
        var ground = Shapes.Terrain((_, _) => 2f, 60f, 31, new Vector3(-30f, 0f, -30f));
        Shapes.Box(new Vector3(18f, 3.5f, 13f), new Vector3(10.4f, 3f, 0.4f), "ring south");
        Shapes.Box(new Vector3(18f, 3.5f, 23f), new Vector3(10.4f, 3f, 0.4f), "ring north");
        // Covers z from 16.8 to 23.2, so the ring stays open between the south wall's face at 13.2
        // and this wall's end.
        Shapes.Box(new Vector3(13f, 3.5f, 20f), new Vector3(0.4f, 3f, 6.4f), "ring west, a 3 m gap south of it");
        Shapes.Box(new Vector3(23f, 3.5f, 18f), new Vector3(0.4f, 3f, 10.4f), "ring east");
        var surface = ground.SceneObject.AddComponent<NavMeshSurface>();
        var data = surface.BuildNavMesh();
        // A single region shows that the gap is wide enough for the walker's margin on both sides;
        // otherwise the later checks on the gate would prove nothing.
        Assert.Equal(1, data.regionCount);

        // Added after the bake and 4 m long, z from 13 to 17, so it overlaps the walls at both
        // ends of the gap. Only its obstacle component can close the grid here.
        var gate = Shapes.Box(new Vector3(13f, 3.5f, 15f), new Vector3(0.4f, 3f, 4f), "gate").SceneObject;
        var obstacle = gate.AddComponent<NavMeshObstacle>();
        Assert.True(obstacle.IsCarving);

        var path = new NavMeshPath();
        var outside = new Vector3(0f, 2f, 15f);
        var inside = new Vector3(18f, 2f, 18f);
        // No frame is run after the obstacle is added or switched off, so queries must see the
        // change at once. The path object is reused, so its status must be overwritten by each
        // call.
        Assert.True(NavMesh.CalculatePath(outside, inside, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.status);
        // The data returned by the earlier bake is itself updated: cutting off the inside raises
        // its region count from 1 to 2.
        Assert.Equal(2, data.regionCount);
        Assert.False(data.IsWalkable(new Vector3(13f, 2f, 15f)));

        gate.SetActive(false);
        Assert.True(NavMesh.CalculatePath(outside, inside, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        Assert.True(data.IsWalkable(new Vector3(13f, 2f, 15f)));
        Assert.Equal(1, data.regionCount);

        // Under two gates, the ground stays shut until both have gone.
        gate.SetActive(true);
        // Overlaps the first gate's cells completely. Switching one gate off must not reopen
        // ground the other still covers, so a plain open or shut flag per cell would fail here.
        var second = Shapes.Box(new Vector3(13f, 3.5f, 15f), new Vector3(0.6f, 3f, 4f), "second gate").SceneObject;
        second.AddComponent<NavMeshObstacle>();
        gate.SetActive(false);
        Assert.False(data.IsWalkable(new Vector3(13f, 2f, 15f)));
        second.SetActive(false);
        Assert.True(data.IsWalkable(new Vector3(13f, 2f, 15f)));
    }

    /// <summary>
    /// The gaps follow from the walls plus a margin of about 0.5 m. Outside, the ring's face is 5.2
    /// m from its centre, giving 5.7. Inside, the corner near (13.5, 13.5) is sqrt(13.5² + 23.5²),
    /// about 27.1 m, from the goal.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, 18f, 18f, 5.7f)]   // from outside into the closed ring: ends outside its wall
    [InlineData(18f, 18f, 0f, -10f, 27.1f)]  // from inside out: ends in the ring's nearest corner
    public void A_path_to_an_island_is_partial_and_ends_at_the_nearest_reachable_point(float sx, float sz, float tx, float tz, float gap)
    {
        TestWorld.Start();
        var data = Field(out _);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(sx, 2f, sz), new Vector3(tx, 2f, tz), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.status);
        var end = path.corners[^1];
        Assert.True(data.IsWalkable(end));
        var target = new Vector3(tx, 2f, tz);
        // With zero decimals both sides are rounded to whole metres before comparing, so 5.7
        // accepts anything that rounds to 6. This leaves room for where the cell borders fall.
        Assert.Equal(gap, Vector3.Distance(end, target), 0);
        // The end must share the start's region; a point just across the wall could be as near to
        // the goal but not reachable.
        Assert.Equal(data.Regions[data.CellAt(sx, sz)], data.Regions[data.CellAt(end.X, end.Z)]);
    }

    [Theory]
    [InlineData(0f, 2f, 500f)]
    [InlineData(float.NaN, 2f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void A_path_from_off_the_grid_or_from_bad_numbers_is_invalid(float x, float y, float z)
    {
        TestWorld.Start();
        Field(out _);
        var path = new NavMeshPath();
        // The goal is a good point in each row, so only the start can make the path invalid. A
        // failed call must still set the status and leave no corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(x, y, z), new Vector3(5f, 2f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void Queries_before_a_bake_or_with_bad_numbers_answer_nothing_and_warn_once()
    {
        TestWorld.Start();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f));
        Assert.False(NavMesh.SamplePosition(Vector3.One, out _, 10f));
        // Two queries without a grid give one log entry, so code asking every frame does not flood
        // the log.
        Assert.Equal(1, Log.CountOf("Navigation asked for before a navigation grid was baked"));
        Field(out _);
        Assert.False(NavMesh.SamplePosition(new Vector3(float.NaN, 0f, 0f), out _, 10f));
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 2f, 5f), out _, -1f));
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 2f, 5f), out _, float.NaN));
        // A valid query between the bad ones and the count shows that the grid works and the
        // refusals came from the numbers.
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 2f, -5f), out _, 1f));
        // One warning is from before the bake, which leaves two for the three bad calls after it.
        Assert.Equal(3, Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// At 20 m/s² the default 4 m/s is reached in 0.2 s, so tests can treat the walk as nearly all
    /// at full speed.
    /// </summary>
    private static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var o = SceneObject.Create("walker", at);
        var a = o.AddComponent<NavAgent>();
        a.speed = speed;
        a.acceleration = 20f;
        return a;
    }

    [Fact]
    public void An_agent_walks_round_the_wall_to_its_goal_at_its_speed_on_the_surface()
    {
        var host = TestWorld.Start();
        Field(out var wall);
        var agent = Agent(new Vector3(0f, 2f, -10f));
        // The agent is checked for standing on the grid only after a frame has run, and gets its
        // destination after that.
        host.RunFrame();
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0f, 2f, 10f)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.pathStatus);
        // No frame has passed since SetDestination, so the path must have been worked out within
        // that call.
        Assert.False(agent.pathPending);
        var total = agent.remainingDistance;
        Assert.True(total > 32f);
        var fastest = 0f;
        var closestToWall = float.MaxValue;
        // The condition also serves as a probe: each time it is evaluated it records the top speed
        // and the closest approach, and checks the height. About 36 m at 4 m/s takes some 9 s,
        // well within the 30 s limit.
        var arrived = host.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, agent.velocity.Length());
            // Both points are raised 1 m so that the distance is taken to the wall's side, not to
            // its foot at ground level.
            closestToWall = MathF.Min(closestToWall, Vector3.Distance(wall.ClosestPoint(agent.Transform.Position + Vector3.UnitY), agent.Transform.Position + Vector3.UnitY));
            Assert.Equal(2f, agent.Transform.Position.Y, 3);
            return agent.remainingDistance < 0.05f;
        }, 30f);
        Assert.True(arrived, $"left {agent.remainingDistance} at {agent.Transform.Position}");
        Assert.Equal(new Vector3(0f, 2f, 10f), agent.Transform.Position, new ApproxVector(0.1f));
        // The lower bound proves that full speed was reached, the upper one that it was not
        // exceeded beyond rounding.
        Assert.InRange(fastest, 3.9f, 4.001f);
        Assert.True(closestToWall > 0.2f, $"came within {closestToWall} of the wall");
        host.RunSeconds(1f);
        Assert.True(agent.velocity.Length() < 0.01f);
    }

    [Fact]
    public void An_agent_sent_to_an_island_reports_partial_and_stops_at_the_nearest_point()
    {
        var host = TestWorld.Start();
        var data = Field(out _);
        var agent = Agent(new Vector3(0f, 2f, -10f), 6f);
        host.RunFrame();
        Assert.True(agent.SetDestination(new Vector3(18f, 2f, 18f)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.pathStatus);
        // At 6 m/s this allows up to 120 m, far more than the walk needs, so the agent has stopped
        // by the time it is measured.
        host.RunSeconds(20f);
        var p = agent.Transform.Position;
        Assert.True(data.IsWalkable(p));
        Assert.InRange(Vector3.Distance(p, new Vector3(18f, 2f, 18f)), 4f, 6.5f);
        Assert.NotEqual(data.Regions[data.CellAt(18f, 18f)], data.Regions[data.CellAt(p.X, p.Z)]);
    }

    [Fact]
    public void Bad_destinations_leave_the_agent_where_it_is()
    {
        var host = TestWorld.Start();
        Field(out _);
        var agent = Agent(new Vector3(0f, 2f, -10f));
        host.RunFrame();
        var at = agent.Transform.Position;
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(NavMeshPathStatus.Invalid, agent.pathStatus);
        // The property has no return value to report a refusal, so the log and the unchanged
        // position are the evidence. Together with the NaN above, it still gives a single log
        // entry.
        agent.destination = new Vector3(0f, float.NegativeInfinity, 0f);
        agent.speed = float.NaN;
        host.RunSeconds(1f);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(4f, agent.speed);
        Assert.Equal(1, Log.CountOf("Ignored a non-finite agent destination"));
        // A refused warp must not move the agent, not even to the nearest edge of the grid.
        Assert.False(agent.Warp(new Vector3(500f, 0f, 0f)));
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void The_grid_follows_the_terrain_slope_and_lifts_onto_low_floors()
    {
        var host = TestWorld.Start();
        // A ramp rising 0.3 m a metre, and beyond z = 20 a cliff too steep to walk.
        var ground = Shapes.Terrain((_, z) => z < 20f ? 0.3f * z : 6f + (3f * (z - 20f)), 60f, 121, new Vector3(-30f, 0f, -30f));
        // The box is moved once the ground height is known. Its centre is 0.1 m above the ground
        // and it is 0.2 m thick, so its top is a 0.2 m step. The crate below ends 1.6 m up and
        // must block instead.
        Shapes.Box(new Vector3(-10f, 0.1f - 9f, -10f), new Vector3(4f, 0.2f, 4f), "porch").Transform.Position = new Vector3(-10f, ground.SampleHeight(-10f, -10f) + 0.1f, -10f);
        Shapes.Box(new Vector3(10f, 0f, -10f), new Vector3(4f, 1.6f, 4f), "crate").Transform.Position = new Vector3(10f, ground.SampleHeight(10f, -10f) + 0.8f, -10f);
        var surface = ground.SceneObject.AddComponent<NavMeshSurface>();
        var data = surface.BuildNavMesh();
        Assert.Equal(ground.SampleHeight(-10f, -10f) + 0.2f, data.SampleHeight(-10f, -10f), 2);
        Assert.False(data.IsWalkable(new Vector3(10f, ground.SampleHeight(10f, -10f), -10f)));
        // The terrain at z = 21 is 6 + 3 × 1 = 9, so the point lies on the surface and only the
        // slope can rule it out.
        Assert.False(data.IsWalkable(new Vector3(0f, 9f, 21f)));

        var agent = Agent(new Vector3(0f, ground.SampleHeight(0f, -25f) + 1f, -25f));
        agent.baseOffset = 1f;
        host.RunFrame();
        agent.SetDestination(new Vector3(0f, 5f, 15f));
        Assert.True(host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The base offset keeps the transform 1 m above the ground all the way up the ramp.
            // The walk along x = 0 passes between porch and crate, so the terrain height alone is
            // the right reference.
            Assert.Equal(ground.SampleHeight(p.X, p.Z) + 1f, p.Y, 2);
            return agent.remainingDistance < 0.05f;
        }, 20f));
    }

    [Fact]
    public void Moving_an_agent_by_hand_or_by_warp_puts_it_where_it_was_put_and_it_walks_on_from_there()
    {
        var host = TestWorld.Start();
        Field(out _);
        var agent = Agent(new Vector3(-20f, 2f, -20f));
        host.RunFrame();
        agent.SetDestination(new Vector3(-20f, 2f, -5f));
        host.RunSeconds(1f);
        // A position set from outside must win over the agent's own idea of where it is. The 0.2 m
        // allowed below covers the step it may take in that frame.
        agent.Transform.Position = new Vector3(20f, 2f, -20f);
        host.RunFrame();
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(20f, 2f, -20f)) < 0.2f);
        Assert.True(agent.Warp(new Vector3(-25f, 3.5f, -5f)));
        // Asked for at height 3.5, the agent lands on the surface at 2.
        Assert.Equal(new Vector3(-25f, 2f, -5f), agent.Transform.Position, new ApproxVector(0.01f));
        // No new destination is set after the move or the warp, so the first one must have been
        // kept. The position check below rules out a remaining distance that is small for another
        // reason.
        Assert.True(host.RunUntil(() => agent.remainingDistance < 0.05f, 10f));
        Assert.Equal(new Vector3(-20f, 2f, -5f), agent.Transform.Position, new ApproxVector(0.1f));
    }

    [Fact]
    public void A_grid_baked_while_its_scene_is_built_is_in_play_with_the_scene_and_gone_after_it()
    {
        var host = TestWorld.Start();
        NavMeshData? baked = null;
        SceneManager.Register(new SceneBuilder("Woods", scene =>
        {
            var ground = scene.Create("MyTerrain");
            ground.AddComponent<TerrainCollider>().terrainData = new TerrainData(11, 11, 50f, 50f, (_, _) => 1f);
            var tree = new SceneObject("tree", ground);
            tree.Transform.Position = new Vector3(25f, 5f, 25f);
            tree.AddComponent<CapsuleCollider>().height = 10f;
            // The bake runs while the scene is still being built, after the tree is in place. The
            // grid must then belong to this scene, as the checks after each load show.
            baked = ground.AddComponent<NavMeshSurface>().BuildNavMesh();
        }));
        SceneManager.Register(new SceneBuilder("Empty", _ => { }));
        SceneManager.LoadScene("Woods");
        host.RunFrame();
        Assert.NotNull(baked);
        Assert.Same(baked, NavMesh.activeData);
        Assert.False(baked!.IsWalkable(new Vector3(25f, 1f, 25f)), "the tree stands there");
        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 1.5f, 10f), out var hit, 1f));
        Assert.Equal(1f, hit.position.Y, 3);
        SceneManager.LoadScene("Empty");
        host.RunFrame();
        Assert.Null(NavMesh.activeData);
    }

    [Fact]
    public void Stopping_distance_and_isStopped_hold_the_agent_short()
    {
        var host = TestWorld.Start();
        Field(out _);
        var agent = Agent(new Vector3(-20f, 2f, -20f));
        agent.stoppingDistance = 5f;
        host.RunFrame();
        agent.SetDestination(new Vector3(-20f, 2f, 0f));
        host.RunSeconds(1f);
        agent.isStopped = true;
        var held = agent.Transform.Position;
        host.RunSeconds(2f);
        // Braking from 4 m/s at 20 m/s² takes 4² / (2 × 20) = 0.4 m, so 1.5 m is a generous limit.
        Assert.True(Vector3.Distance(held, agent.Transform.Position) < 1.5f); // brakes, then stands
        var stood = agent.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(stood, agent.Transform.Position);
        agent.isStopped = false;
        host.RunSeconds(10f);
        // Ten seconds at 4 m/s would cover 40 m, more than the whole way, so it is the stopping
        // distance that holds the agent about 5 m short.
        Assert.InRange(agent.remainingDistance, 4.5f, 5.01f);
        // The way is straight and clear of the wall, so the next corner to steer for is already
        // the path's end.
        Assert.Equal(agent.steeringTarget, agent.pathEndPosition);
    }
}
