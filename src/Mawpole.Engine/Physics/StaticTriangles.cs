using System.Numerics;

namespace Mawpole.Engine.Physics;

/// <summary>
/// Triangles that never change, for the mesh colliders of many scenes to share (the ground's
/// footstep patches of every night): the corners and indices are copied in once, and the tree
/// that rays and contacts search is built with them. A collider placed at the world's origin,
/// unmoved, unturned and unscaled, uses them as they are; one placed elsewhere builds its own.
/// </summary>
public sealed class StaticTriangles
{
    public StaticTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        Vertices = MeshCollider.CopyVertices(vertices);
        Indices = MeshCollider.CopyIndices(indices, Vertices.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Min = min;
        Max = max;
        Tree = new TriangleTree(Vertices, Indices);
    }

    public int triangleCount => Indices.Length / 3;

    // Never written after the constructor: colliders, their trees and the queries only read them.
    internal Vector3[] Vertices { get; }

    internal int[] Indices { get; }

    internal Vector3 Min { get; }

    internal Vector3 Max { get; }

    internal TriangleTree Tree { get; }
}
