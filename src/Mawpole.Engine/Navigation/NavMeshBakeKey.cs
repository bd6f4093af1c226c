/*
 * Feeds the inputs of a grid bake into one SHA-256 hash and keeps the 32-byte result as a value to
 * compare and look up by. Of writes a block of settings and terrain numbers, then the heights,
 * then one record per solid, and the order of those writes is part of the key. It takes its solids
 * and its checks from NavMeshBuilder, so an obstacle that the bake would skip does not change the
 * key.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Mawpole.Engine.Physics;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// What a bake reads, boiled down to a digest: the settings, the terrain's heights and place, and
/// the world shape of every solid the bake would take, in order. Two bakes with equal keys make
/// the same grid, so a grid baked once can serve every later scene built the same way.
/// </summary>
public sealed class NavMeshBakeKey : IEquatable<NavMeshBakeKey>
{
    private readonly byte[] m_Digest;

    private NavMeshBakeKey(byte[] digest) => m_Digest = digest;

    /// <summary>The key of <see cref="NavMeshBuilder.Build"/> with the same arguments.</summary>
    public static NavMeshBakeKey Of(TerrainCollider terrain, IEnumerable<Collider> obstacles, NavMeshBuildSettings baked)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        ArgumentNullException.ThrowIfNull(baked);
        // Validate clamps the slope in place, so it works on a copy and the caller's settings stay
        // as they were. Slopes of 89 and 95 degrees therefore give the same key, as they give the
        // same bake.
        var settings = baked.Copy();
        NavMeshBuilder.Validate(settings);
        var data = terrain.terrainData ?? throw new InvalidOperationException($"The terrain \"{terrain.Name}\" has no height field");
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<float> v = stackalloc float[24];
        v[0] = settings.agentRadius;
        v[1] = settings.agentHeight;
        v[2] = settings.agentClimb;
        v[3] = settings.agentSlope;
        v[4] = settings.cellSize;
        // The mask's bits are reinterpreted, not converted: a float holds only 24 significant
        // bits, so a cast could make different masks look equal.
        v[5] = BitConverter.Int32BitsToSingle(settings.obstacleMask);
        v[6] = settings.minSurfaceHeight;
        v[7] = settings.minRegionArea;
        var origin = terrain.Origin;
        v[8] = origin.X;
        v[9] = origin.Y;
        v[10] = origin.Z;
        v[11] = data.width;
        v[12] = data.length;
        v[13] = data.samplesX;
        v[14] = data.samplesZ;
        Append(hash, v[..15]);
        Append(hash, data.Heights);

        // Solids refreshes each collider before returning it, so the world-space fields read below
        // are current. Order counts, because a bake handles overlapping solids in list order.
        foreach (var (c, _, _, _, _) in NavMeshBuilder.Solids(terrain, obstacles, settings))
        {
            // The buffer is shared by all records; clearing it keeps the previous solid's numbers
            // out of slots this shape leaves unset.
            v.Clear();
            v[0] = (float)c.Shape;
            v[1] = c.m_World?.QueriesHitBackfaces == true ? 1f : 0f;
            Put(v, 2, c.m_Min);
            Put(v, 5, c.m_Max);
            switch (c)
            {
                case BoxCollider b:
                    Put(v, 8, b.m_WorldCenter);
                    Put(v, 11, b.m_Half);
                    v[14] = b.m_Rotation.X;
                    v[15] = b.m_Rotation.Y;
                    v[16] = b.m_Rotation.Z;
                    v[17] = b.m_Rotation.W;
                    break;
                case SphereCollider s:
                    Put(v, 8, s.m_WorldCenter);
                    v[11] = s.m_WorldRadius;
                    break;
                case CapsuleCollider k:
                    Put(v, 8, k.m_A);
                    Put(v, 11, k.m_B);
                    v[14] = k.m_WorldRadius;
                    break;
                case MeshCollider m:
                    // A mesh varies in length, so its record with the triangle count goes in ahead
                    // of the vertices and indices, and continue skips the shared Append that would
                    // add the record again.
                    v[8] = m.triangleCount;
                    Append(hash, v);
                    Append(hash, m.WorldVertices);
                    hash.AppendData(MemoryMarshal.AsBytes(m.Indices));
                    continue;
                default:
                    // Another kind of solid: its type's name and its bounds.
                    hash.AppendData(System.Text.Encoding.UTF8.GetBytes(c.GetType().FullName ?? c.GetType().Name));
                    break;
            }

            Append(hash, v);
        }

        return new NavMeshBakeKey(hash.GetHashAndReset());
    }

    private static void Put(Span<float> v, int at, System.Numerics.Vector3 p)
    {
        v[at] = p.X;
        v[at + 1] = p.Y;
        v[at + 2] = p.Z;
    }

    private static void Append(IncrementalHash hash, ReadOnlySpan<float> values) => hash.AppendData(MemoryMarshal.AsBytes(values));

    private static void Append(IncrementalHash hash, ReadOnlySpan<System.Numerics.Vector3> values) => hash.AppendData(MemoryMarshal.AsBytes(values));

    public bool Equals(NavMeshBakeKey? other) => other is not null && m_Digest.AsSpan().SequenceEqual(other.m_Digest);

    public override bool Equals(object? obj) => obj is NavMeshBakeKey k && Equals(k);

    /// <summary>
    /// The first four digest bytes are enough for a hash table; Equals still compares the whole
    /// digest.
    /// </summary>
    public override int GetHashCode() => BitConverter.ToInt32(m_Digest, 0);

    public override string ToString() => Convert.ToHexString(m_Digest, 0, 8);
}
