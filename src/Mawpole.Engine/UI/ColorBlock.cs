using System.Numerics;

namespace Mawpole.Engine.UI;

/// <summary>The tints a button lays over its graphic in each state, and how fast it changes between them.</summary>
public record struct ColorBlock(Vector4 normalColor, Vector4 highlightedColor, Vector4 pressedColor, Vector4 selectedColor, Vector4 disabledColor, float fadeDuration)
{
    public static ColorBlock Default => new(
        Vector4.One,
        new Vector4(0.96f, 0.96f, 0.96f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 1f),
        new Vector4(0.96f, 0.96f, 0.96f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 0.5f),
        0.1f);

    public readonly Vector4 For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}
