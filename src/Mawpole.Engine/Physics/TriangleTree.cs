/*
 * Answers ray and box queries over a fixed set of triangles without testing each one. The
 * constructor numbers the triangles, computes their centroids and calls Build, which recursively
 * halves ranges of m_Tri and stores a box per node in parallel arrays. Raycast and Query then walk
 * those nodes from node 0 with a small explicit stack, skipping subtrees whose box fails the test.
 * After construction nothing here writes to the tree, so both queries only read shared state.
 */
using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>A bounding-volume tree over a static triangle soup in world space.</summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;

    /// <summary>
    /// The caller's arrays are kept, not copied, while the boxes are computed once; moving a vertex
    /// later would leave the boxes stale.
    /// </summary>
    private readonly Vector3[] m_V;
    private readonly int[] m_Tri; // triangle numbers in leaf order
    private readonly int[] m_Indices;
    private Vector3[] m_NodeMin = [];
    private Vector3[] m_NodeMax = [];
    private int[] m_NodeFirst = []; // leaf: first triangle slot; inner: left child (right = left + 1)
    private int[] m_NodeCount = []; // leaf: triangle count; inner: 0
    private int m_NodeUsed;

    public TriangleTree(Vector3[] vertices, int[] indices)
    {
        m_V = vertices;
        m_Indices = indices;
        // Integer division ignores one or two trailing indices: 8 indices give 2 triangles.
        var n = indices.Length / 3;
        m_Tri = new int[n];
        for (var i = 0; i < n; i++)
        {
            m_Tri[i] = i;
        }

        if (n == 0)
        {
            return;
        }

        // A starting guess that Grow can double: 100 triangles give (50 + 2) * 2 = 104 nodes.
        var capacity = Math.Max(1, (2 * n / LeafSize) + 2) * 2;
        m_NodeMin = new Vector3[capacity];
        m_NodeMax = new Vector3[capacity];
        m_NodeFirst = new int[capacity];
        m_NodeCount = new int[capacity];
        // Indexed by triangle number, not by slot, so the entries stay valid while Build reorders
        // m_Tri.
        var centroids = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            Triangle(i, out var a, out var b, out var c);
            centroids[i] = (a + b + c) / 3f;
        }

        m_NodeUsed = 1;
        Build(0, 0, n, centroids);
    }

    public int TriangleCount => m_Tri.Length;

    public void Triangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = m_V[m_Indices[t * 3]];
        b = m_V[m_Indices[(t * 3) + 1]];
        c = m_V[m_Indices[(t * 3) + 2]];
    }

    private void Grow()
    {
        var cap = m_NodeMin.Length * 2;
        Array.Resize(ref m_NodeMin, cap);
        Array.Resize(ref m_NodeMax, cap);
        Array.Resize(ref m_NodeFirst, cap);
        Array.Resize(ref m_NodeCount, cap);
    }

    /// <summary>
    /// Fills one node from the slots first to first + count - 1, reordering only those, so each
    /// subtree owns one contiguous run of m_Tri.
    /// </summary>
    private void Build(int node, int first, int count, Vector3[] centroids)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            Triangle(m_Tri[i], out var a, out var b, out var c);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            cmin = Vector3.Min(cmin, centroids[m_Tri[i]]);
            cmax = Vector3.Max(cmax, centroids[m_Tri[i]]);
        }

        m_NodeMin[node] = min;
        m_NodeMax[node] = max;
        if (count <= LeafSize)
        {
            m_NodeFirst[node] = first;
            m_NodeCount[node] = count;
            return;
        }

        var ext = cmax - cmin;
        var axis = ext.X > ext.Y ? (ext.X > ext.Z ? 0 : 2) : (ext.Y > ext.Z ? 1 : 2);
        // The midpoint of the centroids' spread on its longest axis: centroids from 2 to 10 split
        // at 6.
        var split = (MathX.Component(cmin, axis) + MathX.Component(cmax, axis)) * 0.5f;
        var i0 = first;
        var i1 = first + count - 1;
        while (i0 <= i1)
        {
            // After a swap i0 stays put, because the triangle just brought in has not been tested
            // yet.
            if (MathX.Component(centroids[m_Tri[i0]], axis) < split)
            {
                i0++;
            }
            else
            {
                (m_Tri[i0], m_Tri[i1]) = (m_Tri[i1], m_Tri[i0]);
                i1--;
            }
        }

        var leftCount = i0 - first;
        // An empty side would hand a child the same range again and recursion would not end; 5
        // triangles are cut into 2 and 3 instead.
        if (leftCount == 0 || leftCount == count)
        {
            leftCount = count / 2; // all centroids alike: split by order
        }

        while (m_NodeUsed + 2 > m_NodeMin.Length)
        {
            Grow();
        }

        // Both children are reserved together before recursing, which keeps the right one at left
        // + 1.
        var left = m_NodeUsed;
        m_NodeUsed += 2;
        m_NodeFirst[node] = left;
        m_NodeCount[node] = 0;
        Build(left, first, leftCount, centroids);
        Build(left + 1, first + leftCount, count - leftCount, centroids);
    }

    /// <summary>Nearest triangle along the ray; <paramref name="twoSided"/> also takes back faces.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, bool twoSided, out float t, out Vector3 normal)
    {
        // These values stand on a miss; on a hit t only shrinks.
        t = maxT;
        normal = Vector3.UnitY;
        if (m_NodeUsed == 0)
        {
            return false;
        }

        var inv = Geometry.SafeReciprocal(d);
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        var found = false;
        while (sp > 0)
        {
            var node = stack[--sp];
            // A box entered beyond the best hit so far cannot hold a nearer one.
            if (!Geometry.RayAabb(o, inv, m_NodeMin[node], m_NodeMax[node], out var n0, out _) || n0 > t)
            {
                continue;
            }

            if (m_NodeCount[node] > 0)
            {
                var end = m_NodeFirst[node] + m_NodeCount[node];
                for (var i = m_NodeFirst[node]; i < end; i++)
                {
                    Triangle(m_Tri[i], out var a, out var b, out var c);
                    if (Geometry.RayTriangle(o, d, a, b, c, t, out var ti, out var det) && (twoSided || det > 0f) && ti <= t)
                    {
                        t = ti;
                        var n = Geometry.TriangleNormal(a, b, c);
                        // A back face has its normal flipped; one-sided casts reach here only with
                        // a positive det.
                        normal = det > 0f ? n : -n;
                        found = true;
                    }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                // The right child is pushed first, so the left is visited first.
                stack[sp++] = m_NodeFirst[node] + 1;
                stack[sp++] = m_NodeFirst[node];
            }
        }

        return found;
    }

    /// <summary>Triangles whose boxes touch the given box, appended to <paramref name="result"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> result)
    {
        if (m_NodeUsed == 0)
        {
            return;
        }

        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var node = stack[--sp];
            var nmin = m_NodeMin[node];
            var nmax = m_NodeMax[node];
            // Strict comparisons let boxes that merely share a face count as touching.
            if (nmin.X > max.X || nmax.X < min.X || nmin.Y > max.Y || nmax.Y < min.Y || nmin.Z > max.Z || nmax.Z < min.Z)
            {
                continue;
            }

            if (m_NodeCount[node] > 0)
            {
                var end = m_NodeFirst[node] + m_NodeCount[node];
                for (var i = m_NodeFirst[node]; i < end; i++)
                {
                    // Only the leaf's box was tested, so its triangles, up to four, are all added
                    // as candidates; the list is not cleared first.
                    result.Add(m_Tri[i]);
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = m_NodeFirst[node] + 1;
                stack[sp++] = m_NodeFirst[node];
            }
        }
    }
}
