using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Raylib_cs;

namespace Mawpole.Input;

/// <summary>
/// Feeds the control rig from the window's devices: keyboard, mouse (delta only while the cursor
/// is captured), wheel, typed characters and the first gamepad (left stick moves, right stick
/// looks, A jumps, X interacts, right trigger fires, left trigger zooms, left stick click runs,
/// Start pauses).
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>Look units per pixel of mouse movement.</summary>
    public const float MouseScale = 0.1f;

    /// <summary>Look units per second with the right stick fully over.</summary>
    public const float StickLookSpeed = 12f;

    private const float StickDeadZone = 0.18f;
    private const float TriggerPressed = 0.3f;

    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_Keys = BuildKeyTable();

    private static readonly (GamepadButton Button, KeyCode Key)[] s_Pad =
    [
        (GamepadButton.RightFaceDown, KeyCode.JoystickA),
        (GamepadButton.RightFaceRight, KeyCode.JoystickB),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickX),
        (GamepadButton.RightFaceUp, KeyCode.JoystickY),
        (GamepadButton.MiddleRight, KeyCode.JoystickStart),
        (GamepadButton.LeftThumb, KeyCode.JoystickLeftStick),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickLeftBumper),
        (GamepadButton.RightTrigger1, KeyCode.JoystickRightBumper),
    ];

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        list.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
        ]);
        return [.. list];
    }

    /// <summary>Frame time used to turn stick deflection into per-frame look amounts.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void Poll(InputState state)
    {
        foreach (var (key, rl) in s_Keys)
        {
            if (Raylib.IsKeyDown(rl))
            {
                state.Keys.Add(key);
            }
        }

        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.MousePosition = Raylib.GetMousePosition();
        if (Screen.cursorLocked)
        {
            var d = Raylib.GetMouseDelta();
            // Moving the mouse up looks up: the rig's "Mouse Y" is positive upwards.
            state.MouseDelta = new Vector2(d.X, -d.Y) * MouseScale;
        }

        state.Scroll = Raylib.GetMouseWheelMove();
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            if (ch is > 0 and <= char.MaxValue)
            {
                state.Typed.Add((char)ch);
            }
        }

        PollGamepad(state);
    }

    private void PollGamepad(InputState state)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return;
        }

        foreach (var (button, key) in s_Pad)
        {
            if (Raylib.IsGamepadButtonDown(pad, button))
            {
                state.Keys.Add(key);
            }
        }

        var lx = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        var ly = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        var rx = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        var ry = DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        if (lx != 0f)
        {
            state.Axes["Horizontal"] = lx;
        }

        if (ly != 0f)
        {
            state.Axes["Vertical"] = -ly;
        }

        if (rx != 0f || ry != 0f)
        {
            state.MouseDelta += new Vector2(rx, -ry) * StickLookSpeed * FrameTime;
        }

        // Triggers rest at -1 and read +1 fully pulled.
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerPressed)
        {
            state.MouseButtons[0] = true;
        }

        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerPressed)
        {
            state.MouseButtons[1] = true;
        }
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
