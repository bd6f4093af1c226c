using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Navigation;

namespace Mawpole.Game.enemy;

/// <summary>Random reachable spots on the navigation grid, for the monster's flights and its respawns.</summary>
public static class NavMeshUtils
{
    // Scratch for one question at a time; each thread (each engine's flow) has its own.
    [ThreadStatic]
    private static NavMeshPath? t_Path;

    /// <summary>
    /// A point on the grid near a spot <paramref name="maxDistance"/> away from
    /// <paramref name="center"/>. The direction comes from a random point in the unit circle scaled
    /// by the centre's own x and height, so it leans along the world's x axis in most of the map.
    /// <paramref name="DrawLine"/> asks for a line from the spot to the point in an authoring view;
    /// the game has no such view, so nothing is drawn.
    /// </summary>
    public static bool GetRandomPoint(Vector3 center, out Vector3 hitPoint, float maxDistance, bool DrawLine)
    {
        var u = Rand.InsideUnitCircle;
        var v = new Vector2(u.X * center.X, u.Y * center.Y);
        var d = v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero;
        var candidate = center + (new Vector3(d.X, 0f, d.Y) * maxDistance);
        if (NavMesh.SamplePosition(candidate, out var hit, maxDistance, NavMesh.AllAreas))
        {
            hitPoint = hit.position;
            return true;
        }

        hitPoint = Vector3.Zero;
        return false;
    }

    /// <summary>Whether the agent has a whole path to the point; logs the answer either way.</summary>
    public static bool PathIsReachable(NavAgent agent, Vector3 point)
    {
        var path = t_Path ??= new NavMeshPath();
        agent.CalculatePath(point, path);
        if (path.status != NavMeshPathStatus.Complete)
        {
            Log.Error("Path Is Not Reachable!");
            return false;
        }

        Log.Info("Valid Path Found!");
        return true;
    }
}
