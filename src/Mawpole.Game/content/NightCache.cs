using Mawpole.Engine.Navigation;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The night's world as far as no night changes it, made once in a process and shared by every
/// later build of "GamePlay" (TRY AGAIN after a death, the next test): the forest's heights,
/// layout, ground meshes and footstep patches (<see cref="Forest"/>), the meshes and textures of
/// its plants (<see cref="Look"/>), the map's drawn forest (<see cref="Map"/>), and the monster's
/// navigation grids by what they were baked from. None depends on the night's seed: the forest grows from its own fixed seed. Safe to use
/// from several threads at once; two builds asking for the same grid at once bake it once.
/// </summary>
public static class NightCache
{
    /// <summary>How many differently baked grids are kept (each is some 40 MB); the least recently used goes first.</summary>
    public const int GridsKept = 3;

    private static readonly Lazy<ForestData> s_Forest = new(ForestData.Make, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<ForestLook> s_Look = new(ForestLook.Make, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<(Mesh Relief, Mesh Lake, Mesh Paths, Mesh Sites, Mesh Marker)> s_Map =
        new(static () => (MapArt.Relief(), MapArt.Lake(), MapArt.Paths(), MapArt.Sites(), MapArt.Marker()), LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly object s_GridsLock = new();
    private static readonly LinkedList<(NavMeshBakeKey Key, Lazy<NavMeshData> Grid)> s_Grids = [];

    /// <summary>The forest's plain data (read-only).</summary>
    public static ForestData Forest => s_Forest.Value;

    /// <summary>The forest's meshes and textures.</summary>
    public static ForestLook Look => s_Look.Value;

    /// <summary>The map's meshes: the ground's relief, the water, the trails, the sites and the player's marker.</summary>
    public static (Mesh Relief, Mesh Lake, Mesh Paths, Mesh Sites, Mesh Marker) Map => s_Map.Value;

    /// <summary>How many grids are kept now.</summary>
    public static int GridCount
    {
        get
        {
            lock (s_GridsLock)
            {
                return s_Grids.Count;
            }
        }
    }

    /// <summary>
    /// A navigation grid for a scene to put in play: a copy-on-write share of the grid baked for
    /// <paramref name="key"/>, baked by <paramref name="bake"/> the first time. What the scene's night
    /// closes or opens on it stays with that scene.
    /// </summary>
    public static NavMeshData NavigationGrid(NavMeshBakeKey key, Func<NavMeshData> bake)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(bake);
        Lazy<NavMeshData> grid;
        lock (s_GridsLock)
        {
            var node = s_Grids.First;
            while (node is not null && !node.Value.Key.Equals(key))
            {
                node = node.Next;
            }

            if (node is null)
            {
                node = new LinkedListNode<(NavMeshBakeKey, Lazy<NavMeshData>)>((key, new Lazy<NavMeshData>(bake, LazyThreadSafetyMode.ExecutionAndPublication)));
                while (s_Grids.Count >= GridsKept)
                {
                    s_Grids.RemoveLast();
                }
            }
            else
            {
                s_Grids.Remove(node);
            }

            s_Grids.AddFirst(node);
            grid = node.Value.Grid;
        }

        try
        {
            return grid.Value.Share();
        }
        catch
        {
            // A bake that failed is not kept: the next build tries again.
            lock (s_GridsLock)
            {
                for (var node = s_Grids.First; node is not null; node = node.Next)
                {
                    if (ReferenceEquals(node.Value.Grid, grid))
                    {
                        s_Grids.Remove(node);
                        break;
                    }
                }
            }

            throw;
        }
    }
}
