using System.Numerics;

namespace Mawpole.Engine.Physics;

/// <summary>
/// A height field: heights on a regular grid of samples over a width (X) by length (Z) area,
/// relative to the terrain object's position. Each grid cell is two triangles split along the
/// diagonal from its low-x low-z corner to its high-x high-z corner; <see cref="SampleHeight"/>
/// follows exactly those triangles, so what is drawn, walked on and cast against agree.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Cells a side of the coarse blocks that rays skip over in one go.</summary>
    internal const int BlockCells = 8;

    private readonly float[] m_Heights;
    private readonly float[] m_CellMax;
    private float[] m_BlockMax = [];

    /// <summary>Heights indexed [x sample, z sample], each dimension at least 2 samples.</summary>
    public TerrainData(float[,] heights, float width, float length)
    {
        ArgumentNullException.ThrowIfNull(heights);
        samplesX = heights.GetLength(0);
        samplesZ = heights.GetLength(1);
        Check(samplesX, samplesZ, width, length);
        this.width = width;
        this.length = length;
        m_Heights = new float[samplesX * samplesZ];
        for (var iz = 0; iz < samplesZ; iz++)
        {
            for (var ix = 0; ix < samplesX; ix++)
            {
                m_Heights[(iz * samplesX) + ix] = Finite(heights[ix, iz]);
            }
        }

        cellSizeX = width / (samplesX - 1);
        cellSizeZ = length / (samplesZ - 1);
        m_CellMax = new float[BlocksX * BlocksZ * BlockCells * BlockCells];
        Prepare();
    }

    /// <summary>Samples a height function of local (x, z) on a grid of the given number of samples a side.</summary>
    public TerrainData(int samplesX, int samplesZ, float width, float length, Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        Check(samplesX, samplesZ, width, length);
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.width = width;
        this.length = length;
        cellSizeX = width / (samplesX - 1);
        cellSizeZ = length / (samplesZ - 1);
        m_Heights = new float[samplesX * samplesZ];
        for (var iz = 0; iz < samplesZ; iz++)
        {
            for (var ix = 0; ix < samplesX; ix++)
            {
                m_Heights[(iz * samplesX) + ix] = Finite(height(ix * cellSizeX, iz * cellSizeZ));
            }
        }

        m_CellMax = new float[BlocksX * BlocksZ * BlockCells * BlockCells];
        Prepare();
    }

    public int samplesX { get; }

    /// <summary>Every height, row by row along x.</summary>
    internal ReadOnlySpan<float> Heights => m_Heights;

    public int samplesZ { get; }

    public int cellsX => samplesX - 1;

    public int cellsZ => samplesZ - 1;

    public float width { get; }

    public float length { get; }

    public float cellSizeX { get; }

    public float cellSizeZ { get; }

    public float minHeight { get; private set; }

    public float maxHeight { get; private set; }

    public float GetHeight(int ix, int iz) =>
        m_Heights[(Math.Clamp(iz, 0, samplesZ - 1) * samplesX) + Math.Clamp(ix, 0, samplesX - 1)];

    /// <summary>Height of the surface at local (x, z); outside the area the edge continues flat.</summary>
    public float SampleHeight(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z))
        {
            return 0f;
        }

        Locate(x, z, out var ix, out var iz, out var fx, out var fz);
        var i = (iz * samplesX) + ix;
        var h00 = m_Heights[i];
        var h10 = m_Heights[i + 1];
        var h01 = m_Heights[i + samplesX];
        var h11 = m_Heights[i + samplesX + 1];
        return fx >= fz
            ? h00 + (fx * (h10 - h00)) + (fz * (h11 - h10))
            : h00 + (fz * (h01 - h00)) + (fx * (h11 - h01));
    }

    /// <summary>Upward unit normal of the triangle under local (x, z).</summary>
    public Vector3 GetNormal(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z))
        {
            return Vector3.UnitY;
        }

        Locate(x, z, out var ix, out var iz, out var fx, out var fz);
        GetTriangle(ix, iz, fx >= fz ? 0 : 1, out var a, out var b, out var c);
        return Geometry.TriangleNormal(a, b, c);
    }

    /// <summary>Slope under local (x, z) in degrees from level.</summary>
    public float GetSteepness(float x, float z) => MathF.Acos(Math.Clamp(GetNormal(x, z).Y, -1f, 1f)) * (180f / MathF.PI);

    /// <summary>Highest corner of a cell. Kept block by block, so a ray walking a block reads a few cache lines.</summary>
    internal float CellMax(int ix, int iz) => m_CellMax[CellSlot(ix, iz)];

    private int CellSlot(int ix, int iz) =>
        (((((iz / BlockCells) * BlocksX) + (ix / BlockCells)) * BlockCells) + (iz % BlockCells)) * BlockCells + (ix % BlockCells);

    internal int BlocksX => (cellsX + BlockCells - 1) / BlockCells;

    internal int BlocksZ => (cellsZ + BlockCells - 1) / BlockCells;

    internal float BlockMax(int bx, int bz) => m_BlockMax[(bz * BlocksX) + bx];

    /// <summary>Triangle k (0: the x ≥ z half, 1: the other) of cell (ix, iz) in local space, wound so its normal faces up.</summary>
    internal void GetTriangle(int ix, int iz, int k, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var i = (iz * samplesX) + ix;
        var x0 = ix * cellSizeX;
        var z0 = iz * cellSizeZ;
        var x1 = x0 + cellSizeX;
        var z1 = z0 + cellSizeZ;
        a = new Vector3(x0, m_Heights[i], z0);
        if (k == 0)
        {
            b = new Vector3(x1, m_Heights[i + samplesX + 1], z1);
            c = new Vector3(x1, m_Heights[i + 1], z0);
        }
        else
        {
            b = new Vector3(x0, m_Heights[i + samplesX], z1);
            c = new Vector3(x1, m_Heights[i + samplesX + 1], z1);
        }
    }

    /// <summary>The cell holding local (x, z), clamped to the grid, and the position inside it (0..1).</summary>
    internal void Locate(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        var gx = Math.Clamp(x / cellSizeX, 0f, cellsX);
        var gz = Math.Clamp(z / cellSizeZ, 0f, cellsZ);
        ix = Math.Min((int)gx, cellsX - 1);
        iz = Math.Min((int)gz, cellsZ - 1);
        fx = gx - ix;
        fz = gz - iz;
    }

    private void Prepare()
    {
        minHeight = float.MaxValue;
        maxHeight = float.MinValue;
        foreach (var h in m_Heights)
        {
            minHeight = MathF.Min(minHeight, h);
            maxHeight = MathF.Max(maxHeight, h);
        }

        m_BlockMax = new float[BlocksX * BlocksZ];
        Array.Fill(m_BlockMax, float.MinValue);
        for (var iz = 0; iz < cellsZ; iz++)
        {
            for (var ix = 0; ix < cellsX; ix++)
            {
                var i = (iz * samplesX) + ix;
                var top = MathF.Max(
                    MathF.Max(m_Heights[i], m_Heights[i + 1]),
                    MathF.Max(m_Heights[i + samplesX], m_Heights[i + samplesX + 1]));
                m_CellMax[CellSlot(ix, iz)] = top;
                var b = ((iz / BlockCells) * BlocksX) + (ix / BlockCells);
                m_BlockMax[b] = MathF.Max(m_BlockMax[b], top);
            }
        }
    }

    private static float Finite(float h) => float.IsFinite(h) ? h : 0f;

    private static void Check(int sx, int sz, float width, float length)
    {
        if (sx < 2 || sz < 2)
        {
            throw new ArgumentException("A height field needs at least 2 samples on each side");
        }

        if (!(width > 0f) || !(length > 0f) || !float.IsFinite(width) || !float.IsFinite(length))
        {
            throw new ArgumentException("A height field needs a positive, finite width and length");
        }
    }
}
