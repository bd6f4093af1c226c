using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// Static meshes sorted into square world chunks on the ground plane. A camera's query rejects
/// whole chunks beyond the fog or outside the view, then the objects in the rest one by one, and
/// picks the far mesh beyond each object's LOD distance. What the GPU pays for is the triangles
/// in view, so this is where the forest gets cheap.
/// </summary>
public sealed class StaticGrid
{
    public const float DefaultCellSize = 32f;
    private const int MaxCellsPerSide = 256;

    private readonly StaticItem[] m_Items;
    private readonly int[] m_CellStart;
    private readonly int[] m_CellCount;
    private readonly Vector3[] m_CellMin;
    private readonly Vector3[] m_CellMax;
    private readonly List<(Mesh Mesh, Material Material)> m_BatchKeys = [];
    private readonly float m_OriginX;
    private readonly float m_OriginZ;
    private readonly int m_Width;
    private readonly int m_Depth;

    public static StaticGrid Empty { get; } = new([]);

    public StaticGrid(IReadOnlyList<MeshDraw> draws, float cellSize = DefaultCellSize)
    {
        var batchIndex = new Dictionary<(Mesh, Material), int>();
        int BatchOf(Mesh mesh, Material material)
        {
            if (!batchIndex.TryGetValue((mesh, material), out var i))
            {
                i = m_BatchKeys.Count;
                m_BatchKeys.Add((mesh, material));
                batchIndex[(mesh, material)] = i;
            }

            return i;
        }

        if (draws.Count == 0)
        {
            m_Items = [];
            m_CellStart = m_CellCount = [0];
            m_CellMin = m_CellMax = [Vector3.Zero];
            m_Width = m_Depth = 1;
            CellSize = cellSize;
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var d in draws)
        {
            minX = MathF.Min(minX, d.Center.X);
            minZ = MathF.Min(minZ, d.Center.Z);
            maxX = MathF.Max(maxX, d.Center.X);
            maxZ = MathF.Max(maxZ, d.Center.Z);
        }

        // Keep the table small even if something stands far away from the rest.
        var span = MathF.Max(maxX - minX, maxZ - minZ);
        CellSize = MathF.Max(cellSize, span / MaxCellsPerSide);
        m_OriginX = minX;
        m_OriginZ = minZ;
        m_Width = Math.Max(1, (int)((maxX - minX) / CellSize) + 1);
        m_Depth = Math.Max(1, (int)((maxZ - minZ) / CellSize) + 1);
        var cells = m_Width * m_Depth;
        m_CellStart = new int[cells];
        m_CellCount = new int[cells];
        m_CellMin = new Vector3[cells];
        m_CellMax = new Vector3[cells];
        Array.Fill(m_CellMin, new Vector3(float.MaxValue));
        Array.Fill(m_CellMax, new Vector3(float.MinValue));

        var cellOf = new int[draws.Count];
        for (var i = 0; i < draws.Count; i++)
        {
            var c = CellIndex(draws[i].Center);
            cellOf[i] = c;
            m_CellCount[c]++;
            var r = new Vector3(draws[i].Radius);
            m_CellMin[c] = Vector3.Min(m_CellMin[c], draws[i].Center - r);
            m_CellMax[c] = Vector3.Max(m_CellMax[c], draws[i].Center + r);
        }

        for (int c = 0, start = 0; c < cells; c++)
        {
            m_CellStart[c] = start;
            start += m_CellCount[c];
        }

        m_Items = new StaticItem[draws.Count];
        var fill = new int[cells];
        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            var near = BatchOf(d.Mesh, d.Material);
            var far = d.Lod is null ? near : BatchOf(d.Lod, d.Material);
            var c = cellOf[i];
            m_Items[m_CellStart[c] + fill[c]++] = new StaticItem(d.World, d.Center, d.Radius, d.Layer, near, far, d.Lod is null ? float.PositiveInfinity : d.LodDistance);
        }
    }

    public float CellSize { get; }

    public int Count => m_Items.Length;

    public IReadOnlyList<StaticItem> Items => m_Items;

    /// <summary>Mesh and material of each batch index the items refer to.</summary>
    public IReadOnlyList<(Mesh Mesh, Material Material)> BatchKeys => m_BatchKeys;

    private int CellIndex(Vector3 p)
    {
        var x = Math.Clamp((int)((p.X - m_OriginX) / CellSize), 0, m_Width - 1);
        var z = Math.Clamp((int)((p.Z - m_OriginZ) / CellSize), 0, m_Depth - 1);
        return (z * m_Width) + x;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with what a camera at <paramref name="eye"/> sees within
    /// <paramref name="maxDistance"/> inside <paramref name="frustum"/>, on the layers of <paramref name="layerMask"/>.
    /// </summary>
    public void Cull(in Frustum frustum, Vector3 eye, float maxDistance, int layerMask, VisibleSet into)
    {
        into.Begin(this);
        if (m_Items.Length == 0)
        {
            return;
        }

        var reach = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        var x0 = Math.Clamp((int)MathF.Floor((eye.X - reach - m_OriginX) / CellSize) - 1, 0, m_Width - 1);
        var x1 = Math.Clamp((int)MathF.Floor((eye.X + reach - m_OriginX) / CellSize) + 1, 0, m_Width - 1);
        var z0 = Math.Clamp((int)MathF.Floor((eye.Z - reach - m_OriginZ) / CellSize) - 1, 0, m_Depth - 1);
        var z1 = Math.Clamp((int)MathF.Floor((eye.Z + reach - m_OriginZ) / CellSize) + 1, 0, m_Depth - 1);
        var reach2 = reach * reach;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = (z * m_Width) + x;
                var count = m_CellCount[c];
                if (count == 0)
                {
                    continue;
                }

                var min = m_CellMin[c];
                var max = m_CellMax[c];
                var nearest = Vector3.Clamp(eye, min, max);
                if (Vector3.DistanceSquared(nearest, eye) > reach2 || !frustum.IntersectsBox(min, max))
                {
                    continue;
                }

                var end = m_CellStart[c] + count;
                for (var i = m_CellStart[c]; i < end; i++)
                {
                    ref readonly var item = ref m_Items[i];
                    if ((layerMask & (1 << item.Layer)) == 0)
                    {
                        continue;
                    }

                    var dist = Vector3.Distance(item.Center, eye);
                    if (dist - item.Radius > reach || !frustum.IntersectsSphere(item.Center, item.Radius))
                    {
                        continue;
                    }

                    into.Add(dist > item.LodDistance ? item.FarBatch : item.NearBatch, item);
                }
            }
        }
    }

    /// <summary>Where the renderer stood in the world: the centre of the mesh's bounds and the sphere around it.</summary>
    internal static (Vector3 Center, float Radius) WorldSphere(Mesh mesh, Matrix4x4 world)
    {
        var b = mesh.Bounds.Transformed(world);
        return (b.Center, b.Extents.Length());
    }
}
