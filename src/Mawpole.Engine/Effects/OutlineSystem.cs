using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.Effects;

/// <summary>
/// Keeps the enabled outlines and, at the draw-list step, lists the visible meshes under each of
/// them for the renderer's rim pass. Runs after the rendering system has cleared the frame.
/// </summary>
public sealed class OutlineSystem : EngineSystem
{
    private readonly List<Outline> m_Outlines = [];
    private readonly List<OutlineDraw> m_Draws = [];
    private readonly List<MeshRenderer> m_Renderers = [];

    public override int Order => -900;

    /// <summary>The rims of this frame, filled at the draw-list step.</summary>
    public IReadOnlyList<OutlineDraw> Draws => m_Draws;

    /// <summary>The rims of the running engine's frame (none when no engine runs or nothing is outlined).</summary>
    public static IReadOnlyList<OutlineDraw> Current => GameEngine.Current?.FindSystem<OutlineSystem>()?.Draws ?? [];

    public int Count => m_Outlines.Count;

    internal void Add(Outline o)
    {
        if (!m_Outlines.Contains(o))
        {
            m_Outlines.Add(o);
        }
    }

    internal void Remove(Outline o) => m_Outlines.Remove(o);

    public override void SceneChanged(Scene oldScene, Scene newScene) => m_Outlines.RemoveAll(static o => !o.IsAlive);

    public override void BuildDrawList()
    {
        m_Draws.Clear();
        foreach (var o in m_Outlines)
        {
            if (!o.IsActiveAndEnabled)
            {
                continue;
            }

            m_Renderers.Clear();
            Collect(o.SceneObject, m_Renderers);
            foreach (var r in m_Renderers)
            {
                if (r.mesh is { VertexCount: > 0 } mesh)
                {
                    m_Draws.Add(new OutlineDraw(mesh, r.Transform.LocalToWorldMatrix, r.Layer, o.OutlineColor,
                        MathF.Max(0f, o.OutlineWidth), MathF.Max(0f, o.GlowWidth), MathF.Max(0f, o.PulseRate)));
                }
            }
        }
    }

    /// <summary>The shown renderers of an object and of its active children, without a list per call.</summary>
    private static void Collect(SceneObject o, List<MeshRenderer> into)
    {
        foreach (var c in o.Components)
        {
            if (c is MeshRenderer { IsActiveAndEnabled: true } r)
            {
                into.Add(r);
            }
        }

        foreach (var child in o.Children)
        {
            if (child.ActiveInHierarchy)
            {
                Collect(child, into);
            }
        }
    }
}
