/*
 * Finds a route between two grid cells and returns it as a short list of corner points. Find runs
 * Search, which spreads from the start in order of cost so far plus Estimate, while Push and Pop
 * keep the waiting cells in a binary heap. Find then follows the parent links back from the goal,
 * and Straighten drops the points a walker can pass in a line. Searches share the per-cell arrays,
 * so one instance can run only one at a time.
 */
using System.Numerics;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// A* over the walkable grid's links, then the cell chain pulled straight wherever the grid lets
/// a walker go in a line. Its buffers are made once per grid and reused by every search.
/// </summary>
internal sealed class GridSearch
{
    // A touch over one on the estimate: far fewer cells looked at in open forest, paths a hair longer
    // at most, and the straightening afterwards takes the kinks out.
    private const float DefaultGreed = 1.08f;
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly NavMeshData m_Data;
    private readonly float[] m_G;
    private readonly int[] m_Parent;
    /// <summary>
    /// Stamp of the search that last touched each cell: search 1 writes 2 for open and 3 for
    /// closed, search 2 writes 4 and 5. Any older stamp means unvisited, so nothing is cleared
    /// between searches, and m_G and m_Parent hold good only under a current stamp.
    /// </summary>
    private readonly int[] m_State;
    private readonly int[] m_Offset = new int[8];
    private readonly float[] m_Cost = new float[8];
    private readonly List<int> m_Cells = [];
    private readonly List<Vector3> m_Points = [];
    private (float F, int Cell)[] m_Heap = new (float, int)[1024];
    private int m_HeapCount;
    private int m_Search;

    public GridSearch(NavMeshData data)
    {
        m_Data = data;
        var n = data.CellCount;
        m_G = new float[n];
        m_Parent = new int[n];
        m_State = new int[n];
        for (var k = 0; k < 8; k++)
        {
            // Index step to neighbour k, matching bit k of a cell's links. The first four
            // directions cost 1 and the last four the diagonal, so the order of Dx and Dz matters.
            m_Offset[k] = NavMeshData.Dx[k] + (NavMeshData.Dz[k] * data.NX);
            m_Cost[k] = k < 4 ? 1f : Diagonal;
        }
    }

    /// <summary>Cells looked at by the last search (for the benchmarks).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Weight of the distance estimate; 0 searches outward evenly (the benchmarks' yardstick).</summary>
    public float Greed { get; set; } = DefaultGreed;

    /// <summary>
    /// On false, corners is left empty, whatever it held before.
    /// </summary>
    public bool Find(int start, int goal, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (start == goal)
        {
            corners.Add(from);
            corners.Add(to);
            return true;
        }

        if (!Search(start, goal))
        {
            return false;
        }

        // The chain of cells, start first.
        m_Cells.Clear();
        // Stops at start without reading its parent, which this search never sets.
        for (var c = goal; c != start; c = m_Parent[c])
        {
            m_Cells.Add(c);
        }

        m_Cells.Add(start);
        m_Cells.Reverse();

        m_Points.Clear();
        m_Points.Add(from);
        // The end cells are left out because from and to stand in for their centres.
        for (var i = 1; i < m_Cells.Count - 1; i++)
        {
            m_Points.Add(m_Data.CellCenter(m_Cells[i]));
        }

        m_Points.Add(to);
        Straighten(corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        m_Search++;
        // Starts the stamps over before doubling m_Search could overflow an int.
        if (m_Search >= int.MaxValue / 2 - 1)
        {
            Array.Clear(m_State);
            m_Search = 1;
        }

        var open = m_Search * 2;
        var closed = open + 1;
        var nx = m_Data.NX;
        var gx = goal % nx;
        var gz = goal / nx;
        var links = m_Data.Links;
        m_HeapCount = 0;
        m_G[start] = 0f;
        m_State[start] = open;
        Push(Estimate(start % nx, start / nx, gx, gz), start);
        var expanded = 0;
        while (m_HeapCount > 0)
        {
            var (_, cell) = Pop();
            // A cell is pushed again when a cheaper way to it turns up; the dearer entry stays in
            // the heap and is dropped here.
            if (m_State[cell] == closed)
            {
                continue;
            }

            m_State[cell] = closed;
            expanded++;
            if (cell == goal)
            {
                LastExpanded = expanded;
                return true;
            }

            var l = links[cell];
            var g = m_G[cell];
            for (var k = 0; k < 8; k++)
            {
                if ((l & (1 << k)) == 0)
                {
                    continue;
                }

                var next = cell + m_Offset[k];
                var state = m_State[next];
                if (state == closed)
                {
                    continue;
                }

                var ng = g + m_Cost[k];
                // The old cost counts only if the cell is open in this search; otherwise it is
                // left over from an earlier one.
                if (state == open && ng >= m_G[next])
                {
                    continue;
                }

                m_G[next] = ng;
                m_Parent[next] = cell;
                m_State[next] = open;
                Push(ng + Estimate(next % nx, next / nx, gx, gz), next);
            }
        }

        LastExpanded = expanded;
        return false;
    }

    /// <summary>
    /// Cost on an empty grid: diagonal steps for the shorter axis, straight ones for the rest.
    /// Offsets of 3 and 5 give 5 + 0.414 * 3 = 6.24, or about 6.74 at a Greed of 1.08.
    /// </summary>
    private float Estimate(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return (hi + ((Diagonal - 1f) * lo)) * Greed;
    }

    /// <summary>Keeps only the corners a walker must turn at: from each corner, the farthest point it can see.</summary>
    private void Straighten(List<Vector3> corners)
    {
        var pts = m_Points;
        var last = pts.Count - 1;
        var anchor = 0;
        corners.Add(pts[0]);
        while (anchor < last)
        {
            // Probe ahead in growing strides, then narrow down between the last clear and the first blocked.
            var good = anchor + 1;
            // The next point is accepted untested, so each round advances by at least one. From
            // anchor 0 the probes are 2, 4, 8, 16; if 16 is blocked, halving between 8 and 16
            // tries 12 first. Points past a blocked probe are not tried from this anchor.
            var stride = 2;
            var bad = -1;
            while (true)
            {
                var probe = Math.Min(anchor + stride, last);
                if (m_Data.Clear(pts[anchor], pts[probe]))
                {
                    good = probe;
                    if (probe == last)
                    {
                        break;
                    }

                    stride *= 2;
                }
                else
                {
                    bad = probe;
                    break;
                }
            }

            if (bad > 0)
            {
                while (bad - good > 1)
                {
                    var mid = (good + bad) / 2;
                    if (m_Data.Clear(pts[anchor], pts[mid]))
                    {
                        good = mid;
                    }
                    else
                    {
                        bad = mid;
                    }
                }
            }

            corners.Add(pts[good]);
            anchor = good;
        }
    }

    private void Push(float f, int cell)
    {
        if (m_HeapCount == m_Heap.Length)
        {
            Array.Resize(ref m_Heap, m_Heap.Length * 2);
        }

        // Moves dearer parents down into the gap until the new entry fits, keeping the lowest F at
        // index 0.
        var i = m_HeapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (m_Heap[parent].F <= f)
            {
                break;
            }

            m_Heap[i] = m_Heap[parent];
            i = parent;
        }

        m_Heap[i] = (f, cell);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the gap at the top, and the cheaper child moves
    /// up until that entry fits.
    /// </summary>
    private (float F, int Cell) Pop()
    {
        var top = m_Heap[0];
        var item = m_Heap[--m_HeapCount];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= m_HeapCount)
            {
                break;
            }

            if (child + 1 < m_HeapCount && m_Heap[child + 1].F < m_Heap[child].F)
            {
                child++;
            }

            if (m_Heap[child].F >= item.F)
            {
                break;
            }

            m_Heap[i] = m_Heap[child];
            i = child;
        }

        if (m_HeapCount > 0)
        {
            m_Heap[i] = item;
        }

        return top;
    }
}
