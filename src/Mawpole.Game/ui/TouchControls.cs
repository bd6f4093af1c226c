using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// The touch-control canvas's link to the input rig: while the canvas is on, it stands between
/// the engine and the real input source and adds whatever its on-screen controls hold down, so
/// the player code reads a clicked "JUMP" exactly as it reads the space bar. It also decides, by
/// the player's option, whether the buttons that carry a <see cref="CanvasGroup"/> are drawn and
/// take presses: in Auto only after the screen is touched, until a key, the mouse or a pad is used.
/// </summary>
public sealed class TouchControls : Component, IInputSource
{
    private readonly InputState m_LastRaw = new();
    private List<TouchButton>? m_Buttons;
    private IInputSource? m_Inner;
    private bool m_HaveLast;

    /// <summary>A finger touched the screen since the last key, click, mouse move or stick.</summary>
    public bool touchSeen;

    /// <summary>The hideable buttons are drawn and take presses now.</summary>
    public bool ButtonsShown => GameSettings.OnScreenControls switch
    {
        OnScreenControlsMode.On => true,
        OnScreenControlsMode.Off => false,
        _ => touchSeen,
    };

    /// <summary>The controls on the canvas, found when it is switched on (and again after each switch).</summary>
    public IReadOnlyList<TouchButton> Buttons => m_Buttons ??= GetComponentsInChildren<TouchButton>(includeInactive: true);

    protected override void OnEnable()
    {
        m_Buttons = null;
        m_HaveLast = false; // what the devices did while the canvas was off is not news
        ApplyShown();
        if (GameEngine.Current is { } engine && engine.InputSource != this)
        {
            m_Inner = engine.InputSource;
            engine.InputSource = this;
        }
    }

    protected override void OnDisable()
    {
        if (GameEngine.Current is { } engine && engine.InputSource == this && m_Inner is not null)
        {
            engine.InputSource = m_Inner;
        }

        m_Inner = null;
    }

    public void Poll(InputState state)
    {
        m_Inner?.Poll(state);
        Observe(state);
        var shown = ButtonsShown;
        foreach (var b in Buttons)
        {
            // A hidden button presses nothing, not even a click made on it in code.
            if (b.IsAlive && (shown || b.GetComponent<CanvasGroup>() is null))
            {
                b.Feed(state);
            }
        }
    }

    /// <summary>Reads the devices' own input (before the buttons add theirs) and shows or hides the buttons.</summary>
    private void Observe(InputState raw)
    {
        if (raw.Touching)
        {
            touchSeen = true;
        }
        else if (m_HaveLast && UsedADevice(raw))
        {
            touchSeen = false;
        }

        raw.CopyTo(m_LastRaw);
        m_HaveLast = true;
        ApplyShown();
    }

    /// <summary>Draws the hideable buttons or not, and lets them take presses or not, as <see cref="ButtonsShown"/> says.</summary>
    private void ApplyShown()
    {
        var shown = ButtonsShown;
        foreach (var b in Buttons)
        {
            if (b.IsAlive && b.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = shown ? 1f : 0f;
                group.interactable = shown;
                group.blocksRaycasts = shown;
            }
        }
    }

    private bool UsedADevice(InputState raw)
    {
        if (raw.MouseDelta != System.Numerics.Vector2.Zero || raw.Scroll != 0f || raw.Axes.Values.Any(static v => v != 0f))
        {
            return true;
        }

        // The pointer moved on its own: a mouse (a lifted finger leaves it where it was).
        if (!m_LastRaw.Touching && raw.MousePosition != m_LastRaw.MousePosition)
        {
            return true;
        }

        for (var i = 0; i < 3; i++)
        {
            if (raw.MouseButtons[i] && !m_LastRaw.MouseButtons[i])
            {
                return true;
            }
        }

        return raw.Keys.Any(k => !m_LastRaw.Keys.Contains(k));
    }
}
