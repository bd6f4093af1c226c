using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Physics;

/// <summary>
/// Queries against the colliders of the running world, and the world's settings. Layer masks are
/// int bit masks (layer n is 1 &lt;&lt; n). Rays never report a collider they start inside. Bad
/// numbers (NaN, infinite positions, no direction, negative distances) give no hit and one
/// warning a run.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;

    public const int AllLayers = ~0;

    [ThreadStatic]
    private static List<RaycastHit>? t_Hits;

    [ThreadStatic]
    private static List<Collider>? t_Colliders;

    /// <summary>Whether queries report triggers when they do not say (true unless changed, for this run).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsWorld.Require()?.QueriesHitTriggers ?? true;
        set
        {
            if (PhysicsWorld.Require() is { } w)
            {
                w.QueriesHitTriggers = value;
            }
        }
    }

    /// <summary>Whether rays also meet the back faces of mesh colliders (false unless changed, for this run).</summary>
    public static bool queriesHitBackfaces
    {
        get => PhysicsWorld.Require()?.QueriesHitBackfaces ?? false;
        set
        {
            if (PhysicsWorld.Require() is { } w)
            {
                w.QueriesHitBackfaces = value;
            }
        }
    }

    /// <summary>World gravity in metres per second squared (0, -9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.Require()?.Gravity ?? PhysicsWorld.DefaultGravity;
        set
        {
            if (PhysicsWorld.Require() is { } w)
            {
                w.Gravity = value;
            }
        }
    }

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return PhysicsWorld.Require() is { } w && w.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = t_Hits ??= [];
        list.Clear();
        PhysicsWorld.Require()?.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, list);
        return [.. list];
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The hits along the ray written into <paramref name="results"/>, nearest first, as many as fit.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = t_Hits ??= [];
        list.Clear();
        PhysicsWorld.Require()?.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, list);
        var n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Whether anything lies on the line from start to end (the first thing in <paramref name="hitInfo"/>).</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var d = end - start;
        return Raycast(start, d, out hitInfo, d.Length(), layerMask, queryTriggerInteraction);
    }

    // ---- volumes ----

    /// <summary>Colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = t_Colliders ??= [];
        list.Clear();
        PhysicsWorld.Require()?.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, list);
        return [.. list];
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = t_Colliders ??= [];
        list.Clear();
        PhysicsWorld.Require()?.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, list);
        var n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = t_Colliders ??= [];
        list.Clear();
        PhysicsWorld.Require()?.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, list);
        return list.Count > 0;
    }

    /// <summary>Colliders touching the capsule between the centres of its two end spheres.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = t_Colliders ??= [];
        list.Clear();
        PhysicsWorld.Require()?.OverlapCapsule(point0, point1, radius, layerMask, queryTriggerInteraction, list);
        return [.. list];
    }

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = t_Colliders ??= [];
        list.Clear();
        PhysicsWorld.Require()?.OverlapCapsule(start, end, radius, layerMask, queryTriggerInteraction, list);
        return list.Count > 0;
    }

    // ---- world ----

    /// <summary>Makes physics take over moved transforms at once. Queries already do this themselves.</summary>
    public static void SyncTransforms() => PhysicsWorld.Require()?.SyncTransforms();

    /// <summary>Stops (or restores) contacts and triggers between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Require()?.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsWorld.Require()?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    /// <summary>Stops (or restores) contacts and triggers between two colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 is not null && collider2 is not null)
        {
            PhysicsWorld.Require()?.IgnoreCollision(collider1, collider2, ignore);
        }
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1 is not null && collider2 is not null && (PhysicsWorld.Require()?.GetIgnoreCollision(collider1, collider2) ?? false);
}
