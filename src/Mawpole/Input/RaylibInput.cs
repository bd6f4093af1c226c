using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Raylib_cs;

namespace Mawpole.Input;

/// <summary>
/// Feeds the control rig from the window's devices: keyboard, mouse (delta only while the cursor
/// is captured), wheel, typed characters and the first gamepad: its buttons and d-pad as keys,
/// its sticks and triggers as they stand. What each of them does is the rig's binding (left stick
/// moves, right stick looks, A jumps, X interacts, Y reloads, triggers fire and zoom, left stick
/// click runs, right bumper switches, Back opens the map, Start pauses; in menus the d-pad and left
/// stick move the focus, A presses and B backs out).
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>Look units per pixel of mouse movement.</summary>
    public const float MouseScale = 0.1f;

    private const float StickDeadZone = 0.18f;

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
        (GamepadButton.MiddleLeft, KeyCode.JoystickBack),
        (GamepadButton.RightThumb, KeyCode.JoystickRightStick),
        (GamepadButton.LeftFaceUp, KeyCode.JoystickDpadUp),
        (GamepadButton.LeftFaceDown, KeyCode.JoystickDpadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.JoystickDpadLeft),
        (GamepadButton.LeftFaceRight, KeyCode.JoystickDpadRight),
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

        // The device reads down as positive; the rig's sticks read up as positive.
        state.LeftStick = new Vector2(lx, -ly);
        state.RightStick = new Vector2(rx, -ry);

        // Triggers rest at -1 and read +1 fully pulled; some pads read 0 until first touched, so
        // only the far half of the travel counts as a pull.
        state.LeftTrigger = Pull(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        state.RightTrigger = Pull(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
    }

    private static float Pull(float axis) => float.IsFinite(axis) ? Math.Clamp(axis, 0f, 1f) : 0f;

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
