using System.Numerics;

namespace Mawpole.Engine.Input;

/// <summary>
/// Input for tests and bots: hold axes, buttons, keys and mouse buttons until released, or tap
/// them for one frame. Deterministic: nothing depends on the wall clock.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<string, float> m_Axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Buttons = new(StringComparer.Ordinal);
    private readonly HashSet<KeyCode> m_Keys = [];
    private readonly bool[] m_Mouse = new bool[3];
    private readonly HashSet<string> m_TapButtons = new(StringComparer.Ordinal);
    private readonly HashSet<KeyCode> m_TapKeys = [];
    private readonly bool[] m_TapMouse = new bool[3];
    private Vector2 m_MouseDelta;
    private Vector2 m_NextMouseDelta;
    private bool m_Touch;
    private bool m_TapTouch;

    public Vector2 MousePosition { get; set; } = new(640, 360);

    public void Hold(string axis, float value) => m_Axes[axis] = value;

    public void Release(string axisOrButton)
    {
        m_Axes.Remove(axisOrButton);
        m_Buttons.Remove(axisOrButton);
    }

    public void HoldButton(string button) => m_Buttons.Add(button);

    public void TapButton(string button) => m_TapButtons.Add(button);

    public void HoldKey(KeyCode key) => m_Keys.Add(key);

    public void ReleaseKey(KeyCode key) => m_Keys.Remove(key);

    /// <summary>Pressed for exactly the next frame.</summary>
    public void TapKey(KeyCode key) => m_TapKeys.Add(key);

    public void HoldMouse(int button) => m_Mouse[button] = true;

    public void ReleaseMouse(int button) => m_Mouse[button] = false;

    public void TapMouse(int button) => m_TapMouse[button] = true;

    /// <summary>A finger down on the screen at <paramref name="at"/> until <see cref="ReleaseTouch"/>.</summary>
    public void HoldTouch(Vector2 at)
    {
        MousePosition = at;
        m_Touch = true;
    }

    public void ReleaseTouch() => m_Touch = false;

    /// <summary>A finger on the screen at <paramref name="at"/> for exactly the next frame.</summary>
    public void TapTouch(Vector2 at)
    {
        MousePosition = at;
        m_TapTouch = true;
    }

    /// <summary>Look movement applied every frame until changed.</summary>
    public void HoldMouseDelta(Vector2 delta) => m_MouseDelta = delta;

    /// <summary>Look movement for the next frame only.</summary>
    public void MoveMouse(Vector2 delta) => m_NextMouseDelta += delta;

    public void ReleaseAll()
    {
        m_Axes.Clear();
        m_Buttons.Clear();
        m_Keys.Clear();
        Array.Clear(m_Mouse);
        m_MouseDelta = Vector2.Zero;
        m_Touch = false;
    }

    public void Poll(InputState state)
    {
        foreach (var (k, v) in m_Axes)
        {
            state.Axes[k] = v;
        }

        state.Buttons.UnionWith(m_Buttons);
        state.Buttons.UnionWith(m_TapButtons);
        state.Keys.UnionWith(m_Keys);
        state.Keys.UnionWith(m_TapKeys);
        for (var i = 0; i < 3; i++)
        {
            state.MouseButtons[i] = m_Mouse[i] || m_TapMouse[i];
        }

        state.MousePosition = MousePosition;
        state.MouseDelta = m_MouseDelta + m_NextMouseDelta;
        if (m_Touch || m_TapTouch)
        {
            state.Touching = true;
            state.MouseButtons[0] = true;
        }

        m_TapTouch = false;
        m_TapButtons.Clear();
        m_TapKeys.Clear();
        Array.Clear(m_TapMouse);
        m_NextMouseDelta = Vector2.Zero;
    }
}
