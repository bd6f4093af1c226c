/*
 * Gathers instances in two steps: Begin empties the set for a grid, then each Add files one item
 * under its index in that grid's BatchKeys. Batches are rebuilt only when a different grid
 * instance arrives, and otherwise reused.
 */
namespace Mawpole.Engine.Rendering;

/// <summary>The static meshes one camera sees this frame, grouped by mesh and material.</summary>
public sealed class VisibleSet
{
    private InstanceBatch[] m_Batches = [];
    private readonly List<InstanceBatch> m_Used = [];
    private StaticGrid? m_Grid;

    /// <summary>Batches with at least one copy, in first-seen order.</summary>
    public IReadOnlyList<InstanceBatch> Batches => m_Used;

    public int Objects { get; private set; }

    public int Triangles { get; private set; }

    internal void Begin(StaticGrid grid)
    {
        if (!ReferenceEquals(grid, m_Grid))
        {
            m_Grid = grid;
            m_Batches = new InstanceBatch[grid.BatchKeys.Count];
            for (var i = 0; i < m_Batches.Length; i++)
            {
                var (mesh, material) = grid.BatchKeys[i];
                m_Batches[i] = new InstanceBatch(mesh, material);
            }
        }

        // Only batches in m_Used can hold copies, so the others need no clearing.
        foreach (var b in m_Used)
        {
            b.Clear();
        }

        m_Used.Clear();
        Objects = 0;
        Triangles = 0;
    }

    internal void Add(int batch, in StaticItem item)
    {
        var b = m_Batches[batch];
        // Tested before the copy goes in, so a batch joins m_Used once.
        if (b.Count == 0)
        {
            m_Used.Add(b);
        }

        b.Add(item.World);
        Objects++;
        Triangles += b.Mesh.TriangleCount;
    }
}
