using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>Copies of one mesh with one material seen this frame: one instanced draw on the GPU.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] m_Matrices = new Matrix4x4[16];

    public InstanceBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>World matrices in the engine's frame; the first <see cref="Count"/> are valid.</summary>
    public Matrix4x4[] Matrices => m_Matrices;

    public int Count { get; private set; }

    internal void Clear() => Count = 0;

    internal void Add(in Matrix4x4 world)
    {
        if (Count == m_Matrices.Length)
        {
            Array.Resize(ref m_Matrices, m_Matrices.Length * 2);
        }

        m_Matrices[Count++] = world;
    }
}
