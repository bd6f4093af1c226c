namespace Mawpole.Engine.Input;

/// <summary>Keys the game and its hosts know by name.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>Gamepad buttons, mapped by the desktop backend.</summary>
    JoystickA, JoystickB, JoystickX, JoystickY, JoystickStart, JoystickLeftStick, JoystickLeftBumper, JoystickRightBumper,

    /// <summary>More gamepad buttons: Back (Select), the stick clicks and the d-pad.</summary>
    JoystickBack, JoystickRightStick, JoystickDpadUp, JoystickDpadDown, JoystickDpadLeft, JoystickDpadRight,

    /// <summary>The triggers, held while pulled past <see cref="InputRig.TriggerPressed"/>; the rig sets them from the pulls.</summary>
    JoystickLeftTrigger, JoystickRightTrigger,

    /// <summary>The mouse buttons 0 (left), 1 (right) and 2 (middle) as keys, so a binding can name them; the rig sets them.</summary>
    Mouse0, Mouse1, Mouse2,
}
