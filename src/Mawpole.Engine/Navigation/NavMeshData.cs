using System.Numerics;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// A baked walkable grid over the ground: for each cell whether it can be walked on, the height of
/// its surface, which neighbours it leads to, and which connected region it belongs to (two cells
/// in different regions have no path between them). Made by <see cref="NavMeshBuilder"/>; queried
/// through <see cref="NavMesh"/> or directly. Queries run on the main thread.
/// </summary>
public sealed class NavMeshData
{
    internal const byte Walkable = 1;
    internal const byte Raised = 2;

    // Neighbour order: +x, -x, +z, -z, then the diagonals (+x+z, -x+z, +x-z, -x-z).
    internal static readonly int[] Dx = [1, -1, 0, 0, 1, -1, 1, -1];
    internal static readonly int[] Dz = [0, 0, 1, -1, 1, 1, -1, -1];

    private readonly float[] m_Height;
    private byte[] m_Flags;
    private int[] m_Region;
    private byte[] m_Links;

    // Set while the cells are shared with another grid (see Share): the first change copies them.
    private bool m_Borrowed;
    private readonly TerrainData? m_Terrain;
    private readonly Vector3 m_TerrainOrigin;
    private GridSearch? m_Search;

    internal GridSearch Search => m_Search ??= new GridSearch(this);

    internal NavMeshData(
        NavMeshBuildSettings settings, float originX, float originZ, int nx, int nz,
        float[] height, byte[] flags, int[] region, byte[] links, int regionCount, TerrainData? terrain, Vector3 terrainOrigin)
    {
        this.settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        NX = nx;
        NZ = nz;
        m_Height = height;
        m_Flags = flags;
        m_Region = region;
        m_Links = links;
        this.regionCount = regionCount;
        m_Terrain = terrain;
        m_TerrainOrigin = terrainOrigin;
        var walkable = 0;
        foreach (var f in flags)
        {
            walkable += f & Walkable;
        }

        walkableCellCount = walkable;
    }

    private NavMeshData(NavMeshData from)
    {
        settings = from.settings.Copy();
        OriginX = from.OriginX;
        OriginZ = from.OriginZ;
        NX = from.NX;
        NZ = from.NZ;
        m_Height = from.m_Height;
        m_Flags = from.m_Flags;
        m_Region = from.m_Region;
        m_Links = from.m_Links;
        m_RegionCount = from.m_RegionCount;
        m_Terrain = from.m_Terrain;
        m_TerrainOrigin = from.m_TerrainOrigin;
        walkableCellCount = from.walkableCellCount;
        bakeMilliseconds = from.bakeMilliseconds;
        m_Borrowed = true;
    }

    /// <summary>
    /// A grid with the same cells as this one as it is now, for another scene to put in play. The
    /// two share the cells until either changes (an obstacle closing ground): that one copies them
    /// first, so neither ever sees the other's changes.
    /// </summary>
    public NavMeshData Share()
    {
        Relabel();
        m_Borrowed = true;
        return new NavMeshData(this);
    }

    /// <summary>Takes its own copy of the cells that change before the first change, while they are shared.</summary>
    private void OwnCells()
    {
        if (!m_Borrowed)
        {
            return;
        }

        m_Flags = (byte[])m_Flags.Clone();
        m_Region = (int[])m_Region.Clone();
        m_Links = (byte[])m_Links.Clone();
        m_Borrowed = false;
    }

    /// <summary>The settings it was baked with (a copy).</summary>
    public NavMeshBuildSettings settings { get; }

    public float cellSize => settings.cellSize;

    public int walkableCellCount { get; }

    public int regionCount
    {
        get
        {
            Relabel();
            return m_RegionCount;
        }

        private set => m_RegionCount = value;
    }

    /// <summary>Milliseconds the bake took.</summary>
    public double bakeMilliseconds { get; internal set; }

    internal float OriginX { get; }

    internal float OriginZ { get; }

    internal int NX { get; }

    internal int NZ { get; }

    internal float Climb => settings.agentClimb;

    internal int CellCount => NX * NZ;

    internal byte[] Links => m_Links;

    internal int[] Regions
    {
        get
        {
            Relabel();
            return m_Region;
        }
    }

    // ---- things that come and go ----

    private byte[]? m_Closed;
    private int[]? m_Queue;
    private int m_RegionCount;

    // Set when cells were closed or opened since the regions were last numbered: numbering them
    // walks the whole grid, so it waits for the first question about them rather than following
    // every collider of an obstacle that comes or goes.
    private bool m_RegionsStale;

    /// <summary>
    /// Closes the walkable cells that a solid stands on, as a bake with it would have, and joins
    /// the regions afresh; returns those cells, for <see cref="Open"/>. A cell under two solids
    /// stays closed until both have gone.
    /// </summary>
    internal List<int> Close(Collider c)
    {
        var closedNow = new List<int>();
        if (c is null || c.isTrigger || (settings.obstacleMask & (1 << c.SceneObject.Layer)) == 0)
        {
            return closedNow;
        }

        c.Refresh();
        if (!MathX.IsFinite(c.m_Min) || !MathX.IsFinite(c.m_Max))
        {
            return closedNow;
        }

        var closed = m_Closed ??= new byte[CellCount];
        var cs = cellSize;
        var r = settings.agentRadius;
        var x0 = Math.Max((int)MathF.Floor((c.m_Min.X - OriginX - r) / cs), 0);
        var z0 = Math.Max((int)MathF.Floor((c.m_Min.Z - OriginZ - r) / cs), 0);
        var x1 = Math.Min((int)MathF.Floor((c.m_Max.X - OriginX + r) / cs), NX - 1);
        var z1 = Math.Min((int)MathF.Floor((c.m_Max.Z - OriginZ + r) / cs), NZ - 1);
        if (x0 > x1 || z0 > z1)
        {
            return closedNow;
        }

        OwnCells();

        // Test the cells another solid holds closed as well, then close them again.
        var before = new List<int>();
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                var i = (iz * NX) + ix;
                if (closed[i] > 0)
                {
                    m_Flags[i] |= Walkable;
                }

                if ((m_Flags[i] & Walkable) != 0)
                {
                    before.Add(i);
                }
            }
        }

        NavMeshBuilder.Block(c, z0, z1, x0, x1, NX, new Vector3(OriginX, 0f, OriginZ), settings, m_Height, m_Flags);
        foreach (var i in before)
        {
            if ((m_Flags[i] & Walkable) == 0)
            {
                closed[i]++;
                closedNow.Add(i);
            }
            else if (closed[i] > 0)
            {
                m_Flags[i] = (byte)(m_Flags[i] & ~Walkable);
            }
        }

        Rejoin(z0, z1);
        return closedNow;
    }

    /// <summary>Opens again the cells a <see cref="Close"/> closed (those no other solid still holds).</summary>
    internal void Open(List<int> cells)
    {
        if (m_Closed is not { } closed || cells.Count == 0)
        {
            return;
        }

        OwnCells();

        int z0 = NZ, z1 = -1;
        foreach (var i in cells)
        {
            if (closed[i] > 0 && --closed[i] == 0)
            {
                m_Flags[i] |= Walkable;
            }

            z0 = Math.Min(z0, i / NX);
            z1 = Math.Max(z1, i / NX);
        }

        Rejoin(z0, z1);
    }

    /// <summary>Links the changed rows (and the rows beside them) again; the regions are numbered afresh when next asked for.</summary>
    private void Rejoin(int z0, int z1)
    {
        NavMeshBuilder.Link(NX, NZ, z0 - 1, z1 + 1, cellSize, settings, m_Height, m_Flags, m_Links);
        m_RegionsStale = true;
    }

    private void Relabel()
    {
        if (m_RegionsStale)
        {
            m_RegionsStale = false;
            m_RegionCount = NavMeshBuilder.Label(NX, NZ, m_Flags, m_Links, m_Region, out _, m_Queue ??= new int[CellCount]);
        }
    }

    // ---- cells ----

    internal int CellAt(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z))
        {
            return -1;
        }

        var ix = (int)MathF.Floor((x - OriginX) / cellSize);
        var iz = (int)MathF.Floor((z - OriginZ) / cellSize);
        return ix < 0 || iz < 0 || ix >= NX || iz >= NZ ? -1 : (iz * NX) + ix;
    }

    internal bool IsWalkableCell(int cell) => cell >= 0 && (m_Flags[cell] & Walkable) != 0;

    internal float CellHeight(int cell) => m_Height[cell];

    internal int RegionOf(int cell) => cell >= 0 ? Regions[cell] : -1;

    internal Vector3 CellCenter(int cell)
    {
        var ix = cell % NX;
        var iz = cell / NX;
        var x = OriginX + ((ix + 0.5f) * cellSize);
        var z = OriginZ + ((iz + 0.5f) * cellSize);
        return new Vector3(x, SurfaceHeight(cell, x, z), z);
    }

    /// <summary>Height of the walkable surface at (x, z) in the given cell: the ground itself, or the raised floor on it.</summary>
    internal float SurfaceHeight(int cell, float x, float z)
    {
        if ((m_Flags[cell] & Raised) != 0 || m_Terrain is null)
        {
            return m_Height[cell];
        }

        return m_TerrainOrigin.Y + m_Terrain.SampleHeight(x - m_TerrainOrigin.X, z - m_TerrainOrigin.Z);
    }

    /// <summary>Surface height at (x, z) on a walkable cell; NaN elsewhere.</summary>
    public float SampleHeight(float x, float z)
    {
        var cell = CellAt(x, z);
        return IsWalkableCell(cell) ? SurfaceHeight(cell, x, z) : float.NaN;
    }

    /// <summary>Whether the point stands on walkable ground (within the walker's height above or below it).</summary>
    public bool IsWalkable(Vector3 point)
    {
        var cell = CellAt(point.X, point.Z);
        return IsWalkableCell(cell) && MathF.Abs(point.Y - SurfaceHeight(cell, point.X, point.Z)) <= settings.agentHeight;
    }

    // ---- sampling ----

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (straight-line, heights included).</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance) =>
        SampleIn(point, maxDistance, -1, out hit, out _);

    /// <summary>The nearest walkable point, only among cells of <paramref name="region"/> when it is not -1.</summary>
    internal bool SampleIn(Vector3 point, float maxDistance, int region, out NavMeshHit hit, out int cellFound)
    {
        hit = default;
        cellFound = -1;
        if (!MathX.IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var regions = region >= 0 ? Regions : m_Region;
        var cs = cellSize;
        var cx = (int)MathF.Floor((point.X - OriginX) / cs);
        var cz = (int)MathF.Floor((point.Z - OriginZ) / cs);
        var best = float.PositiveInfinity;
        var bestPoint = Vector3.Zero;
        var limit = MathF.Min(maxDistance, (NX + NZ) * cs * 2f);
        var rings = (int)MathF.Ceiling(limit / cs) + 1;

        // Outside the grid, start at the ring that first reaches it.
        var first = Math.Max(Math.Max(-cx, cx - (NX - 1)), Math.Max(-cz, cz - (NZ - 1)));
        first = Math.Max(first, 0);
        for (var r = first; r <= rings; r++)
        {
            if ((r - 1) * cs > MathF.Min(best, limit))
            {
                break;
            }

            for (var iz = cz - r; iz <= cz + r; iz++)
            {
                if (iz < 0 || iz >= NZ)
                {
                    continue;
                }

                var edgeRow = iz == cz - r || iz == cz + r;
                var step = edgeRow ? 1 : Math.Max(2 * r, 1);
                for (var ix = cx - r; ix <= cx + r; ix += step)
                {
                    if (ix < 0 || ix >= NX)
                    {
                        continue;
                    }

                    var cell = (iz * NX) + ix;
                    if ((m_Flags[cell] & Walkable) == 0 || (region >= 0 && regions[cell] != region))
                    {
                        continue;
                    }

                    // The nearest point of the cell's square, a hair inside it.
                    var x0 = OriginX + (ix * cs);
                    var z0 = OriginZ + (iz * cs);
                    var px = Math.Clamp(point.X, x0 + (cs * 0.01f), x0 + (cs * 0.99f));
                    var pz = Math.Clamp(point.Z, z0 + (cs * 0.01f), z0 + (cs * 0.99f));
                    var p = new Vector3(px, SurfaceHeight(cell, px, pz), pz);
                    var d = Vector3.Distance(p, point);
                    if (d < best)
                    {
                        best = d;
                        bestPoint = p;
                        cellFound = cell;
                    }
                }
            }
        }

        if (cellFound < 0 || best > maxDistance)
        {
            cellFound = -1;
            return false;
        }

        hit = new NavMeshHit { position = bestPoint, normal = Vector3.UnitY, distance = best, mask = 1, hit = true };
        return true;
    }

    // ---- lines and paths ----

    /// <summary>Whether a walker can go straight from a to b on the grid (every cell on the way walkable and stepped onto).</summary>
    internal bool Clear(Vector3 a, Vector3 b)
    {
        var cs = cellSize;
        var fx = (a.X - OriginX) / cs;
        var fz = (a.Z - OriginZ) / cs;
        var tx = (b.X - OriginX) / cs;
        var tz = (b.Z - OriginZ) / cs;
        var ix = (int)MathF.Floor(fx);
        var iz = (int)MathF.Floor(fz);
        var ex = (int)MathF.Floor(tx);
        var ez = (int)MathF.Floor(tz);
        if (ix < 0 || iz < 0 || ix >= NX || iz >= NZ || (m_Flags[(iz * NX) + ix] & Walkable) == 0)
        {
            return false;
        }

        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(dx) > 1e-9f ? (stepX > 0 ? ix + 1 - fx : fx - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dz) > 1e-9f ? (stepZ > 0 ? iz + 1 - fz : fz - iz) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            var cell = (iz * NX) + ix;
            var links = m_Links[cell];
            int bit;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a grid corner: only the diagonal step, which needs both sides open.
                bit = stepX > 0 ? (stepZ > 0 ? 4 : 6) : (stepZ > 0 ? 5 : 7);
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                bit = stepX > 0 ? 0 : 1;
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                bit = stepZ > 0 ? 2 : 3;
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if ((links & (1 << bit)) == 0)
            {
                return false;
            }
        }

        return ix == ex && iz == ez;
    }

    /// <summary>
    /// Walks the straight line from source toward target on the grid; true when something stops it
    /// (then <paramref name="hit"/> is the last walkable point reached), false when the way is clear.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        hit = default;
        if (!MathX.IsFinite(source) || !MathX.IsFinite(target) || !SampleIn(source, SourceRadius, -1, out var start, out _))
        {
            return true;
        }

        if (Clear(start.position, target))
        {
            var cell = CellAt(target.X, target.Z);
            hit = new NavMeshHit { position = new Vector3(target.X, SurfaceHeight(cell, target.X, target.Z), target.Z), normal = Vector3.UnitY, distance = Vector3.Distance(start.position, target), mask = 1 };
            return false;
        }

        // Halve toward the blocking point.
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 20; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Clear(start.position, Vector3.Lerp(start.position, target, mid)))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var p = Vector3.Lerp(start.position, target, lo);
        var c = CellAt(p.X, p.Z);
        p.Y = c >= 0 ? SurfaceHeight(c, p.X, p.Z) : p.Y;
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = Vector3.Distance(start.position, p), mask = 1, hit = true };
        return true;
    }

    /// <summary>How far a start may be from the grid and still be put on it.</summary>
    internal float SourceRadius => MathF.Max(settings.agentHeight, (settings.agentRadius * 2f) + (cellSize * 2f));

    /// <summary>
    /// A path from source to target: Complete when the target lies on ground joined to the start,
    /// Partial (ending at the nearest reachable point) when it does not, Invalid when the start is
    /// not on the grid or the numbers are bad. Returns false only for Invalid.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.m_Corners.Clear();
        path.status = NavMeshPathStatus.Invalid;
        if (!MathX.IsFinite(source) || !MathX.IsFinite(target))
        {
            return false;
        }

        if (!SampleIn(source, SourceRadius, -1, out var start, out var startCell))
        {
            return false;
        }

        var region = Regions[startCell];
        NavMeshHit end;
        int endCell;
        if (SampleIn(target, SourceRadius, region, out end, out endCell))
        {
            path.status = NavMeshPathStatus.Complete;
        }
        else
        {
            // Unreachable: go to the reachable point nearest to it.
            SampleIn(target, float.PositiveInfinity, region, out end, out endCell);
            path.status = NavMeshPathStatus.Partial;
        }

        if (!Search.Find(startCell, endCell, start.position, end.position, path.m_Corners))
        {
            // Same region guarantees a way; this is only a guard against a broken grid.
            path.m_Corners.Clear();
            path.m_Corners.Add(start.position);
            path.status = NavMeshPathStatus.Partial;
        }

        return true;
    }
}
