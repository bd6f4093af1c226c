/*
 * Answers axis, button, key and mouse queries from two input snapshots, this frame's and the
 * previous one's. GameInput is a static front over one shared InputRig, which owns the snapshots
 * and the binding tables. BeginFrame has to run once before a frame's queries: it swaps the
 * snapshots and polls the source into Current. Held queries read Current alone, while down and up
 * queries compare it with Previous, so they are true only in the frame of the change.
 */
using System.Numerics;

namespace Mawpole.Engine.Input;

/// <summary>
/// The control rig the game asks by name: axes "Horizontal", "Vertical", "Mouse X", "Mouse Y",
/// buttons such as "Jump", keys and mouse buttons. Key bindings turn raw keys into axes and buttons.
/// </summary>
public static class GameInput
{
    public static InputRig Rig { get; } = new();

    public static float GetAxis(string name) => Rig.GetAxis(name);

    /// <summary>
    /// Gives the same value as GetAxis, since the rig does no smoothing over time.
    /// </summary>
    public static float GetAxisRaw(string name) => Rig.GetAxis(name);

    public static bool GetButton(string name) => Rig.GetButton(name, InputRig.Edge.Held);

    public static bool GetButtonDown(string name) => Rig.GetButton(name, InputRig.Edge.Down);

    public static bool GetButtonUp(string name) => Rig.GetButton(name, InputRig.Edge.Up);

    public static bool GetKey(KeyCode key) => Rig.Current.Keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => Rig.Current.Keys.Contains(key) && !Rig.Previous.Keys.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !Rig.Current.Keys.Contains(key) && Rig.Previous.Keys.Contains(key);

    /// <summary>
    /// The range test comes first, so a button outside 0 to 2 reads as not pressed instead of
    /// indexing the array.
    /// </summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && Rig.Current.MouseButtons[button];

    public static bool GetMouseButtonDown(int button) =>
        button is >= 0 and < 3 && Rig.Current.MouseButtons[button] && !Rig.Previous.MouseButtons[button];

    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < 3 && !Rig.Current.MouseButtons[button] && Rig.Previous.MouseButtons[button];

    public static Vector2 mousePosition => Rig.Current.MousePosition;

    public static float mouseScroll => Rig.Current.Scroll;

    /// <summary>
    /// True when a key or one of the three mouse buttons is newly down; one held since the last
    /// frame does not count.
    /// </summary>
    public static bool anyKeyDown => Rig.Current.Keys.Any(k => !Rig.Previous.Keys.Contains(k))
        || Enumerable.Range(0, 3).Any(GetMouseButtonDown);
}

/// <summary>The rig's state and bindings; reset with each new engine.</summary>
public sealed class InputRig
{
    public enum Edge
    {
        Held,
        Down,
        Up,
    }

    public InputState Current { get; private set; } = new();

    public InputState Previous { get; private set; } = new();

    /// <summary>Axis name to the keys that push it positive and negative.</summary>
    public Dictionary<string, (KeyCode[] Positive, KeyCode[] Negative)> AxisKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>Button name to the keys that press it.</summary>
    public Dictionary<string, KeyCode[]> ButtonKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>Look sensitivity multiplier applied to "Mouse X" and "Mouse Y".</summary>
    public float LookSensitivity { get; set; } = 1f;

    public bool InvertLook { get; set; }

    /// <summary>When false all input reads as idle (a modal dialog owns the keyboard).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Blank state copied over Current while input is disabled; only its mouse position is ever
    /// written.
    /// </summary>
    private readonly InputState m_Idle = new();

    public InputRig() => Reset();

    public void Reset()
    {
        // Both snapshots are replaced, so nothing held before the reset can show up as a held key
        // or an up edge after it.
        Current = new InputState();
        Previous = new InputState();
        AxisKeys.Clear();
        ButtonKeys.Clear();
        AxisKeys["Horizontal"] = ([KeyCode.D, KeyCode.RightArrow], [KeyCode.A, KeyCode.LeftArrow]);
        AxisKeys["Vertical"] = ([KeyCode.W, KeyCode.UpArrow], [KeyCode.S, KeyCode.DownArrow]);
        ButtonKeys["Jump"] = [KeyCode.Space, KeyCode.JoystickA];
        ButtonKeys["Run"] = [KeyCode.LeftShift, KeyCode.JoystickLeftStick];
        ButtonKeys["Interact"] = [KeyCode.F, KeyCode.JoystickX];
        ButtonKeys["Reload"] = [KeyCode.R, KeyCode.JoystickY];
        ButtonKeys["Pause"] = [KeyCode.Escape, KeyCode.JoystickStart];
        // Space and JoystickA are bound to Jump as well, so one press reads as both buttons.
        ButtonKeys["SkipIntro"] = [KeyCode.Return, KeyCode.Space, KeyCode.JoystickA];
        LookSensitivity = 1f;
        InvertLook = false;
        Enabled = true;
    }

    internal void BeginFrame(IInputSource source)
    {
        (Previous, Current) = (Current, Previous);
        // After the swap Current holds the input of two frames ago, which must be emptied before
        // polling or old keys could remain held.
        Current.Clear();
        source.Poll(Current);
        if (!Enabled)
        {
            // The pointer keeps its real position while the rest goes idle. Previous is untouched,
            // so a key held when input is disabled reads as released on the next frame.
            m_Idle.MousePosition = Current.MousePosition;
            m_Idle.CopyTo(Current);
        }
    }

    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X":
                // Look axes skip the clamp to -1..1 because they carry movement: a delta of 10 at
                // sensitivity 0.5 gives 5.
                return Sanitize(Current.MouseDelta.X + Direct(name)) * LookSensitivity;
            case "Mouse Y":
                return Sanitize(Current.MouseDelta.Y + Direct(name)) * LookSensitivity * (InvertLook ? -1f : 1f);
        }

        var value = Direct(name);
        if (AxisKeys.TryGetValue(name, out var keys))
        {
            // Keys add to the source's own axis value, and opposite keys cancel: D with A gives 0,
            // while 0.6 plus D gives 1.6, clamped to 1 below.
            if (AnyHeld(keys.Positive))
            {
                value += 1f;
            }

            if (AnyHeld(keys.Negative))
            {
                value -= 1f;
            }
        }

        // Sanitize runs before the clamp because Math.Clamp lets NaN through; an infinite value
        // becomes 0, not 1.
        return Math.Clamp(Sanitize(value), -1f, 1f);
    }

    private float Direct(string name) => Current.Axes.TryGetValue(name, out var v) ? v : 0f;

    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;

    private bool AnyHeld(KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            if (Current.Keys.Contains(k))
            {
                return true;
            }
        }

        return false;
    }

    public bool GetButton(string name, Edge edge)
    {
        // The edge belongs to the button as a whole: with Space held, pressing JoystickA gives no
        // second Down for Jump.
        var now = IsHeld(Current, name);
        var before = IsHeld(Previous, name);
        return edge switch
        {
            Edge.Down => now && !before,
            Edge.Up => !now && before,
            _ => now,
        };
    }

    private bool IsHeld(InputState s, string name)
    {
        // The source can press a button by name, even one with no keys bound to it.
        if (s.Buttons.Contains(name))
        {
            return true;
        }

        if (ButtonKeys.TryGetValue(name, out var keys))
        {
            foreach (var k in keys)
            {
                if (s.Keys.Contains(k))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
