using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's place with its materials. Static renderers (trees, rocks,
/// terrain) are sorted into the renderer's world chunks once; others are drawn one by one.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] m_Materials = [];
    private Mesh? m_Mesh;
    private bool m_IsStatic;

    public Mesh? mesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            Touch();
        }
    }

    /// <summary>A simpler mesh drawn beyond <see cref="lodDistance"/>; null draws <see cref="mesh"/> at any distance.</summary>
    public Mesh? lodMesh { get; set; }

    public float lodDistance { get; set; } = 30f;

    /// <summary>Never moves once placed; lets the renderer chunk and cull it cheaply.</summary>
    public bool isStatic
    {
        get => m_IsStatic;
        set
        {
            if (m_IsStatic != value)
            {
                m_IsStatic = value;
                if (IsActiveAndEnabled)
                {
                    GameEngine.Current?.GetSystem<RenderingSystem>().Restage(this);
                }
            }
        }
    }

    /// <summary>The materials in slot order, shared with every renderer that uses them.</summary>
    public Material?[] sharedMaterials
    {
        get => m_Materials;
        set
        {
            m_Materials = value ?? [];
            Touch();
        }
    }

    public Material? sharedMaterial
    {
        get => m_Materials.Length > 0 ? m_Materials[0] : null;
        set
        {
            if (m_Materials.Length == 0)
            {
                m_Materials = [value];
            }
            else
            {
                m_Materials[0] = value;
            }

            Touch();
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use so changes stay here.</summary>
    public Material? material
    {
        get
        {
            if (!m_OwnsMaterial && sharedMaterial is { } shared)
            {
                sharedMaterial = new Material(shared);
                m_OwnsMaterial = true;
            }

            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            m_OwnsMaterial = true;
        }
    }

    private bool m_OwnsMaterial;

    /// <summary>Layer of the object, for the cameras' culling masks.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The box around the mesh in world space.</summary>
    public Bounds bounds => m_Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : m_Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Bumped when what the renderer draws changes (mesh, materials); static chunks rebuild.</summary>
    internal int ContentVersion { get; private set; }

    private void Touch()
    {
        ContentVersion++;
        if (m_IsStatic && IsActiveAndEnabled)
        {
            GameEngine.Current?.GetSystem<RenderingSystem>().StaticChanged();
        }
    }

    protected internal override void OnEnable() => GameEngine.Current?.GetSystem<RenderingSystem>().Add(this);

    protected internal override void OnDisable() => GameEngine.Current?.GetSystem<RenderingSystem>().Remove(this);
}
