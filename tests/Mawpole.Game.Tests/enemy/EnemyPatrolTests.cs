/*
 * Checks which waypoints the monster walks to, in what order, and what it does when none can be
 * used. Quick makes a world with a fast walk and short idles, and Walks runs it while noting the
 * agent's destination as each walk begins. Nearest then turns those destinations back into
 * waypoint indexes, so an order can be compared as plain numbers. Settings are made before the
 * monster is switched on, because switching it on picks the first waypoint in the same frame.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.Tests.enemy;

public class EnemyPatrolTests
{
    /// <summary>Runs the patrol and notes where each walk is headed, as the walks begin.</summary>
    private static List<Vector3> Walks(EnemyWorld w, int count, float maxSeconds = 120f)
    {
        var heads = new List<Vector3>();
        var last = w.Enemy.currentState;
        if (last == Enemy.Walking)
        {
            heads.Add(w.Agent.destination);
        }

        // A walk is noted only on the change from another state to Walking, so the method relies
        // on the idle between two walks. If the time runs out first, the list is shorter than
        // asked for, and callers have to check its length or content.
        w.RunUntil(() =>
        {
            var now = w.Enemy.currentState;
            if (now == Enemy.Walking && last != Enemy.Walking)
            {
                heads.Add(w.Agent.destination);
            }

            last = now;
            return heads.Count >= count;
        }, maxSeconds);
        return heads;
    }

    private static EnemyWorld Quick(Vector3[]? waypoints = null, bool random = false)
    {
        var w = EnemyWorld.Start(bare: true, waypoints: waypoints);
        w.Enemy.walkSpeed = 14f;
        // A quarter of a second is about fifteen frames, short enough for many walks in one test
        // yet long enough for Walks to see the idle.
        w.Enemy.idleTime = 0.25f;
        w.Enemy.randomWaypoint = random;
        return w;
    }

    private static int WrongWaypoints() => Log.Entries.Count(e => e.Text.StartsWith("Wrong Waypoint : ", StringComparison.Ordinal));

    private static int Nearest(Vector3 p, Vector3[] points)
    {
        var best = 0;
        for (var i = 1; i < points.Length; i++)
        {
            // The comparison is strict, so of two equally near points the lower index wins.
            if (Vector3.DistanceSquared(p, points[i]) < Vector3.DistanceSquared(p, points[best]))
            {
                best = i;
            }
        }

        return best;
    }

    [Fact]
    public void Sequential_patrol_starts_at_the_second_waypoint_and_goes_round()
    {
        Vector3[] points = [EnemyWorld.A, EnemyWorld.B, EnemyWorld.C];
        var w = Quick(points);
        w.Mawpole.SetActive(true);
        var order = Walks(w, 5).Select(p => Nearest(p, points)).ToArray();
        // The index goes up by one and wraps at the count of three: 1, 2, then 0 again.
        Assert.Equal([1, 2, 0, 1, 2], order);

        // Each walk ended at its waypoint before the next began.
        Assert.Equal(0, WrongWaypoints());
    }

    [Fact]
    public void A_single_waypoint_is_walked_to_every_time()
    {
        var w = Quick([EnemyWorld.B]).Spawn();
        var heads = Walks(w, 3);
        Assert.All(heads, h => Assert.True(Vector3.Distance(h, EnemyWorld.B) < 0.01f));
        // Walks returns as the third walk begins, when the monster is already standing at the
        // waypoint it is sent to.
        Assert.True(w.FlatDistanceTo(EnemyWorld.B) < 1.5f);
    }

    [Fact]
    public void Random_patrol_never_repeats_a_waypoint_and_never_starts_with_the_first()
    {
        Vector3[] points = [EnemyWorld.A, EnemyWorld.B, EnemyWorld.C, new(140f, 0f, 130f)];
        for (var seed = 0; seed < 3; seed++)
        {
            var w = Quick(points, random: true);
            // The seed is set after the world is built and before the monster is switched on, so
            // its first random pick already comes from the seeded sequence.
            Rand.InitState(40 + seed);
            w.Mawpole.SetActive(true);
            var order = Walks(w, 10, 400f).Select(p => Nearest(p, points)).ToArray();
            Assert.Equal(10, order.Length);
            Assert.NotEqual(0, order[0]);
            for (var i = 1; i < order.Length; i++)
            {
                Assert.NotEqual(order[i - 1], order[i]);
            }

            // Swapping between two waypoints would also pass the check for repeats, so at least
            // three of the four must turn up.
            Assert.True(order.Distinct().Count() >= 3);
        }
    }

    [Fact]
    public void A_waypoint_without_a_whole_path_is_skipped_in_the_same_frame_with_a_warning()
    {
        // The second waypoint stands off the ground, out of reach.
        Vector3[] points = [EnemyWorld.A, new(100f, 0f, 400f), EnemyWorld.C];
        var w = Quick(points);
        var frame = Time.frameCount;
        w.Mawpole.SetActive(true);
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);
        // No frame has run since the count was taken: the bad waypoint was tried, logged and
        // passed over inside SetActive.
        Assert.Equal(frame, Time.frameCount);
        Assert.True(Vector3.Distance(w.Agent.destination, EnemyWorld.C) < 0.01f);
        Assert.Equal(1, Log.CountOf("Wrong Waypoint : Waypoint_02"));
    }

    /// <summary>
    /// In random order a single waypoint leaves nothing to choose, because the first is never
    /// picked as a start. The points at z = 400 and x = -300 lie out of reach.
    /// </summary>
    public static TheoryData<string, Vector3[], bool> NowhereToGo => new()
    {
        { "no waypoints", [], false },
        { "one waypoint in random order", [new Vector3(130f, 0f, 70f)], true },
        { "none reachable", [new Vector3(100f, 0f, 400f), new Vector3(-300f, 0f, 100f)], false },
        { "none reachable, random order", [new Vector3(100f, 0f, 400f), new Vector3(-300f, 0f, 100f)], true },
    };

    [Theory]
    [MemberData(nameof(NowhereToGo))]
    public void With_nowhere_to_walk_it_idles_warns_once_and_tries_again(string why, Vector3[] points, bool random)
    {
        var w = Quick(points, random);
        w.Enemy.idleTime = 2f;
        w.Spawn();
        Assert.Equal(Enemy.Idling, w.Enemy.currentState);
        // The first search has already logged its bad waypoints. Later searches must add none, or
        // a stuck monster would fill the log with every retry, here about one each 2 s.
        var wrong = WrongWaypoints();

        // Several retries later: still standing, one warning, nothing logged again.
        w.Run(9f);
        Assert.Equal(Enemy.Idling, w.Enemy.currentState);
        Assert.True(w.FlatDistanceTo(EnemyWorld.Centre) < 0.01f, why);
        Assert.Equal(1, Log.CountOf(Enemy.NoWaypointWarning));
        Assert.Equal(wrong, WrongWaypoints());

        // Given somewhere to go, the next retry walks there.
        var fresh = Engine.Core.SceneObject.Create("NewWaypoints", Vector3.Zero);
        Engine.Core.SceneObject.Create("Here", EnemyWorld.A, fresh);
        // A second child is needed for the random cases, where one waypoint alone would leave the
        // monster idle.
        Engine.Core.SceneObject.Create("There", EnemyWorld.B, fresh);
        w.Enemy.AssignWaypointsParent(fresh);
        Assert.True(w.RunUntil(() => w.Enemy.currentState == Enemy.Walking, 2.5f), why);
    }

    [Fact]
    public void A_waypoint_hanging_above_the_ground_is_never_reached()
    {
        var w = Quick([new Vector3(120f, 1.6f, 100f)]).Spawn();
        w.Run(8f);
        Assert.Equal(Enemy.Walking, w.Enemy.currentState);
        // It stands right under the point but still counts as walking, so arrival takes height
        // into account. Waypoints therefore have to be placed on the ground.
        Assert.True(w.FlatDistanceTo(new Vector3(120f, 0f, 100f)) < 0.3f);
    }
}
