namespace Mawpole.Engine.UI;

/// <summary>How a button looks: at rest, under the pointer, held down, focused by keys or pad, or switched off.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
