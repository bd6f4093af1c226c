/*
 * Registers cameras, lights and mesh renderers and turns them into plain per-frame view data.
 * Static and dynamic renderers are kept apart: BuildDrawList converts the dynamic ones anew on
 * each call, while static ones reach drawing through the grid from GetStaticGrid. StaticVersion
 * links the two paths: adding, removing or changing a static renderer raises it, and the next
 * GetStaticGrid call rebuilds the grid when the number differs from the one it was built at.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// Keeps the enabled cameras, lights and mesh renderers and fills the frame's <see cref="DrawList"/>
/// at the draw-list step. It runs before every other system's draw-list step (lowest order), so UI
/// systems add their 2D draws after it has cleared them.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    private readonly List<Camera> m_Cameras = [];
    private readonly List<Light> m_Lights = [];
    private readonly List<MeshRenderer> m_Dynamic = [];
    private readonly List<MeshRenderer> m_Static = [];
    /// <summary>
    /// Position of each renderer in its list, so that a lookup or removal needs no search;
    /// SwapRemove keeps it in step.
    /// </summary>
    private readonly Dictionary<MeshRenderer, int> m_StaticIndex = [];
    private readonly Dictionary<MeshRenderer, int> m_DynamicIndex = [];
    /// <summary>
    /// Runs parallel to m_Static: entry i is the Seen hash last recorded for renderer i.
    /// </summary>
    private readonly List<int> m_StaticSeen = [];
    private StaticGrid? m_Grid;
    private int m_GridVersion = -1;

    public RenderingSystem() => DrawList = new DrawList(this);

    public override int Order => -1000;

    public DrawList DrawList { get; }

    public int StaticVersion { get; private set; }

    public IReadOnlyList<MeshRenderer> StaticRenderers => m_Static;

    public IReadOnlyList<MeshRenderer> DynamicRenderers => m_Dynamic;

    public IReadOnlyList<Light> Lights => m_Lights;

    public IReadOnlyList<Camera> Cameras => m_Cameras;

    internal void Add(Camera c)
    {
        if (!m_Cameras.Contains(c))
        {
            m_Cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => m_Cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!m_Lights.Contains(l))
        {
            m_Lights.Add(l);
        }
    }

    internal void Remove(Light l) => m_Lights.Remove(l);

    internal void Add(MeshRenderer r)
    {
        if (r.isStatic)
        {
            if (!m_StaticIndex.ContainsKey(r))
            {
                // Taken before the append, so the count equals the slot the renderer is about to
                // get.
                m_StaticIndex[r] = m_Static.Count;
                m_Static.Add(r);
                m_StaticSeen.Add(Seen(r));
                StaticVersion++;
            }
        }
        else if (!m_DynamicIndex.ContainsKey(r))
        {
            m_DynamicIndex[r] = m_Dynamic.Count;
            m_Dynamic.Add(r);
        }
    }

    /// <summary>
    /// Tries both lists instead of reading isStatic, since the flag may have changed after the
    /// renderer was added. A renderer in neither list is ignored.
    /// </summary>
    internal void Remove(MeshRenderer r)
    {
        if (SwapRemove(m_Static, m_StaticIndex, r, m_StaticSeen))
        {
            StaticVersion++;
        }

        SwapRemove(m_Dynamic, m_DynamicIndex, r, null);
    }

    /// <summary>The renderer's static flag changed while it was enabled.</summary>
    internal void Restage(MeshRenderer r)
    {
        // Must be read before the removal below. A renderer turning from static to dynamic raises
        // the version only here, because Add leaves it alone for dynamic ones.
        var wasStatic = m_StaticIndex.ContainsKey(r);
        SwapRemove(m_Static, m_StaticIndex, r, m_StaticSeen);
        SwapRemove(m_Dynamic, m_DynamicIndex, r, null);
        if (wasStatic || r.isStatic)
        {
            StaticVersion++;
        }

        Add(r);
    }

    internal void StaticChanged() => StaticVersion++;

    /// <summary>
    /// Condenses what BuildDrawList watches on a static renderer. A change that touches none of
    /// these three inputs needs StaticChanged to force a rebuild.
    /// </summary>
    private static int Seen(MeshRenderer r) => HashCode.Combine(r.Transform.Version, r.ContentVersion, r.Layer);

    /// <summary>
    /// Removes in constant time by moving the last entry into the gap, so list order is not kept.
    /// Removing B from A, B, C, D leaves A, D, C, and D's index becomes 1. The parallel hash list,
    /// where given, gets the same move.
    /// </summary>
    private static bool SwapRemove(List<MeshRenderer> list, Dictionary<MeshRenderer, int> index, MeshRenderer r, List<int>? seen)
    {
        if (!index.Remove(r, out var i))
        {
            return false;
        }

        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            index[list[i]] = i;
            if (seen is not null)
            {
                seen[i] = seen[last];
            }
        }

        list.RemoveAt(last);
        seen?.RemoveAt(last);
        return true;
    }

    public override void SceneChanged(Scene oldScene, Scene newScene)
    {
        // Renderers of the old scene disabled themselves as it was torn down; drop any stragglers.
        m_Cameras.RemoveAll(static c => !c.IsAlive);
        m_Lights.RemoveAll(static l => !l.IsAlive);
        // ToList takes a copy first, because Remove alters the list being filtered.
        foreach (var r in m_Static.Where(static r => !r.IsAlive).ToList())
        {
            Remove(r);
        }

        foreach (var r in m_Dynamic.Where(static r => !r.IsAlive).ToList())
        {
            Remove(r);
        }
    }

    /// <summary>The static renderers sorted into chunks; rebuilt when they changed since the last call.</summary>
    public StaticGrid GetStaticGrid()
    {
        if (m_Grid is null || m_GridVersion != StaticVersion)
        {
            var draws = new List<MeshDraw>(m_Static.Count);
            foreach (var r in m_Static)
            {
                // Renderers without a mesh or vertices are left out, so the grid can hold fewer
                // items than m_Static.
                if (ToDraw(r) is { } d)
                {
                    draws.Add(d);
                }
            }

            m_Grid = new StaticGrid(draws);
            m_GridVersion = StaticVersion;
        }

        return m_Grid;
    }

    /// <summary>
    /// The bounding sphere comes from the main mesh even when a LOD mesh is set; culling uses it
    /// for both.
    /// </summary>
    private static MeshDraw? ToDraw(MeshRenderer r)
    {
        if (r.mesh is not { VertexCount: > 0 } mesh)
        {
            return null;
        }

        var material = r.sharedMaterial ?? DefaultMaterial;
        var world = r.Transform.LocalToWorldMatrix;
        var (center, radius) = StaticGrid.WorldSphere(mesh, world);
        return new MeshDraw(mesh, r.lodMesh, r.lodDistance, material, world, r.Layer, center, radius);
    }

    /// <summary>Drawn where a renderer has no material: plain grey, lit.</summary>
    public static Material DefaultMaterial { get; } = new(Shader.Lit, "Default") { color = new Vector4(0.6f, 0.6f, 0.6f, 1f) };

    public override void BuildDrawList()
    {
        var list = DrawList;
        list.Ui.Clear();
        list.Cameras.Clear();
        list.Lights.Clear();
        list.Dynamic.Clear();
        list.FrameCount = Time.frameCount;
        list.Environment = EnvironmentView.FromSettings();

        // A static renderer that moved, or changed mesh or layer, rebuilds the chunks.
        for (var i = 0; i < m_Static.Count; i++)
        {
            var s = Seen(m_Static[i]);
            if (s != m_StaticSeen[i])
            {
                // Storing the new hash makes each change count once. Several changes in a frame
                // raise the version several times but cost one rebuild, done at the next
                // GetStaticGrid call.
                m_StaticSeen[i] = s;
                StaticVersion++;
            }
        }

        foreach (var c in m_Cameras)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var t = c.Transform;
            list.Cameras.Add(new CameraView(c, t.Position, t.Rotation, c.fieldOfView, c.nearClipPlane, c.farClipPlane,
                c.aspect, c.cullingMask, c.targetTexture, c.clearFlags, c.backgroundColor, c.rect, c.depth, c.fog));
        }

        // Render-texture cameras first (their pictures are used by the screen's UI), then by depth.
        list.Cameras.Sort(static (a, b) =>
        {
            // A camera with a target gets 0 and sorts first whatever its depth: a target camera at
            // depth 5 precedes a screen camera at -1. List.Sort is not stable, so cameras of equal
            // depth have no guaranteed order.
            var ta = a.Target is null ? 1 : 0;
            var tb = b.Target is null ? 1 : 0;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        });

        foreach (var l in m_Lights)
        {
            if (!l.IsActiveAndEnabled || l.intensity <= 0f)
            {
                continue;
            }

            var t = l.Transform;
            // Spot angles are full cone widths in degrees, halved here: 60 becomes 30 degrees,
            // with a cosine of about 0.866. The 179 limit keeps the half angle below 90, so the
            // cosine stays positive.
            var outer = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathX.Deg2Rad;
            // Capped by the outer angle, so the inner cosine is never below the outer one.
            var inner = Math.Clamp(MathF.Min(l.innerSpotAngle, l.spotAngle), 0f, 179f) * 0.5f * MathX.Deg2Rad;
            list.Lights.Add(new LightView(l.type, t.Position, t.Forward, l.color * l.intensity, MathF.Max(0.01f, l.range),
                MathF.Cos(inner), MathF.Cos(outer), l.cullingMask));
        }

        foreach (var r in m_Dynamic)
        {
            // The world matrix is read again on each call, so a moving renderer needs no version
            // tracking.
            if (!r.IsActiveAndEnabled || ToDraw(r) is not { } d)
            {
                continue;
            }

            list.Dynamic.Add(d);
        }
    }
}
