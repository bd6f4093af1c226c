using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Input;

// Kept with the core, as a part of the input's names: the rig it reads is the running engine's,
// found through the core's world, and the core already reads the input while the input needs
// nothing of the core.

/// <summary>
/// The control rig the game asks by name: axes "Horizontal", "Vertical" (keys and the left stick),
/// "Mouse X", "Mouse Y" (the mouse and the right stick), buttons ("Jump", "Run", "Interact",
/// "Reload", "Pause", "Fire", "Zoom", "Switch", "Map", "Cancel", "Hint"), keys and mouse buttons. The
/// bindings turn keys, mouse buttons and pad buttons into axes and buttons; the game reads its
/// actions through them, so a key moved on the key binder moves the action.
/// </summary>
public static class GameInput
{
    public static InputRig Rig => EngineWorld.Get<InputRig>();

    public static float GetAxis(string name) => Rig.GetAxis(name);

    public static float GetAxisRaw(string name) => Rig.GetAxis(name);

    public static bool GetButton(string name) => Rig.GetButton(name, InputRig.Edge.Held);

    public static bool GetButtonDown(string name) => Rig.GetButton(name, InputRig.Edge.Down);

    public static bool GetButtonUp(string name) => Rig.GetButton(name, InputRig.Edge.Up);

    public static bool GetKey(KeyCode key) => Rig.Current.Keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => Rig.Current.Keys.Contains(key) && !Rig.Previous.Keys.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !Rig.Current.Keys.Contains(key) && Rig.Previous.Keys.Contains(key);

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && Rig.Current.MouseButtons[button];

    public static bool GetMouseButtonDown(int button) =>
        button is >= 0 and < 3 && Rig.Current.MouseButtons[button] && !Rig.Previous.MouseButtons[button];

    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < 3 && !Rig.Current.MouseButtons[button] && Rig.Previous.MouseButtons[button];

    public static Vector2 mousePosition => Rig.Current.MousePosition;

    public static float mouseScroll => Rig.Current.Scroll;

    public static bool anyKeyDown => Rig.Current.Keys.Any(k => !Rig.Previous.Keys.Contains(k))
        || Enumerable.Range(0, 3).Any(GetMouseButtonDown);
}
