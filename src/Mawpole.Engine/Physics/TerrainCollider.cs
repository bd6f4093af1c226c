/*
 * Answers height, ray, capsule and box queries against a TerrainData grid by moving them into the
 * grid's space, which is a plain subtraction of the cached origin. UpdateWorldShape sets that
 * origin and the bounds. The height, normal and containment lookups call Refresh first, while
 * RaycastShape, CapsuleContact and OverlapsBox read the origin as it stands and so need it brought
 * up to date beforehand. Rays walk coarse blocks and then, through WalkCells, single cells;
 * capsules and boxes loop over the cells under their footprint. With no data set, the queries
 * report no hit.
 */
using System.Numerics;

namespace Mawpole.Engine.Physics;

/// <summary>
/// The ground as a height field (<see cref="terrainData"/>) placed at its object's position; the
/// object's rotation and scale are not applied. The surface is solid from below: a point under it
/// is pushed back up, and rays only meet it from above. The game's terrain object is named
/// "MyTerrain", which is what the authoring tools look for.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? m_Data;
    private Vector3 m_Origin;

    public TerrainData? terrainData
    {
        get => m_Data;
        set
        {
            // TerrainData keeps its own copy of the heights and does not change after
            // construction, so assigning another instance is how the ground's shape changes. Null
            // is accepted and leaves a collider that nothing hits.
            m_Data = value;
            ShapeChanged();
        }
    }

    internal override ColliderShape Shape => ColliderShape.Terrain;

    internal Vector3 Origin
    {
        get
        {
            Refresh();
            return m_Origin;
        }
    }

    /// <summary>World height of the ground under world (x, z); beyond the edges the edge height continues.</summary>
    public float SampleHeight(float x, float z)
    {
        Refresh();
        // The lookup is made relative to the origin and the origin's height is added back; without
        // data the ground counts as level at the object's own height.
        return m_Data is null ? m_Origin.Y : m_Origin.Y + m_Data.SampleHeight(x - m_Origin.X, z - m_Origin.Z);
    }

    public float SampleHeight(Vector3 worldPosition) => SampleHeight(worldPosition.X, worldPosition.Z);

    /// <summary>Upward surface normal under world (x, z).</summary>
    public Vector3 GetNormal(float x, float z)
    {
        Refresh();
        return m_Data?.GetNormal(x - m_Origin.X, z - m_Origin.Z) ?? Vector3.UnitY;
    }

    /// <summary>Whether world (x, z) lies over the height field.</summary>
    public bool Contains(float x, float z)
    {
        Refresh();
        if (m_Data is null)
        {
            return false;
        }

        var lx = x - m_Origin.X;
        var lz = z - m_Origin.Z;
        // Both edges count as inside, so a point exactly at the full width is still over the
        // field.
        return lx >= 0f && lz >= 0f && lx <= m_Data.width && lz <= m_Data.length;
    }

    protected override void UpdateWorldShape()
    {
        m_Origin = Transform.Position;
        if (m_Data is null)
        {
            // Without data the bounds shrink to a single point at the object's position.
            m_Min = m_Max = m_Origin;
            return;
        }

        // The object's position is the low-x, low-z corner of the field, not its middle, so the
        // bounds extend from it toward positive x and z only.
        m_Min = m_Origin + new Vector3(0f, m_Data.minHeight, 0f);
        m_Max = m_Origin + new Vector3(m_Data.width, m_Data.maxHeight, m_Data.length);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var data = m_Data;
        if (data is null)
        {
            return false;
        }

        var o = origin - m_Origin;
        var d = direction;
        var inv = Geometry.SafeReciprocal(d);
        // The small padding gives a perfectly level field, where the lowest and highest heights
        // are equal, a box with some thickness for the ray to enter.
        var lo = new Vector3(0f, data.minHeight - 1e-3f, 0f);
        var hi = new Vector3(data.width, data.maxHeight + 1e-3f, data.length);
        if (!Geometry.RayAabb(o, inv, lo, hi, out var t0, out var t1))
        {
            return false;
        }

        // A ray that starts inside the box has its entry behind it, so the walk begins at the
        // origin instead; the far end is cut to the distance asked for.
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1)
        {
            return false;
        }

        // Walk the coarse blocks; only where the ray comes down to a block's highest point walk its cells.
        var bsx = data.cellSizeX * TerrainData.BlockCells;
        var bsz = data.cellSizeZ * TerrainData.BlockCells;
        var start = o + (d * t0);
        // A start on the far edge would index one block too many: with 2 blocks of size 8, x = 16
        // gives 2, which the clamp brings back to 1.
        var bx = Math.Clamp((int)MathF.Floor(start.X / bsx), 0, data.BlocksX - 1);
        var bz = Math.Clamp((int)MathF.Floor(start.Z / bsz), 0, data.BlocksZ - 1);
        var stepX = d.X > 0f ? 1 : -1;
        var stepZ = d.Z > 0f ? 1 : -1;
        // How far t advances from one block border to the next. An axis the ray hardly moves along
        // gets infinity, so its border is never the nearer one.
        var bDeltaX = MathF.Abs(d.X) > 1e-12f ? bsx / MathF.Abs(d.X) : float.PositiveInfinity;
        var bDeltaZ = MathF.Abs(d.Z) > 1e-12f ? bsz / MathF.Abs(d.Z) : float.PositiveInfinity;
        // The t of the first border ahead, measured from the ray's origin rather than from t0.
        // With blocks of size 8, o.X = 3 and d.X = 0.5, the border at 8 comes at t = 10 and later
        // ones follow every 16. A ray going toward lower x aims for the block's low border
        // instead.
        var bMaxX = MathF.Abs(d.X) > 1e-12f ? (((bx + (stepX > 0 ? 1 : 0)) * bsx) - o.X) / d.X : float.PositiveInfinity;
        var bMaxZ = MathF.Abs(d.Z) > 1e-12f ? (((bz + (stepZ > 0 ? 1 : 0)) * bsz) - o.Z) / d.Z : float.PositiveInfinity;
        var bEnter = t0;
        while (true)
        {
            var bExit = MathF.Min(MathF.Min(bMaxX, bMaxZ), t1);
            var yIn = o.Y + (d.Y * bEnter);
            var yOut = o.Y + (d.Y * bExit);
            // Height changes linearly along the ray, so its lowest point within the block is at
            // one of the two ends. If even that clears the block's highest corner, the cells need
            // no walk; the slack absorbs rounding.
            if (MathF.Min(yIn, yOut) <= data.BlockMax(bx, bz) + 1e-4f
                && WalkCells(data, o, d, bEnter, bExit, bx, bz, out distance, out normal))
            {
                return true;
            }

            if (bExit >= t1)
            {
                return false;
            }

            // Step over whichever border comes first. On a tie z goes first, and the block entered
            // is left again at the same t by the x step.
            if (bMaxX < bMaxZ)
            {
                bx += stepX;
                bEnter = bMaxX;
                bMaxX += bDeltaX;
                if (bx < 0 || bx >= data.BlocksX)
                {
                    return false;
                }
            }
            else
            {
                if (float.IsPositiveInfinity(bMaxZ))
                {
                    return false;
                }

                bz += stepZ;
                bEnter = bMaxZ;
                bMaxZ += bDeltaZ;
                if (bz < 0 || bz >= data.BlocksZ)
                {
                    return false;
                }
            }
        }
    }

    /// <summary>The cells of one block that the ray crosses between t0 and t1, nearest first.</summary>
    private static bool WalkCells(TerrainData data, Vector3 o, Vector3 d, float t0, float t1, int bx, int bz, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var cx = data.cellSizeX;
        var cz = data.cellSizeZ;
        var x0 = bx * TerrainData.BlockCells;
        var z0 = bz * TerrainData.BlockCells;
        // The last block may be only partly filled: with 20 cells, block 2 starts at 16 and ends
        // at 19, not 23.
        var x1 = Math.Min(x0 + TerrainData.BlockCells, data.cellsX) - 1;
        var z1 = Math.Min(z0 + TerrainData.BlockCells, data.cellsZ) - 1;
        var p = o + (d * t0);
        // Clamping to the block's own cells keeps rounding at a block border from starting the
        // walk in a neighbouring block.
        var ix = Math.Clamp((int)MathF.Floor(p.X / cx), x0, x1);
        var iz = Math.Clamp((int)MathF.Floor(p.Z / cz), z0, z1);
        var stepX = d.X > 0f ? 1 : -1;
        var stepZ = d.Z > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(d.X) > 1e-12f ? cx / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? cz / MathF.Abs(d.Z) : float.PositiveInfinity;
        // The same border stepping as in RaycastShape, with cells in place of blocks; t still
        // counts from the ray's origin, so it compares directly with t0 and t1.
        var tMaxX = MathF.Abs(d.X) > 1e-12f ? (((ix + (stepX > 0 ? 1 : 0)) * cx) - o.X) / d.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(d.Z) > 1e-12f ? (((iz + (stepZ > 0 ? 1 : 0)) * cz) - o.Z) / d.Z : float.PositiveInfinity;
        var tEnter = t0;
        while (true)
        {
            var tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);

            // Skip the cell when the ray passes above all its corners.
            var yIn = o.Y + (d.Y * tEnter);
            var yOut = o.Y + (d.Y * tExit);
            if (MathF.Min(yIn, yOut) <= data.CellMax(ix, iz) + 1e-4f)
            {
                var best = float.MaxValue;
                for (var k = 0; k < 2; k++)
                {
                    data.GetTriangle(ix, iz, k, out var a, out var b, out var c);
                    // Hits are limited by the block's exit t1 rather than the cell's tExit, so one
                    // that rounding puts just past the cell border is not lost. Requiring a
                    // positive det lets rays from below pass through.
                    if (Geometry.RayTriangle(o, d, a, b, c, t1, out var t, out var det) && det > 0f && t < best)
                    {
                        best = t;
                        normal = Geometry.TriangleNormal(a, b, c);
                    }
                }

                // If neither triangle was hit, best is still float.MaxValue and the walk goes on.
                // Cells come in ray order, so the first cell with a hit ends the search.
                if (best <= t1)
                {
                    distance = best;
                    return true;
                }
            }

            if (tExit >= t1)
            {
                return false;
            }

            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tEnter = tMaxX;
                tMaxX += tDeltaX;
                // Leaving the block's range is only a miss for this block; RaycastShape carries on
                // with the next one.
                if (ix < x0 || ix > x1)
                {
                    return false;
                }
            }
            else
            {
                if (float.IsPositiveInfinity(tMaxZ))
                {
                    return false;
                }

                iz += stepZ;
                tEnter = tMaxZ;
                tMaxZ += tDeltaZ;
                if (iz < z0 || iz > z1)
                {
                    return false;
                }
            }
        }
    }

    internal override bool CapsuleContact(Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact)
    {
        contact = default;
        // Stands for "nothing found yet", so the first triangle within the margin replaces it.
        contact.Separation = float.MaxValue;
        var data = m_Data;
        if (data is null)
        {
            return false;
        }

        var la = a - m_Origin;
        var lb = b - m_Origin;
        var low = la.Y < lb.Y ? la : lb;
        // A negative margin does not shrink the search below the radius; it only tightens the test
        // on the separation later.
        var reach = radius + MathF.Max(margin, 0f);
        if (!float.IsFinite(reach))
        {
            // Asked for the nearest point however far: the ground straight below bounds the search.
            var cx = Math.Clamp(low.X, 0f, data.width);
            var cz = Math.Clamp(low.Z, 0f, data.length);
            var below = new Vector3(cx, data.SampleHeight(cx, cz), cz);
            // The cell range below needs a finite reach. For a low end 10 above the ground, radius
            // 0.5 and cells of 1 by 1, this gives 0.5 + 10 + 1 + 1 = 12.5.
            reach = radius + Vector3.Distance(low, below) + data.cellSizeX + data.cellSizeZ;
        }

        // Must use the same comparison as the choice of low above, so that the reported position
        // names the end that was tested; at equal heights both choose b.
        var lowT = la.Y < lb.Y ? 0f : 1f;

        // Below the surface: straight back up, however deep.
        if (low.X >= 0f && low.Z >= 0f && low.X <= data.width && low.Z <= data.length)
        {
            var h = data.SampleHeight(low.X, low.Z);
            if (low.Y < h)
            {
                var n = data.GetNormal(low.X, low.Z);
                contact.Normal = n;
                // The vertical depth times the normal's Y is the depth measured square to the
                // slope. A low end 2 under a slope with n.Y = 0.8 and radius 0.5 gives -1.6 - 0.5
                // = -2.1.
                contact.Separation = ((low.Y - h) * n.Y) - radius;
                contact.Point = m_Origin + new Vector3(low.X, h, low.Z);
                contact.SegmentT = lowT;
                contact.SurfaceNormal = n;
                return contact.Separation < margin;
            }
        }

        // Cells under the capsule's footprint, widened by the reach. Floor matters for negative
        // positions: -0.5 over a cell of 1 becomes -1, where a bare cast would give 0 and make a
        // capsule off the field seem to be in its first cell.
        var minX = (int)MathF.Floor((MathF.Min(la.X, lb.X) - reach) / data.cellSizeX);
        var maxX = (int)MathF.Floor((MathF.Max(la.X, lb.X) + reach) / data.cellSizeX);
        var minZ = (int)MathF.Floor((MathF.Min(la.Z, lb.Z) - reach) / data.cellSizeZ);
        var maxZ = (int)MathF.Floor((MathF.Max(la.Z, lb.Z) + reach) / data.cellSizeZ);
        if (maxX < 0 || maxZ < 0 || minX >= data.cellsX || minZ >= data.cellsZ)
        {
            return false;
        }

        minX = Math.Max(minX, 0);
        minZ = Math.Max(minZ, 0);
        maxX = Math.Min(maxX, data.cellsX - 1);
        maxZ = Math.Min(maxZ, data.cellsZ - 1);
        // The lowest height the reach extends to; a cell whose highest corner is below it cannot
        // hold a contact and is skipped.
        var bottom = MathF.Min(la.Y, lb.Y) - reach;
        var found = false;
        for (var iz = minZ; iz <= maxZ; iz++)
        {
            for (var ix = minX; ix <= maxX; ix++)
            {
                if (bottom > data.CellMax(ix, iz))
                {
                    continue;
                }

                for (var k = 0; k < 2; k++)
                {
                    data.GetTriangle(ix, iz, k, out var v0, out var v1, out var v2);
                    var d2 = Geometry.SegmentTriangle(la, lb, v0, v1, v2, out var onSeg, out var onTri, out var st);
                    var dist = MathF.Sqrt(d2);
                    var sep = dist - radius;
                    // Keeps only the closest triangle so far, and of equals the one met first, so
                    // the contact fields always describe a single triangle.
                    if (sep >= contact.Separation || sep >= margin)
                    {
                        continue;
                    }

                    // A segment crossing the surface has no direction of its own: out is up the slope's normal.
                    var face = Geometry.TriangleNormal(v0, v1, v2);
                    var n = dist > 1e-6f ? (onSeg - onTri) / dist : face;

                    contact.Normal = n;
                    contact.SurfaceNormal = face;
                    contact.Separation = sep;
                    contact.Point = m_Origin + onTri;
                    contact.SegmentT = st;
                    found = true;
                }
            }
        }

        return found && contact.Separation < margin;
    }

    /// <summary>Whether an oriented box overlaps the ground (touches it or lies under it).</summary>
    internal bool OverlapsBox(BoxCollider box)
    {
        var data = m_Data;
        if (data is null)
        {
            return false;
        }

        var c = box.m_WorldCenter - m_Origin;
        // A box sunk wholly under the surface crosses no triangle, so its centre being below the
        // ground already counts as overlap.
        if (c.X >= 0f && c.Z >= 0f && c.X <= data.width && c.Z <= data.length && c.Y < data.SampleHeight(c.X, c.Z))
        {
            return true;
        }

        var lo = box.m_Min - m_Origin;
        var hi = box.m_Max - m_Origin;
        // The box's world bounds choose the cells. Off the field the range comes out empty, such
        // as 0 to -1, and the loops do not run.
        var minX = Math.Max((int)MathF.Floor(lo.X / data.cellSizeX), 0);
        var maxX = Math.Min((int)MathF.Floor(hi.X / data.cellSizeX), data.cellsX - 1);
        var minZ = Math.Max((int)MathF.Floor(lo.Z / data.cellSizeZ), 0);
        var maxZ = Math.Min((int)MathF.Floor(hi.Z / data.cellSizeZ), data.cellsZ - 1);
        // The conjugate of a unit quaternion undoes its rotation. Corners taken relative to the
        // centre and turned by it land in the box's own frame, where the box is axis-aligned
        // around zero and m_Half alone describes it.
        var inv = Quaternion.Conjugate(box.m_Rotation);
        for (var iz = minZ; iz <= maxZ; iz++)
        {
            for (var ix = minX; ix <= maxX; ix++)
            {
                for (var k = 0; k < 2; k++)
                {
                    data.GetTriangle(ix, iz, k, out var v0, out var v1, out var v2);
                    var w0 = Vector3.Transform(v0 - c, inv);
                    var w1 = Vector3.Transform(v1 - c, inv);
                    var w2 = Vector3.Transform(v2 - c, inv);
                    if (Geometry.TriangleOverlapsBox(w0, w1, w2, box.m_Half))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }
}
