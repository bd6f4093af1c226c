using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>What a graphic needs while a canvas is drawn: the list, the scale and any dissolve in force.</summary>
internal sealed class UiDrawContext
{
    public UiDrawList List { get; set; } = null!;

    public Canvas Canvas { get; set; } = null!;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The innermost dissolve effect above the element being drawn.</summary>
    public UiDissolve? Dissolve { get; set; }

    public UiRect DissolveArea { get; set; }
}
