using Mawpole.Engine.Core;
using Mawpole.Engine.Input;

namespace Mawpole.Game.ui;

/// <summary>
/// The touch-control canvas's link to the input rig: while the canvas is on, it stands between
/// the engine and the real input source and adds whatever its on-screen controls hold down, so
/// the player code reads a clicked "JUMP" exactly as it reads the space bar.
/// </summary>
public sealed class TouchControls : Component, IInputSource
{
    private List<TouchButton>? m_Buttons;
    private IInputSource? m_Inner;

    /// <summary>The controls on the canvas, found when it is switched on (and again after each switch).</summary>
    public IReadOnlyList<TouchButton> Buttons => m_Buttons ??= GetComponentsInChildren<TouchButton>(includeInactive: true);

    protected override void OnEnable()
    {
        m_Buttons = null;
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
        foreach (var b in Buttons)
        {
            if (b.IsAlive)
            {
                b.Feed(state);
            }
        }
    }
}
