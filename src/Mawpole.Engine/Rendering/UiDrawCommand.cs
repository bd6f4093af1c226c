using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// One 2D draw over the 3D view, in screen pixels from the top-left. The colour is RGBA in 0..1
/// with any canvas alpha already multiplied in. Commands are drawn in the order they were added.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public UiRect Rect { get; init; }

    public Vector4 Color { get; init; }

    /// <summary>The image of an <see cref="UiDrawKind.Image"/> command; null draws white.</summary>
    public Texture? Texture { get; init; }

    /// <summary>The picture of a <see cref="UiDrawKind.RenderTextureImage"/> command.</summary>
    public RenderTexture? RenderTexture { get; init; }

    /// <summary>The part of the texture to show, in 0..1 (x, y, width, height); default the whole.</summary>
    public UiRect Uv { get; init; }

    public UiFillMethod FillMethod { get; init; }

    /// <summary>0..1 of the image shown when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount { get; init; }

    /// <summary>
    /// Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; init; }

    /// <summary>Radial fill direction.</summary>
    public bool FillClockwise { get; init; }

    /// <summary>Rotation in degrees about <see cref="Pivot"/>, clockwise on screen.</summary>
    public float Rotation { get; init; }

    /// <summary>Pivot of the rotation in 0..1 of the rectangle (0,0 top-left).</summary>
    public Vector2 Pivot { get; init; }

    public string? Text { get; init; }

    /// <summary>Font size in screen pixels.</summary>
    public float FontSize { get; init; }

    public UiTextAlignment Alignment { get; init; }

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; init; }

    /// <summary>The outline is drawn as this many copies of the text, offset all round.</summary>
    public const int OutlineCopies = 8;

    /// <summary>Colour of each of the <see cref="OutlineCopies"/> copies; where they overlap their alphas add up.</summary>
    public Vector4 OutlineColor { get; init; }

    /// <summary>Outline in pixels; 0 for none.</summary>
    public float OutlineThickness { get; init; }

    public Vector4 ShadowColor { get; init; }

    /// <summary>Drop shadow offset in pixels; zero for none.</summary>
    public Vector2 ShadowOffset { get; init; }

    /// <summary>Only pixels inside this rectangle are painted; null for the whole screen.</summary>
    public UiRect? Clip { get; init; }

    public static readonly UiRect FullUv = new(0f, 0f, 1f, 1f);

    public static UiDrawCommand FilledRect(UiRect rect, Vector4 color) => new()
    {
        Kind = UiDrawKind.FilledRect,
        Rect = rect,
        Color = color,
        Uv = FullUv,
        FillAmount = 1f,
        Pivot = new Vector2(0.5f, 0.5f),
    };

    public static UiDrawCommand Image(UiRect rect, Texture? texture, Vector4 color) => new()
    {
        Kind = UiDrawKind.Image,
        Rect = rect,
        Color = color,
        Texture = texture,
        Uv = FullUv,
        FillAmount = 1f,
        FillClockwise = true,
        Pivot = new Vector2(0.5f, 0.5f),
    };

    public static UiDrawCommand RenderImage(UiRect rect, RenderTexture texture, Vector4 color) => new()
    {
        Kind = UiDrawKind.RenderTextureImage,
        Rect = rect,
        Color = color,
        RenderTexture = texture,
        Uv = FullUv,
        FillAmount = 1f,
        Pivot = new Vector2(0.5f, 0.5f),
    };

    public static UiDrawCommand Label(UiRect rect, string text, float fontSize, Vector4 color,
        UiTextAlignment alignment = UiTextAlignment.TopLeft, bool wrap = false) => new()
    {
        Kind = UiDrawKind.Text,
        Rect = rect,
        Color = color,
        Text = text,
        FontSize = fontSize,
        Alignment = alignment,
        Wrap = wrap,
        Uv = FullUv,
        FillAmount = 1f,
        Pivot = new Vector2(0.5f, 0.5f),
    };
}
