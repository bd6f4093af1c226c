using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// Queries on the navigation grid in play. Bad numbers, and asking before a grid is baked, give
/// no result and one warning a run.
/// </summary>
public static class NavMesh
{
    /// <summary>Every area (the grid has only one kind of ground).</summary>
    public const int AllAreas = -1;

    /// <summary>The grid in play, or null.</summary>
    public static NavMeshData? activeData => NavigationSystem.Require()?.Active;

    /// <summary>Puts a baked grid in play (it answers from now on).</summary>
    public static void AddNavMeshData(NavMeshData data) => NavigationSystem.Require()?.Add(data);

    public static void RemoveNavMeshData(NavMeshData data) => NavigationSystem.Require()?.Remove(data);

    public static void RemoveAllNavMeshData() => NavigationSystem.Require()?.Clear();

    /// <summary>The nearest point on walkable ground within <paramref name="maxDistance"/> of the given one.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (!Check(sourcePosition, sourcePosition, maxDistance) || Data() is not { } data)
        {
            return false;
        }

        return data.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    /// <summary>A path over walkable ground; false only when no path can start (the status says Invalid).</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Check(sourcePosition, targetPosition, 0f) || Data() is not { } data)
        {
            return false;
        }

        return data.CalculatePath(sourcePosition, targetPosition, path);
    }

    /// <summary>True when walking straight from source to target is stopped (hit is where); false when the way is clear.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = default;
        if (!Check(sourcePosition, targetPosition, 0f) || Data() is not { } data)
        {
            return true;
        }

        return data.Raycast(sourcePosition, targetPosition, out hit);
    }

    private static NavMeshData? Data()
    {
        var d = activeData;
        if (d is null)
        {
            NavigationSystem.Warn("Navigation asked for before a navigation grid was baked");
        }

        return d;
    }

    private static bool Check(Vector3 a, Vector3 b, float distance)
    {
        if (!MathX.IsFinite(a) || !MathX.IsFinite(b))
        {
            NavigationSystem.Warn("Navigation query ignored: a position is not a finite number");
            return false;
        }

        if (float.IsNaN(distance) || distance < 0f)
        {
            NavigationSystem.Warn("Navigation query ignored: a negative or undefined distance");
            return false;
        }

        return true;
    }
}
