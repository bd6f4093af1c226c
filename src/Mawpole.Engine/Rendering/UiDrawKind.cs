namespace Mawpole.Engine.Rendering;

/// <summary>What a 2D draw command paints.</summary>
public enum UiDrawKind
{
    /// <summary>A rectangle of flat colour.</summary>
    FilledRect,

    /// <summary>A texture stretched over the rectangle, tinted by the colour.</summary>
    Image,

    /// <summary>A text string laid out in the rectangle.</summary>
    Text,

    /// <summary>What a camera drew into a render texture, stretched over the rectangle.</summary>
    RenderTextureImage,
}
