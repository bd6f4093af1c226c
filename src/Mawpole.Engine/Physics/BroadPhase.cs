/*
 * Narrows box queries and rays down to the colliders whose bounds they meet. Insert puts a
 * collider in one of three homes: the large list, the still set or the per-cell lists. It records
 * the choice in flags and a cell range on the collider itself, which Remove and Update later rely
 * on. Query and Ray look at the large list first, repack the still set if it is out of date, then
 * read both layers cell by cell. A fresh stamp per search, written to each collider taken from a
 * cell, keeps one that spans several cells from being reported twice.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Mawpole.Engine.Physics;

/// <summary>What a ray walk over the grid hands each collider it passes.</summary>
internal interface IRayVisitor
{
    /// <summary>Distance beyond which nothing more is wanted (the nearest hit so far).</summary>
    float Limit { get; }

    /// <summary>
    /// The walk reads Limit again after each call, so lowering it here on a hit makes the walk end
    /// sooner.
    /// </summary>
    void Visit(Collider collider);
}

/// <summary>
/// A uniform grid over the ground plane (X, Z) holding every collider in the cells its box covers.
/// The forest is flat and wide, so height is not divided. Each cell keeps its colliders' boxes
/// next to each other, so a ray or a query passes over most of them without touching the colliders
/// themselves. Colliders that have never moved (the trees, the rocks, the buildings) are packed
/// cell by cell into one array, rebuilt when that set changes; anything that moves keeps a list per
/// cell. Shapes wider than a few hundred metres (the terrain) sit in a short list that every query
/// looks at.
/// </summary>
internal sealed class BroadPhase
{
    public const float CellSize = 8f;
    private const float InvCell = 1f / CellSize;
    /// <summary>
    /// Greatest difference between the first and last cell on an axis. A difference of 40 is 41
    /// cells, or 328 units, and still goes into the grid; 41 goes to the large list.
    /// </summary>
    private const int LargeSpan = 40;

    private List<Proxy>?[] m_Cells = [];
    private readonly List<Collider> m_Static = [];
    /// <summary>
    /// The still proxies of cell i run from m_StaticStart[i] up to, but not including,
    /// m_StaticStart[i + 1]. This holds only once PackStatic has run after the latest change.
    /// </summary>
    private int[] m_StaticStart = [0];
    private Proxy[] m_StaticProxies = [];
    private bool m_StaticDirty;
    private int m_X0;
    private int m_Z0;
    private int m_NX;
    private int m_NZ;
    /// <summary>
    /// Searches write this and the colliders' stamps, so two searches must not be interleaved: the
    /// inner one would overwrite marks that the outer one still needs.
    /// </summary>
    private int m_Stamp;

    public List<Collider> Large { get; } = [];

    public int Count { get; private set; }

    /// <summary>
    /// The bounds are a copy taken when the proxy is built. A collider whose box changes has to go
    /// through Update, or the grid keeps testing the old box.
    /// </summary>
    private struct Proxy(Collider c)
    {
        public Vector3 Min = c.m_Min;
        public Vector3 Max = c.m_Max;
        public readonly Collider Collider = c;
    }

    /// <summary>
    /// Hands out values from 1 to int.MaxValue - 1, so the increment never overflows and 0 is never
    /// a live stamp.
    /// </summary>
    public int NewStamp()
    {
        m_Stamp++;
        if (m_Stamp == int.MaxValue)
        {
            m_Stamp = 1;
        }

        return m_Stamp;
    }

    /// <summary>
    /// Floor rather than a plain cast keeps negative cells apart: -0.5 gives cell -1, where a cast
    /// would give 0. The clamp keeps the float within what an int can hold.
    /// </summary>
    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v * InvCell), -1_000_000f, 1_000_000f);

    /// <summary>Adds a collider; one that stands still (<paramref name="still"/>) goes into the packed layer until it first moves.</summary>
    public void Insert(Collider c, bool still = false)
    {
        Count++;
        var min = c.m_Min;
        var max = c.m_Max;
        // Height is left out because it plays no part in choosing cells. A box with a NaN or
        // infinite X or Z has no usable cell range and goes to the large list.
        var finite = float.IsFinite(min.X) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Z);
        var x0 = finite ? CellOf(min.X) : 0;
        var x1 = finite ? CellOf(max.X) : 0;
        var z0 = finite ? CellOf(min.Z) : 0;
        var z1 = finite ? CellOf(max.Z) : 0;
        if (!finite || x1 - x0 > LargeSpan || z1 - z0 > LargeSpan)
        {
            c.m_InLarge = true;
            c.m_InGrid = false;
            Large.Add(c);
            return;
        }

        // The grid must cover the range before AddToCells turns it into array indexes. The new
        // collider is in no list yet, so a regrow here does not move it.
        EnsureCovers(x0, z0, x1, z1);
        c.m_InLarge = false;
        c.m_InGrid = true;
        c.m_CellMinX = x0;
        c.m_CellMinZ = z0;
        c.m_CellMaxX = x1;
        c.m_CellMaxZ = z1;
        if (still)
        {
            c.m_InStatic = true;
            c.m_StaticIndex = m_Static.Count;
            m_Static.Add(c);
            m_StaticDirty = true;
        }
        else
        {
            AddToCells(c);
        }
    }

    /// <summary>
    /// Finds the collider's home from its flags. With none of them set nothing happens and Count
    /// stays as it is.
    /// </summary>
    public void Remove(Collider c)
    {
        if (c.m_InLarge)
        {
            Large.Remove(c);
            c.m_InLarge = false;
            Count--;
        }
        else if (c.m_InStatic)
        {
            // Filling the gap with the last entry avoids shifting the list, and that entry must
            // learn its new index. If c is itself the last, its index is first rewritten and then
            // set to -1 below.
            var last = m_Static[^1];
            m_Static[c.m_StaticIndex] = last;
            last.m_StaticIndex = c.m_StaticIndex;
            m_Static.RemoveAt(m_Static.Count - 1);
            c.m_InStatic = false;
            c.m_StaticIndex = -1;
            c.m_InGrid = false;
            m_StaticDirty = true;
            Count--;
        }
        else if (c.m_InGrid)
        {
            // Uses the cell range recorded at insertion, not the current box, which may already
            // have moved elsewhere.
            for (var z = c.m_CellMinZ; z <= c.m_CellMaxZ; z++)
            {
                for (var x = c.m_CellMinX; x <= c.m_CellMaxX; x++)
                {
                    if (m_Cells[((z - m_Z0) * m_NX) + (x - m_X0)] is { } list)
                    {
                        var i = IndexOf(list, c);
                        if (i >= 0)
                        {
                            list[i] = list[^1];
                            list.RemoveAt(list.Count - 1);
                        }
                    }
                }
            }

            c.m_InGrid = false;
            Count--;
        }
    }

    private static int IndexOf(List<Proxy> list, Collider c)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].Collider == c)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Moves a collider to the cells its current box covers, with its box. One that moved leaves the packed layer for good.</summary>
    public void Update(Collider c)
    {
        // Tested before m_InGrid because a still collider carries both flags but has no entry in
        // the per-cell lists.
        if (c.m_InStatic)
        {
            Remove(c);
            Insert(c);
            return;
        }

        if (c.m_InGrid)
        {
            var min = c.m_Min;
            var max = c.m_Max;
            if (float.IsFinite(min.X) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Z)
                && CellOf(min.X) == c.m_CellMinX && CellOf(max.X) == c.m_CellMaxX
                && CellOf(min.Z) == c.m_CellMinZ && CellOf(max.Z) == c.m_CellMaxZ)
            {
                // Same cells: only the boxes kept in them change.
                for (var z = c.m_CellMinZ; z <= c.m_CellMaxZ; z++)
                {
                    for (var x = c.m_CellMinX; x <= c.m_CellMaxX; x++)
                    {
                        if (m_Cells[((z - m_Z0) * m_NX) + (x - m_X0)] is { } list)
                        {
                            var span = CollectionsMarshal.AsSpan(list);
                            var i = IndexOf(list, c);
                            if (i >= 0)
                            {
                                // Written through the span because the list's indexer returns a
                                // copy of the struct.
                                span[i].Min = min;
                                span[i].Max = max;
                            }
                        }
                    }
                }

                return;
            }
        }

        // Also taken by large colliders and by boxes that are no longer finite, so a collider can
        // pass between the grid and the large list as its size changes.
        Remove(c);
        Insert(c);
    }

    private void AddToCells(Collider c)
    {
        for (var z = c.m_CellMinZ; z <= c.m_CellMaxZ; z++)
        {
            for (var x = c.m_CellMinX; x <= c.m_CellMaxX; x++)
            {
                var i = ((z - m_Z0) * m_NX) + (x - m_X0);
                (m_Cells[i] ??= new List<Proxy>(4)).Add(new Proxy(c));
            }
        }
    }

    /// <summary>
    /// Makes sure the cell rectangle includes the given inclusive range. Growing changes the origin
    /// and row width, so each array index computed earlier loses its meaning and both layers have
    /// to be rebuilt.
    /// </summary>
    private void EnsureCovers(int x0, int z0, int x1, int z1)
    {
        if (m_NX > 0 && x0 >= m_X0 && z0 >= m_Z0 && x1 < m_X0 + m_NX && z1 < m_Z0 + m_NZ)
        {
            return;
        }

        // Grow to the union with some room, and put everything back.
        int nx0, nz0, nx1, nz1;
        if (m_NX == 0)
        {
            nx0 = x0 - 16;
            nz0 = z0 - 16;
            nx1 = x1 + 16;
            nz1 = z1 + 16;
        }
        else
        {
            // Padding by half the current width makes repeated growth rarer. A grid over cells -16
            // to 16 that needs cell 20 pads by 16 and becomes -16 to 36.
            var padX = Math.Max(m_NX / 2, 16);
            var padZ = Math.Max(m_NZ / 2, 16);
            nx0 = Math.Min(m_X0, x0 - padX);
            nz0 = Math.Min(m_Z0, z0 - padZ);
            nx1 = Math.Max(m_X0 + m_NX - 1, x1 + padX);
            nz1 = Math.Max(m_Z0 + m_NZ - 1, z1 + padZ);
        }

        var members = new List<Collider>();
        // A collider sits in the list of each cell it covers; the stamp gathers it once, or
        // AddToCells would enter it several times.
        var stamp = NewStamp();
        foreach (var list in m_Cells)
        {
            if (list is null)
            {
                continue;
            }

            foreach (var p in list)
            {
                if (p.Collider.m_QueryStamp != stamp)
                {
                    p.Collider.m_QueryStamp = stamp;
                    members.Add(p.Collider);
                }
            }
        }

        m_X0 = nx0;
        m_Z0 = nz0;
        m_NX = nx1 - nx0 + 1;
        m_NZ = nz1 - nz0 + 1;
        m_Cells = new List<Proxy>?[m_NX * m_NZ];
        foreach (var c in members)
        {
            AddToCells(c);
        }

        // The still set is not moved here. Its recorded cell ranges remain right, and PackStatic
        // turns them into new indexes before the next search reads them.
        m_StaticDirty = true;
    }

    /// <summary>Packs the still colliders cell by cell (a counting sort), when that set changed.</summary>
    private void PackStatic()
    {
        if (!m_StaticDirty)
        {
            return;
        }

        m_StaticDirty = false;
        var cells = m_NX * m_NZ;
        if (m_StaticStart.Length != cells + 1)
        {
            m_StaticStart = new int[cells + 1];
        }
        else
        {
            Array.Clear(m_StaticStart);
        }

        var total = 0;
        foreach (var c in m_Static)
        {
            for (var z = c.m_CellMinZ; z <= c.m_CellMaxZ; z++)
            {
                for (var x = c.m_CellMinX; x <= c.m_CellMaxX; x++)
                {
                    // Counts go one slot up, so the running sum below turns them into start
                    // positions. Counts of 2, 0 and 3 are stored as 0, 2, 0, 3 and become 0, 2, 2,
                    // 5.
                    m_StaticStart[((z - m_Z0) * m_NX) + (x - m_X0) + 1]++;
                    total++;
                }
            }
        }

        for (var i = 0; i < cells; i++)
        {
            m_StaticStart[i + 1] += m_StaticStart[i];
        }

        // The array only grows, at least doubling, so it may be longer than needed; the start
        // table decides which entries are live.
        if (m_StaticProxies.Length < total)
        {
            m_StaticProxies = new Proxy[Math.Max(total, m_StaticProxies.Length * 2)];
        }

        // Holds how many proxies each cell has received so far. This pass must walk the same
        // ranges as the counting pass, or entries would spill into the next cell.
        var fill = new int[cells];
        foreach (var c in m_Static)
        {
            for (var z = c.m_CellMinZ; z <= c.m_CellMaxZ; z++)
            {
                for (var x = c.m_CellMinX; x <= c.m_CellMaxX; x++)
                {
                    var cell = ((z - m_Z0) * m_NX) + (x - m_X0);
                    m_StaticProxies[m_StaticStart[cell] + fill[cell]++] = new Proxy(c);
                }
            }
        }
    }

    private ReadOnlySpan<Proxy> StaticIn(int cell) =>
        new(m_StaticProxies, m_StaticStart[cell], m_StaticStart[cell + 1] - m_StaticStart[cell]);

    /// <summary>Every collider whose box meets the given box (each once), added to <paramref name="result"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> result)
    {
        // Results are appended and the list is not cleared first. Large colliders need no stamp,
        // as none of them is also in a cell.
        var stamp = NewStamp();
        foreach (var c in Large)
        {
            if (Overlaps(c.m_Min, c.m_Max, min, max))
            {
                result.Add(c);
            }
        }

        if (m_NX == 0 || !float.IsFinite(min.X) || !float.IsFinite(max.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.Z))
        {
            return;
        }

        PackStatic();
        // Cells outside the grid hold nothing, so the range is cut to it. A box wholly outside
        // leaves a start above its end, and the loops do not run.
        var x0 = Math.Max(CellOf(min.X), m_X0);
        var x1 = Math.Min(CellOf(max.X), m_X0 + m_NX - 1);
        var z0 = Math.Max(CellOf(min.Z), m_Z0);
        var z1 = Math.Min(CellOf(max.Z), m_Z0 + m_NZ - 1);
        for (var z = z0; z <= z1; z++)
        {
            var row = (z - m_Z0) * m_NX;
            for (var x = x0; x <= x1; x++)
            {
                var cell = row + (x - m_X0);
                Collect(StaticIn(cell), min, max, stamp, result);
                if (m_Cells[cell] is { } list)
                {
                    Collect(CollectionsMarshal.AsSpan(list), min, max, stamp, result);
                }
            }
        }
    }

    private static void Collect(ReadOnlySpan<Proxy> proxies, Vector3 min, Vector3 max, int stamp, List<Collider> result)
    {
        foreach (ref readonly var p in proxies)
        {
            // The copied bounds are tested first, so a collider object is touched only when its
            // box matches. Boxes that merely touch count as overlapping.
            if (Overlaps(p.Min, p.Max, min, max) && p.Collider.m_QueryStamp != stamp)
            {
                p.Collider.m_QueryStamp = stamp;
                result.Add(p.Collider);
            }
        }
    }

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 min, Vector3 max) =>
        aMin.X <= max.X && aMax.X >= min.X && aMin.Y <= max.Y && aMax.Y >= min.Y && aMin.Z <= max.Z && aMax.Z >= min.Z;

    /// <summary>
    /// Hands the visitor every collider whose box the ray enters before the visitor's limit, cells
    /// nearest first, until the limit is behind the cell being entered. The large shapes come first.
    /// </summary>
    public void Ray<T>(Vector3 o, Vector3 d, float maxT, ref T visitor)
        where T : struct, IRayVisitor
    {
        var stamp = NewStamp();
        var inv = Geometry.SafeReciprocal(d);
        foreach (var c in Large)
        {
            if (Geometry.RayAabb(o, inv, c.m_Min, c.m_Max, out var e, out _) && e <= MathF.Min(maxT, visitor.Limit))
            {
                visitor.Visit(c);
            }
        }

        if (m_NX == 0)
        {
            return;
        }

        PackStatic();

        // Clip the ray to the grid's rectangle.
        var gx0 = m_X0 * CellSize;
        var gz0 = m_Z0 * CellSize;
        var gx1 = (m_X0 + m_NX) * CellSize;
        var gz1 = (m_Z0 + m_NZ) * CellSize;
        var t0 = 0f;
        // The limit is read after the large shapes were visited, so a hit on one of them already
        // shortens the walk through the grid.
        var t1 = MathF.Min(maxT, visitor.Limit);
        if (!Clip(o.X, d.X, gx0, gx1, ref t0, ref t1) || !Clip(o.Z, d.Z, gz0, gz1, ref t0, ref t1))
        {
            return;
        }

        var p0 = o + (d * t0);
        // The entry point can lie exactly on the far edge or be rounded just past it, which would
        // name a cell outside the grid; the clamp brings it back.
        var ix = Math.Clamp(CellOf(p0.X), m_X0, m_X0 + m_NX - 1);
        var iz = Math.Clamp(CellOf(p0.Z), m_Z0, m_Z0 + m_NZ - 1);
        var stepX = d.X > 0f ? 1 : -1;
        var stepZ = d.Z > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(d.X) > 1e-12f ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Ray parameter at which the next X border is crossed. From X = 3 in cell 0 with d.X = 1
        // it is (8 - 3) / 1 = 5, then grows by 8 per cell; with d.X = -0.5 it is (0 - 3) / -0.5 =
        // 6, then grows by 16.
        var tMaxX = MathF.Abs(d.X) > 1e-12f ? (((ix + (stepX > 0 ? 1 : 0)) * CellSize) - o.X) / d.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(d.Z) > 1e-12f ? (((iz + (stepZ > 0 ? 1 : 0)) * CellSize) - o.Z) / d.Z : float.PositiveInfinity;
        var tEnter = t0;
        var limit = MathF.Min(t1, visitor.Limit);
        while (tEnter <= limit)
        {
            var cell = ((iz - m_Z0) * m_NX) + (ix - m_X0);
            limit = VisitProxies(StaticIn(cell), o, inv, t1, limit, stamp, ref visitor);
            if (m_Cells[cell] is { } list)
            {
                limit = VisitProxies(CollectionsMarshal.AsSpan(list), o, inv, t1, limit, stamp, ref visitor);
            }

            // The nearer border decides which neighbour comes next, and its parameter becomes the
            // entry of that cell. That keeps tEnter rising, so the loop can stop once it passes
            // the limit.
            if (tMaxX < tMaxZ)
            {
                tEnter = tMaxX;
                tMaxX += tDeltaX;
                ix += stepX;
                if (ix < m_X0 || ix >= m_X0 + m_NX)
                {
                    return;
                }
            }
            else
            {
                // Reached with infinity only when both axes are, since a finite tMaxX would have
                // been smaller.
                if (float.IsPositiveInfinity(tMaxZ))
                {
                    return; // a vertical ray stays in its one cell
                }

                tEnter = tMaxZ;
                tMaxZ += tDeltaZ;
                iz += stepZ;
                if (iz < m_Z0 || iz >= m_Z0 + m_NZ)
                {
                    return;
                }
            }
        }
    }

    private static float VisitProxies<T>(ReadOnlySpan<Proxy> proxies, Vector3 o, Vector3 inv, float t1, float limit, int stamp, ref T visitor)
        where T : struct, IRayVisitor
    {
        foreach (ref readonly var p in proxies)
        {
            // The entry distance is that of the whole box, not of its part in this cell. A
            // collider is stamped only when it is visited.
            if (Geometry.RayAabb(o, inv, p.Min, p.Max, out var e, out _) && e <= limit && p.Collider.m_QueryStamp != stamp)
            {
                p.Collider.m_QueryStamp = stamp;
                visitor.Visit(p.Collider);
                limit = MathF.Min(t1, visitor.Limit);
            }
        }

        return limit;
    }

    /// <summary>
    /// Narrows t0 to t1 to the part of the ray between lo and hi on one axis, and returns false if
    /// nothing is left. From o = 20 with d = -1 and the range 0 to 16, the crossings are 20 and 4,
    /// swapped to 4 and 20. A ray parallel to the borders changes neither value and passes only if
    /// it starts between them.
    /// </summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        var a = (lo - o) / d;
        var b = (hi - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Every collider (each once), for the brute-force comparison and for debugging.</summary>
    public void All(List<Collider> result)
    {
        var stamp = NewStamp();
        result.AddRange(Large);
        // The still set lists each collider once and shares none with the cell lists, so only the
        // cell lists need the stamp.
        result.AddRange(m_Static);
        foreach (var list in m_Cells)
        {
            if (list is null)
            {
                continue;
            }

            foreach (var p in list)
            {
                if (p.Collider.m_QueryStamp != stamp)
                {
                    p.Collider.m_QueryStamp = stamp;
                    result.Add(p.Collider);
                }
            }
        }
    }
}
