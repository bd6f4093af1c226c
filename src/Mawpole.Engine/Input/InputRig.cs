using System.Numerics;

namespace Mawpole.Engine.Input;

/// <summary>The rig's state and bindings; each engine has its own.</summary>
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

    /// <summary>Look units per second with the right stick fully over (150 degrees a second at the player's look sensitivity).</summary>
    public const float StickLookSpeed = 100f;

    /// <summary>A trigger counts as pressed once pulled this far.</summary>
    public const float TriggerPressed = 0.3f;

    private readonly InputState m_Idle = new();
    private float m_FrameTime;

    public InputRig() => Reset();

    public void Reset()
    {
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
        ButtonKeys["Fire"] = [KeyCode.Mouse0, KeyCode.JoystickRightTrigger];
        ButtonKeys["Zoom"] = [KeyCode.Mouse1, KeyCode.JoystickLeftTrigger];
        ButtonKeys["Switch"] = [KeyCode.Q, KeyCode.JoystickRightBumper];
        ButtonKeys["Map"] = [KeyCode.M, KeyCode.JoystickBack];
        ButtonKeys["Cancel"] = [KeyCode.Escape, KeyCode.JoystickB];
        ButtonKeys["Hint"] = [KeyCode.H, KeyCode.JoystickLeftBumper];
        ButtonKeys["SkipIntro"] = [KeyCode.Return, KeyCode.Space, KeyCode.JoystickA];
        LookSensitivity = 1f;
        InvertLook = false;
        Enabled = true;
        m_FrameTime = 0f;
    }

    internal void BeginFrame(IInputSource source, float frameTime)
    {
        (Previous, Current) = (Current, Previous);
        Current.Clear();
        source.Poll(Current);
        if (!Enabled)
        {
            m_Idle.MousePosition = Current.MousePosition;
            m_Idle.CopyTo(Current);
        }

        m_FrameTime = float.IsFinite(frameTime) ? Math.Max(frameTime, 0f) : 0f;
        Current.LeftStick = Clamp(Current.LeftStick);
        Current.RightStick = Clamp(Current.RightStick);

        // Mouse buttons and pulled triggers read as keys too, so one binding can hold a key, a mouse button and a pad button.
        for (var i = 0; i < 3; i++)
        {
            if (Current.MouseButtons[i])
            {
                Current.Keys.Add(KeyCode.Mouse0 + i);
            }
        }

        if (Current.LeftTrigger > TriggerPressed)
        {
            Current.Keys.Add(KeyCode.JoystickLeftTrigger);
        }

        if (Current.RightTrigger > TriggerPressed)
        {
            Current.Keys.Add(KeyCode.JoystickRightTrigger);
        }
    }

    private static Vector2 Clamp(Vector2 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? Vector2.Clamp(v, -Vector2.One, Vector2.One) : Vector2.Zero;

    /// <summary>True when the button is held this frame by something other than a mouse button (a key, the pad, an on-screen control).</summary>
    public bool HeldBesidesMouse(string name)
    {
        if (Current.Buttons.Contains(name))
        {
            return true;
        }

        if (ButtonKeys.TryGetValue(name, out var keys))
        {
            foreach (var k in keys)
            {
                if (k is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) && Current.Keys.Contains(k))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X":
                return Sanitize(Current.MouseDelta.X + Direct(name) + StickLook(Current.RightStick.X)) * LookSensitivity;
            case "Mouse Y":
                return Sanitize(Current.MouseDelta.Y + Direct(name) + StickLook(Current.RightStick.Y)) * LookSensitivity * (InvertLook ? -1f : 1f);
        }

        var value = Direct(name) + name switch
        {
            "Horizontal" => Current.LeftStick.X,
            "Vertical" => Current.LeftStick.Y,
            _ => 0f,
        };
        if (AxisKeys.TryGetValue(name, out var keys))
        {
            if (AnyHeld(keys.Positive))
            {
                value += 1f;
            }

            if (AnyHeld(keys.Negative))
            {
                value -= 1f;
            }
        }

        return Math.Clamp(Sanitize(value), -1f, 1f);
    }

    /// <summary>The right stick turns the view at a steady rate, so its per-frame amount follows the frame's length.</summary>
    private float StickLook(float deflection) => deflection * StickLookSpeed * m_FrameTime;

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
