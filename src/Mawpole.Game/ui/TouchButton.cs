using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// An on-screen control that presses a key, a named button or a mouse button of the input rig
/// while it is held down with the pointer; a click (also one made in code) presses it for at least
/// one frame. The touch-control canvas feeds what it presses into the next frame's input.
/// </summary>
public sealed class TouchButton : Component
{
    public KeyCode key;

    /// <summary>A named button of the rig ("Jump"), or empty.</summary>
    public string buttonName = string.Empty;

    /// <summary>0 left, 1 right, 2 middle; -1 for none.</summary>
    public int mouseButton = -1;

    private Button? m_Button;
    private bool m_Tapped;

    public Button? button => m_Button is { IsAlive: true } ? m_Button : m_Button = GetComponent<Button>();

    protected override void Awake()
    {
        if (button is { } b)
        {
            b.onClick.AddListener(() => m_Tapped = true);
        }
    }

    /// <summary>Held now: pressed by the pointer, or clicked since the last frame's input was read.</summary>
    public bool IsHeld => IsActiveAndEnabled && button is { } b && ((b.IsPressed && b.IsInteractable()) || m_Tapped);

    /// <summary>Adds what this control presses to a frame's input; a click's press is used up.</summary>
    internal void Feed(InputState state)
    {
        if (!IsHeld)
        {
            m_Tapped = false;
            return;
        }

        m_Tapped = false;
        if (key != KeyCode.None)
        {
            state.Keys.Add(key);
        }

        if (!string.IsNullOrEmpty(buttonName))
        {
            state.Buttons.Add(buttonName);
        }

        if (mouseButton is >= 0 and < 3)
        {
            state.MouseButtons[mouseButton] = true;
        }
    }
}
