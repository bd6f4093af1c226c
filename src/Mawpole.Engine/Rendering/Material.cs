using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>How a surface looks: colour, optional texture, shader and whether copies may be drawn instanced.</summary>
public sealed class Material
{
    public Material(Shader? shader = null, string name = "Material")
    {
        this.shader = shader ?? Shader.Lit;
        Name = name;
    }

    public Material(Material source)
    {
        shader = source.shader;
        Name = source.Name;
        color = source.color;
        mainTexture = source.mainTexture;
        textureScale = source.textureScale;
        emission = source.emission;
        enableInstancing = source.enableInstancing;
    }

    public string Name { get; set; }

    public string name
    {
        get => Name;
        set => Name = value;
    }

    /// <summary>Null when the shader went missing; the renderer then draws it with the lit shader.</summary>
    public Shader? shader { get; set; }

    /// <summary>Main colour, RGBA 0..1, multiplied with vertex colours and the texture.</summary>
    public Vector4 color { get; set; } = Vector4.One;

    public Texture? mainTexture { get; set; }

    /// <summary>Texture repeats per texture-coordinate unit (tiling).</summary>
    public Vector2 textureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself (embers, eyes), added after lighting.</summary>
    public Vector3 emission { get; set; }

    /// <summary>Copies of one mesh with this material may be drawn in one instanced call.</summary>
    public bool enableInstancing { get; set; } = true;

    public override string ToString() => $"{Name} ({shader?.name ?? "no shader"})";
}
