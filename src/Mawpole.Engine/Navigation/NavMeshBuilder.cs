/*
 * Turns a terrain and a set of colliders into a NavMeshData. BuildFromScene picks both from a
 * scene and hands them to Build, which fills flat row-major arrays (index iz * nx + ix) that every
 * later step reads or changes. The steps depend on their order: ground heights and slopes, then
 * Raise, then Block, then Link, then Label. Solids and Validate also serve NavMeshBakeKey, so a
 * change to which obstacles they accept or how they adjust settings must suit both users.
 */
using System.Diagnostics;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// Bakes the walkable grid: a cell is walkable where the terrain is no steeper than the walker
/// allows and above the lowest surface, lifted onto low floors that stand on the ground (a step, a
/// porch), and not walkable where a static collider stands within the walker's radius and height.
/// Neighbouring cells join when the walker can step between them; joined cells form regions. The
/// work is split over rows on all cores; the result does not depend on how it was split.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Rows handled by one parallel task when solids are applied.
    /// </summary>
    private const int Band = 32;

    /// <summary>Bakes from the scene's terrain and every static collider in it.</summary>
    public static NavMeshData BuildFromScene(Scene scene, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        TerrainCollider? terrain = null;
        foreach (var o in scene.AllObjects())
        {
            // The first enabled terrain on an active object wins; later ones are not looked at,
            // and StaticColliders leaves terrains out of the obstacles too.
            if (o.ActiveInHierarchy && o.GetComponent<TerrainCollider>() is { Enabled: true } t)
            {
                terrain = t;
                break;
            }
        }

        if (terrain is null)
        {
            throw new InvalidOperationException($"The scene \"{scene.Name}\" has no terrain to bake a navigation grid on");
        }

        return Build(terrain, StaticColliders(scene, terrain), settings);
    }

    /// <summary>The colliders of a scene that stand still and block walking.</summary>
    public static List<Collider> StaticColliders(Scene scene, Collider? except = null)
    {
        var list = new List<Collider>();
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy || !o.IsAlive)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                // A collider with no body passes the last test, since null does not match the
                // pattern, and so does one on a kinematic body. Only a body that is not kinematic
                // rules its collider out.
                if (c is Collider col && col != except && col.Enabled && !col.isTrigger
                    && col is not TerrainCollider and not CharacterController
                    && col.FindBody() is not { isKinematic: false })
                {
                    list.Add(col);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Bakes from the given terrain and obstacles, applying obstacles in the order they come. A
    /// null obstacle list counts as empty, while a null terrain, null settings or a terrain without
    /// a height field throws.
    /// </summary>
    public static NavMeshData Build(TerrainCollider terrain, IEnumerable<Collider> obstacles, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        ArgumentNullException.ThrowIfNull(settings);
        var watch = Stopwatch.StartNew();
        // The copy takes the slope clamp from Validate and goes into the result, so the caller's
        // object is not altered here.
        var s = settings.Copy();
        Validate(s);
        var data = terrain.terrainData ?? throw new InvalidOperationException($"The terrain \"{terrain.Name}\" has no height field");
        var origin = terrain.Origin;
        var cs = s.cellSize;
        // Rounding up covers the whole terrain, so the last column may stick out. A width of 10.2
        // with 0.5 cells gives 21 columns, and the last centre, at 10.25, fails the width test
        // below and stays unwalkable.
        var nx = Math.Max(1, (int)MathF.Ceiling(data.width / cs));
        var nz = Math.Max(1, (int)MathF.Ceiling(data.length / cs));
        var n = nx * nz;
        var height = new float[n];
        var flags = new byte[n];
        // The Y of a unit normal is the cosine of the slope, so ground is gentle enough when its Y
        // is at least this value: 1 for flat ground, about 0.707 at 45 degrees.
        var cosSlope = MathF.Cos(s.agentSlope * MathX.Deg2Rad);

        // The ground: height and slope at each cell's centre.
        Parallel.For(0, nz, iz =>
        {
            for (var ix = 0; ix < nx; ix++)
            {
                var lx = (ix + 0.5f) * cs;
                var lz = (iz + 0.5f) * cs;
                var i = (iz * nx) + ix;
                var h = origin.Y + data.SampleHeight(lx, lz);
                height[i] = h;
                // The small tolerance keeps ground lying exactly at the limit from being lost to
                // rounding.
                if (lx <= data.width && lz <= data.length && h >= s.minSurfaceHeight && data.GetNormal(lx, lz).Y >= cosSlope - 1e-5f)
                {
                    flags[i] = NavMeshData.Walkable;
                }
            }
        });

        // What stands on it.
        var solids = Solids(terrain, obstacles, s);
        // Rounds up so that a short last band is kept: 70 rows make 3 bands, covering rows 0-31,
        // 32-63 and 64-69.
        var bands = (nz + Band - 1) / Band;
        var perBand = new List<int>[bands];
        for (var b = 0; b < bands; b++)
        {
            perBand[b] = [];
        }

        for (var k = 0; k < solids.Count; k++)
        {
            // A solid goes into each band its rows touch, so one covering rows 20 to 70 is listed
            // in bands 0, 1 and 2. Filling the lists by rising k keeps the obstacle order within a
            // band.
            for (var b = solids[k].Z0 / Band; b <= solids[k].Z1 / Band; b++)
            {
                perBand[b].Add(k);
            }
        }

        Parallel.For(0, bands, b =>
        {
            var rowLo = b * Band;
            var rowHi = Math.Min(rowLo + Band, nz) - 1;
            // All lifting in a band ends before any blocking starts, because Block measures the
            // walker's space from the final floor height. Rows are cut to the band, so no two
            // tasks write the same cell and the split cannot change the result.
            foreach (var k in perBand[b])
            {
                var (c, x0, z0, x1, z1) = solids[k];
                Raise(c, Math.Max(z0, rowLo), Math.Min(z1, rowHi), x0, x1, nx, origin, s, cosSlope, height, flags);
            }

            foreach (var k in perBand[b])
            {
                var (c, x0, z0, x1, z1) = solids[k];
                Block(c, Math.Max(z0, rowLo), Math.Min(z1, rowHi), x0, x1, nx, origin, s, height, flags);
            }
        });

        // Which neighbours each cell leads to, then the regions they form; tiny pockets are dropped.
        var links = new byte[n];
        Link(nx, nz, cs, s, height, flags, links);
        var region = new int[n];
        var regions = Label(nx, nz, flags, links, region, out var sizes);
        // The area becomes a cell count: 2 square metres with 0.5 cells is 2 / 0.25 = 8, so a
        // region of 7 cells is dropped. A region has at least one cell, so a count of 1 or less
        // needs no pass.
        var minCells = (int)MathF.Ceiling(s.minRegionArea / (cs * cs));
        if (minCells > 1)
        {
            var dropped = false;
            for (var i = 0; i < n; i++)
            {
                if (region[i] >= 0 && sizes[region[i]] < minCells)
                {
                    flags[i] = (byte)(flags[i] & ~NavMeshData.Walkable);
                    dropped = true;
                }
            }

            if (dropped)
            {
                // Linking again zeroes the links of dropped cells, and labelling again closes the
                // gaps in the numbering, so region numbers run from 0 to regions - 1.
                Link(nx, nz, cs, s, height, flags, links);
                regions = Label(nx, nz, flags, links, region, out _);
            }
        }

        var result = new NavMeshData(s, origin.X, origin.Z, nx, nz, height, flags, region, links, regions, data, origin);
        result.bakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        return result;
    }

    /// <summary>The obstacles a bake takes, each brought up to date, with the cells its box (and the walker's radius) covers.</summary>
    internal static List<(Collider C, int X0, int Z0, int X1, int Z1)> Solids(TerrainCollider terrain, IEnumerable<Collider>? obstacles, NavMeshBuildSettings s)
    {
        var data = terrain.terrainData ?? throw new InvalidOperationException($"The terrain \"{terrain.Name}\" has no height field");
        var origin = terrain.Origin;
        var cs = s.cellSize;
        // The grid size must be worked out just as in Build, since the cell ranges returned here
        // index Build's arrays.
        var nx = Math.Max(1, (int)MathF.Ceiling(data.width / cs));
        var nz = Math.Max(1, (int)MathF.Ceiling(data.length / cs));
        var solids = new List<(Collider C, int X0, int Z0, int X1, int Z1)>();
        foreach (var c in obstacles ?? [])
        {
            if (c is null || c == terrain || c.isTrigger || (s.obstacleMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // Must come before the bounds are read, and before Raise, Block or the bake key use
            // the collider's world shape.
            c.Refresh();
            var min = c.m_Min - origin;
            var max = c.m_Max - origin;
            // The box is widened by the radius, as a collider can block cells it does not cover.
            // With radius and cell size both 0.5, a box from 3 to 4 takes columns 5 to 9.
            var x0 = Math.Max((int)MathF.Floor((min.X - s.agentRadius) / cs), 0);
            var z0 = Math.Max((int)MathF.Floor((min.Z - s.agentRadius) / cs), 0);
            var x1 = Math.Min((int)MathF.Floor((max.X + s.agentRadius) / cs), nx - 1);
            var z1 = Math.Min((int)MathF.Floor((max.Z + s.agentRadius) / cs), nz - 1);
            // A box wholly off the grid ends up with its low index above its high one after
            // clamping and is left out. Cell indices made from bounds that are not finite mean
            // nothing, so those solids are dropped as well.
            if (x0 <= x1 && z0 <= z1 && MathX.IsFinite(c.m_Min) && MathX.IsFinite(c.m_Max))
            {
                solids.Add((c, x0, z0, x1, z1));
            }
        }

        return solids;
    }

    /// <summary>
    /// Throws on values a bake cannot work with and writes the clamped slope back into s, which is
    /// why callers pass a copy.
    /// </summary>
    internal static void Validate(NavMeshBuildSettings s)
    {
        // Written as a negated comparison so that NaN, which fails every comparison, is refused
        // too.
        if (!(s.cellSize > 0.05f) || !float.IsFinite(s.cellSize))
        {
            throw new ArgumentException("The cell size of a navigation grid must be a finite number above 5 cm");
        }

        if (!float.IsFinite(s.agentRadius) || s.agentRadius < 0f || !float.IsFinite(s.agentHeight) || s.agentHeight <= 0f
            || !float.IsFinite(s.agentClimb) || s.agentClimb < 0f || !float.IsFinite(s.agentSlope))
        {
            throw new ArgumentException("The walker of a navigation grid needs a finite radius, height, climb and slope");
        }

        // Staying below 90 degrees keeps the tangent used by Link finite.
        s.agentSlope = Math.Clamp(s.agentSlope, 0f, 89f);
    }

    /// <summary>A low floor standing on the ground (within a step of it) lifts the cell onto its top.</summary>
    private static void Raise(
        Collider c, int z0, int z1, int x0, int x1, int nx, Vector3 origin, NavMeshBuildSettings s, float cosSlope, float[] height, byte[] flags)
    {
        var cs = s.cellSize;
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                var i = (iz * nx) + ix;
                // Ground already ruled out as too steep or too low stays so, even with a floor on
                // it.
                if ((flags[i] & NavMeshData.Walkable) == 0)
                {
                    continue;
                }

                // Read afresh for each solid, so floors can stack. With a climb of 0.4, a slab
                // from 0.5 to 0.6 is out of reach from ground at 0, but within reach once an
                // earlier step has lifted the cell to 0.3.
                var ground = height[i];
                if (c.m_Max.Y < ground || c.m_Min.Y > ground + s.agentClimb)
                {
                    continue;
                }

                var x = origin.X + ((ix + 0.5f) * cs);
                var z = origin.Z + ((iz + 0.5f) * cs);
                // The ray starts 1 cm above the highest step and ends 1 cm below the ground, so
                // tops at either limit are still met. With ground at 0 and a climb of 0.4 it
                // starts at 0.41, and a hit at distance 0.11 gives a top of 0.30.
                var from = new Vector3(x, ground + s.agentClimb + 0.01f, z);
                if (c.RaycastShape(from, -Vector3.UnitY, s.agentClimb + 0.02f, out var t, out var normal) && normal.Y >= cosSlope)
                {
                    var top = from.Y - t;
                    if (top > ground)
                    {
                        height[i] = top;
                        flags[i] |= NavMeshData.Raised;
                    }
                }
            }
        }
    }

    /// <summary>A collider within the walker's radius of the space it needs above a cell makes the cell unwalkable.</summary>
    internal static void Block(Collider c, int z0, int z1, int x0, int x1, int nx, Vector3 origin, NavMeshBuildSettings s, float[] height, byte[] flags)
    {
        var cs = s.cellSize;
        var r = s.agentRadius;
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                var i = (iz * nx) + ix;
                if ((flags[i] & NavMeshData.Walkable) == 0)
                {
                    continue;
                }

                var floor = height[i];
                // Anything that ends lower than one step above the floor is stepped over and does
                // not block.
                var low = floor + s.agentClimb;
                var high = floor + s.agentHeight;
                // A cheap height test on the bounds spares the exact contact test for solids
                // wholly below or above the walker.
                if (c.m_Max.Y < low || c.m_Min.Y > high)
                {
                    continue;
                }

                var x = origin.X + ((ix + 0.5f) * cs);
                var z = origin.Z + ((iz + 0.5f) * cs);

                // The walker's body above the cell: a capsule of its radius from a step above the floor to its head.
                var ya = low + r;
                var yb = high - r;
                // The segment's ends cross when the walker is too short for its radius, and the
                // capsule shrinks to a sphere halfway up. With the floor at 0, radius 0.5, climb
                // 0.4 and height 1, the ends 0.9 and 0.5 both become 0.7.
                if (yb < ya)
                {
                    ya = yb = (low + high) * 0.5f;
                }

                if (c.CapsuleContact(new Vector3(x, ya, z), new Vector3(x, yb, z), r, 0f, out _))
                {
                    flags[i] = (byte)(flags[i] & ~NavMeshData.Walkable);
                }
            }
        }
    }

    internal static void Link(int nx, int nz, float cs, NavMeshBuildSettings s, float[] height, byte[] flags, byte[] links) =>
        Link(nx, nz, 0, nz - 1, cs, s, height, flags, links);

    /// <summary>The links of the cells in rows <paramref name="rowFrom"/> to <paramref name="rowTo"/>.</summary>
    internal static void Link(int nx, int nz, int rowFrom, int rowTo, float cs, NavMeshBuildSettings s, float[] height, byte[] flags, byte[] links)
    {
        var tan = MathF.Tan(s.agentSlope * MathX.Deg2Rad);
        // Centres on a slope differ in height by distance times tangent, so that much is allowed
        // on top of the climb. With the default settings this is 0.4 + 0.5 = 0.9 for a straight
        // step and about 1.107 for a diagonal one.
        var stepOrth = s.agentClimb + (cs * tan);
        var stepDiag = s.agentClimb + (cs * MathF.Sqrt(2f) * tan);
        // Each pass writes links for its own row alone and only reads heights and flags, so rows
        // may run in any order.
        Parallel.For(Math.Max(rowFrom, 0), Math.Min(rowTo, nz - 1) + 1, iz =>
        {
            for (var ix = 0; ix < nx; ix++)
            {
                var i = (iz * nx) + ix;
                byte l = 0;
                if ((flags[i] & NavMeshData.Walkable) != 0)
                {
                    // The four straight directions come first because the diagonal tests below
                    // read their bits.
                    for (var k = 0; k < 4; k++)
                    {
                        if (Joined(ix, iz, k, nx, nz, stepOrth, height, flags))
                        {
                            l |= (byte)(1 << k);
                        }
                    }

                    // A diagonal step needs both cells beside it open, so no corner is cut.
                    for (var k = 4; k < 8; k++)
                    {
                        // Picks the straight bits on either side of the diagonal: 0 or 1 along X,
                        // 2 or 3 along Z.
                        var ox = NavMeshData.Dx[k] > 0 ? 0 : 1;
                        var oz = NavMeshData.Dz[k] > 0 ? 2 : 3;
                        if ((l & (1 << ox)) == 0 || (l & (1 << oz)) == 0 || !Joined(ix, iz, k, nx, nz, stepDiag, height, flags))
                        {
                            continue;
                        }

                        var jx = i + NavMeshData.Dx[k];
                        var jz = i + (NavMeshData.Dz[k] * nx);
                        var toCorner = (iz * nx) + ix + NavMeshData.Dx[k] + (NavMeshData.Dz[k] * nx);
                        // The corner must also be one straight step from both side cells, so
                        // either way round leads to it. The indices lie within the grid, because
                        // the straight bits and Joined have already passed their bounds checks.
                        if (MathF.Abs(height[jx] - height[toCorner]) <= stepOrth && MathF.Abs(height[jz] - height[toCorner]) <= stepOrth)
                        {
                            l |= (byte)(1 << k);
                        }
                    }
                }

                // Written for unwalkable cells as well, which clears links left from an earlier
                // pass.
                links[i] = l;
            }
        });
    }

    /// <summary>
    /// Tells whether the neighbour in direction k exists, is walkable and lies within step in
    /// height. The starting cell's own flag is left to the caller.
    /// </summary>
    private static bool Joined(int ix, int iz, int k, int nx, int nz, float step, float[] height, byte[] flags)
    {
        var jx = ix + NavMeshData.Dx[k];
        var jz = iz + NavMeshData.Dz[k];
        // Needed before the flat index is formed, or a column past the edge would land on the
        // first cell of the next row.
        if (jx < 0 || jz < 0 || jx >= nx || jz >= nz)
        {
            return false;
        }

        var i = (iz * nx) + ix;
        var j = (jz * nx) + jx;
        return (flags[j] & NavMeshData.Walkable) != 0 && MathF.Abs(height[i] - height[j]) <= step;
    }

    /// <summary>Numbers the regions of cells joined by level steps; -1 for unwalkable cells.</summary>
    internal static int Label(int nx, int nz, byte[] flags, byte[] links, int[] region, out List<int> sizes, int[]? queue = null)
    {
        Array.Fill(region, -1);
        sizes = [];
        // A cell is marked when queued and so enters only once; nx * nz slots are enough, and a
        // queue passed in needs room for the largest region.
        queue ??= new int[nx * nz];
        var count = 0;
        for (var start = 0; start < region.Length; start++)
        {
            if (region[start] >= 0 || (flags[start] & NavMeshData.Walkable) == 0)
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            queue[tail++] = start;
            region[start] = count;
            while (head < tail)
            {
                var c = queue[head++];
                var l = links[c];
                // Straight links suffice: a diagonal link exists only where two straight steps
                // reach the same cell, so following it would join nothing new.
                for (var k = 0; k < 4; k++)
                {
                    if ((l & (1 << k)) == 0)
                    {
                        continue;
                    }

                    // No bounds check is needed, as Link sets a bit only for a neighbour inside
                    // the grid.
                    var next = c + NavMeshData.Dx[k] + (NavMeshData.Dz[k] * nx);
                    if (region[next] < 0)
                    {
                        region[next] = count;
                        queue[tail++] = next;
                    }
                }
            }

            // The queue restarts at 0 for each region and is never compacted, so tail is the
            // region's cell count, stored at the index of its number.
            sizes.Add(tail);
            count++;
        }

        return count;
    }
}
