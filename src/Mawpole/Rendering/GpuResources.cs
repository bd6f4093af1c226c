/*
 * Looks up the Raylib object that belongs to an engine mesh, texture or render target, and creates
 * it when there is none yet. BeginFrame advances a frame counter, and a lookup stamps the entry it
 * finds or makes with that number; every 300th frame Sweep unloads entries whose stamp is too old.
 * Meshes and textures are also compared by version, which decides whether their data is sent
 * again. Opacity and average texel are worked out at upload and kept with the entry, so drawing
 * never rescans the data. Handles should be fetched anew each frame, since a sweep or a changed
 * mesh releases the old one.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Mawpole.Engine.Rendering.Mesh;
using EngineRenderTexture = Mawpole.Engine.Rendering.RenderTexture;
using EngineTexture = Mawpole.Engine.Rendering.Texture;

namespace Mawpole.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes and textures, uploaded on first use and again when the
/// engine object changed; copies unused for a while (a left scene) are freed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Checked only on every 300th frame, so an entry really goes 601 to 900 frames after its last
    /// use: last used at frame 299 it is freed at 900, last used at 300 it waits until 1200.
    /// </summary>
    private const int ForgetAfterFrames = 600;

    /// <summary>
    /// A class rather than a struct, so a lookup can change the stamp or version in place without
    /// storing the entry back in its map.
    /// </summary>
    private sealed class Entry<T>
    {
        public T Value = default!;
        /// <summary>
        /// The engine object's version at the last upload; render targets leave it at 0 and are not
        /// compared by it.
        /// </summary>
        public int Version;
        public int LastUsed;

        /// <summary>No see-through corner or texel: drawn without blending, which spares reading the picture back.</summary>
        public bool Opaque;

        /// <summary>A texture's average texel (0 to 1 a channel): what it comes to from far enough away.</summary>
        public Vector4 Mean = Vector4.One;
    }

    /// <summary>
    /// Keys are compared by identity, so two meshes with equal contents get a copy each. The map
    /// also keeps its key alive until the entry is swept.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry<Mesh>> m_Meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, Entry<Texture2D>> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, Entry<RenderTexture2D>> m_Targets = new(ReferenceEqualityComparer.Instance);
    private int m_Frame;

    public int MeshCount => m_Meshes.Count;

    /// <summary>
    /// Comes before the frame's lookups, so that they stamp their entries with the new number.
    /// </summary>
    public void BeginFrame()
    {
        m_Frame++;
        if (m_Frame % 300 == 0)
        {
            Sweep(m_Meshes, static m => Raylib.UnloadMesh(m));
            Sweep(m_Textures, static t => Raylib.UnloadTexture(t));
            Sweep(m_Targets, static t => Raylib.UnloadRenderTexture(t));
        }
    }

    private void Sweep<TKey, T>(Dictionary<TKey, Entry<T>> map, Action<T> unload)
        where TKey : notnull
    {
        List<TKey>? stale = null;
        foreach (var (k, e) in map)
        {
            if (m_Frame - e.LastUsed > ForgetAfterFrames)
            {
                (stale ??= []).Add(k);
            }
        }

        // The list is created only once something is stale, so a sweep that finds nothing
        // allocates nothing.
        if (stale is null)
        {
            return;
        }

        foreach (var k in stale)
        {
            unload(map[k].Value);
            map.Remove(k);
        }
    }

    public Mesh Get(EngineMesh mesh) => Get(mesh, out _);

    /// <param name="opaque">Whether every vertex colour of the mesh is fully opaque.</param>
    public Mesh Get(EngineMesh mesh, out bool opaque)
    {
        if (m_Meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = m_Frame;
            if (e.Version == mesh.Version)
            {
                opaque = e.Opaque;
                return e.Value;
            }

            // A changed mesh may have other vertex and triangle counts, so its buffers are dropped
            // and built again in the same entry.
            Raylib.UnloadMesh(e.Value);
        }
        else
        {
            e = new Entry<Mesh>();
            m_Meshes[mesh] = e;
        }

        e.Value = Upload(mesh);
        e.Version = mesh.Version;
        e.LastUsed = m_Frame;
        // The limit agrees with the rounding in ToColor: 0.999 * 255 = 254.7 becomes 255. A mesh
        // without colours passes too, matching the white that Upload gives it.
        e.Opaque = Array.TrueForAll(mesh.Colors, static c => c.W >= 0.999f);
        opaque = e.Opaque;
        return e.Value;
    }

    private static Mesh Upload(EngineMesh src)
    {
        var n = src.VertexCount;
        var m = new Mesh(n, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nr = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<Color>();
        var uv = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        // An attribute counts only when it has one value per vertex; otherwise all vertices get
        // the default: normal up, white, texture coordinate zero.
        var hasNormals = src.Normals.Length == n;
        var hasColors = src.Colors.Length == n;
        var hasUvs = src.Uvs.Length == n;
        for (var i = 0; i < n; i++)
        {
            v[i] = src.Vertices[i];
            nr[i] = hasNormals ? src.Normals[i] : Vector3.UnitY;
            c[i] = hasColors ? ToColor(src.Colors[i]) : Color.White;
            uv[i] = hasUvs ? src.Uvs[i] : Vector2.Zero;
        }

        var tris = src.Triangles;
        for (var i = 0; i < tris.Length; i++)
        {
            // Indices are stored in 16 bits, so vertex numbers have to stay within 65535.
            idx[i] = (ushort)tris[i];
        }

        Raylib.UploadMesh(ref m, false);

        // The GPU keeps its own copy; the CPU arrays would only double the memory. The indices
        // stay: drawing looks at them to choose indexed drawing.
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        // UnloadMesh frees whatever these pointers still hold, so they must be null or the arrays
        // would be freed twice.
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
        return m;
    }

    public Texture2D Get(EngineTexture texture) => Get(texture, out _, out _);

    /// <param name="opaque">Whether every texel of the texture is fully opaque.</param>
    /// <param name="mean">The texture's average texel, 0 to 1 a channel.</param>
    public Texture2D Get(EngineTexture texture, out bool opaque, out Vector4 mean)
    {
        if (m_Textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = m_Frame;
            if (e.Version != texture.Version)
            {
                // Rewrites the pixels of the existing texture, so the handle stays the same, and
                // size, filter and wrap remain as first set. The new pixels must therefore have
                // the same dimensions.
                fixed (byte* p = texture.Pixels)
                {
                    Raylib.UpdateTexture(e.Value, p);
                }

                e.Version = texture.Version;
                e.Opaque = IsOpaque(texture.Pixels);
                e.Mean = Mean(texture.Pixels);
            }

            opaque = e.Opaque;
            mean = e.Mean;
            return e.Value;
        }

        Texture2D t;
        // The image only borrows the managed array, pinned while Raylib copies it to the GPU, so
        // it must not be unloaded as an image.
        fixed (byte* p = texture.Pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(img);
        }

        if (texture.Smooth && texture.Width > 1)
        {
            // Has to precede the filter call, which picks a mipmapped filter only if the texture
            // already reports more than one level.
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(t, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }

        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        opaque = IsOpaque(texture.Pixels);
        mean = Mean(texture.Pixels);
        m_Textures[texture] = new Entry<Texture2D> { Value = t, Version = texture.Version, LastUsed = m_Frame, Opaque = opaque, Mean = mean };
        return t;
    }

    private static Vector4 Mean(byte[] rgba)
    {
        // Sums are long because an int would overflow after about 8.4 million texels of 255.
        long r = 0, g = 0, b = 0, a = 0;
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            r += rgba[i];
            g += rgba[i + 1];
            b += rgba[i + 2];
            a += rgba[i + 3];
        }

        // Dividing by texels times 255 averages and scales at once: reds of 255 and 0 give 255 /
        // 510 = 0.5. Less than one texel yields white.
        var n = Math.Max(1, rgba.Length / 4) * 255f;
        return rgba.Length < 4 ? Vector4.One : new Vector4(r / n, g / n, b / n, a / n);
    }

    /// <summary>
    /// Looks at each fourth byte, the alpha, and stops at the first that is not 255; an empty array
    /// counts as opaque.
    /// </summary>
    private static bool IsOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    public RenderTexture2D Get(EngineRenderTexture target)
    {
        if (!m_Targets.TryGetValue(target, out var e))
        {
            var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            e = new Entry<RenderTexture2D> { Value = rt };
            m_Targets[target] = e;
        }

        e.LastUsed = m_Frame;
        return e.Value;
    }

    /// <summary>
    /// Never creates a target: false means nothing has been drawn to it yet or it was swept. A hit
    /// renews the stamp, so a picture still being shown survives even when no camera redraws it.
    /// </summary>
    public bool TryGetDrawn(EngineRenderTexture target, out RenderTexture2D rt)
    {
        if (m_Targets.TryGetValue(target, out var e))
        {
            e.LastUsed = m_Frame;
            rt = e.Value;
            return true;
        }

        rt = default;
        return false;
    }

    /// <summary>
    /// Rounds, then clamps, so values outside 0 to 1 saturate instead of wrapping: 1.2 gives 306
    /// and ends as 255.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    /// <summary>
    /// Must run while the graphics context still exists. Clearing the maps keeps a second call from
    /// unloading anything twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in m_Meshes.Values)
        {
            Raylib.UnloadMesh(e.Value);
        }

        foreach (var e in m_Textures.Values)
        {
            Raylib.UnloadTexture(e.Value);
        }

        foreach (var e in m_Targets.Values)
        {
            Raylib.UnloadRenderTexture(e.Value);
        }

        m_Meshes.Clear();
        m_Textures.Clear();
        m_Targets.Clear();
    }
}
