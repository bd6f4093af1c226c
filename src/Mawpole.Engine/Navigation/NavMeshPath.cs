using System.Numerics;

namespace Mawpole.Engine.Navigation;

/// <summary>A calculated path: its corners from start to end, and how far it gets.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> m_Corners = [];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>The corners, start first (a copy).</summary>
    public Vector3[] corners => [.. m_Corners];

    public int cornerCount => m_Corners.Count;

    /// <summary>Copies as many corners as fit; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(results.Length, m_Corners.Count);
        m_Corners.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        m_Corners.Clear();
        status = NavMeshPathStatus.Invalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        var sum = 0f;
        for (var i = 1; i < m_Corners.Count; i++)
        {
            sum += Vector3.Distance(m_Corners[i - 1], m_Corners[i]);
        }

        return sum;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        m_Corners.Clear();
        m_Corners.AddRange(other.m_Corners);
        status = other.status;
    }
}
