using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;
using Xunit.Sdk;

namespace Mawpole.Game.Tests.world;

/// <summary>What the bot plays with.</summary>
internal enum HandsKind
{
    /// <summary>The rig's axes and the on-screen RUN disc's button held straight, F to use, the mouse to fire.</summary>
    Direct,

    /// <summary>The keys as bound now on the key binder (whatever the player moved), the mouse to look and fire, arrows and Return in menus.</summary>
    Keyboard,

    /// <summary>The gamepad alone: sticks, triggers and the buttons the rig binds to them, the d-pad, A and B in menus.</summary>
    Gamepad,
}

/// <summary>
/// The bot's hands: what it means to do (walk this fast, turn this far, use, fire, press that
/// menu button) turned into what a player touches. Keys are looked up in the rig's bindings at
/// the moment they are pressed; menu buttons are reached by moving the focus, never by a call.
/// </summary>
internal sealed class PlayerHands(HeadlessHost host, HandsKind kind)
{
    private float m_ForwardDuty;
    private float m_SideDuty;

    public HandsKind Kind => kind;

    /// <summary>Keys are on or off: a slow walk is a key pressed on some frames only.</summary>
    public bool Digital => kind == HandsKind.Keyboard;

    private ScriptedInput Input => host.Input;

    /// <summary>Walks at <paramref name="forward"/> and steps sideways at <paramref name="strafe"/>, each -1 to 1, for the next frame.</summary>
    public void Move(float forward, float strafe)
    {
        switch (kind)
        {
            case HandsKind.Direct:
                Input.Hold("Vertical", forward);
                Input.Hold("Horizontal", strafe);
                break;
            case HandsKind.Keyboard:
                Duty(ref m_ForwardDuty, forward, "Forward", "Back");
                Duty(ref m_SideDuty, strafe, "Right", "Left");
                break;
            default:
                Input.LeftStick = new Vector2(strafe, forward);
                break;
        }
    }

    public void StopMoving()
    {
        switch (kind)
        {
            case HandsKind.Direct:
                Input.Release("Vertical");
                Input.Release("Horizontal");
                break;
            case HandsKind.Keyboard:
                Duty(ref m_ForwardDuty, 0f, "Forward", "Back");
                Duty(ref m_SideDuty, 0f, "Right", "Left");
                break;
            default:
                Input.LeftStick = Vector2.Zero;
                break;
        }
    }

    public void Run(bool on)
    {
        switch (kind)
        {
            case HandsKind.Direct:
                if (on)
                {
                    Input.HoldButton("Run");
                }
                else
                {
                    Input.Release("Run");
                }

                break;
            default:
                var key = kind == HandsKind.Keyboard ? GameSettings.KeyOf("Run") : PadKey("Run");
                if (on)
                {
                    Input.HoldKey(key);
                }
                else
                {
                    Input.ReleaseKey(key);
                }

                break;
        }
    }

    /// <summary>Turns the view by these look units in the next frame; the pad's stick turns no faster than it can.</summary>
    public void Look(float yaw, float pitch)
    {
        switch (kind)
        {
            case HandsKind.Direct:
                Input.Hold("Mouse X", yaw);
                Input.Hold("Mouse Y", pitch);
                break;
            case HandsKind.Keyboard:
                Input.HoldMouseDelta(new Vector2(yaw, pitch));
                break;
            default:
                var full = InputRig.StickLookSpeed * host.FrameTime;
                Input.RightStick = Vector2.Clamp(new Vector2(yaw, pitch) / full, -Vector2.One, Vector2.One);
                break;
        }
    }

    public void StopLooking()
    {
        Input.Release("Mouse X");
        Input.Release("Mouse Y");
        Input.HoldMouseDelta(Vector2.Zero);
        Input.RightStick = Vector2.Zero;
    }

    /// <summary>Presses what the rig's action is bound to, for one frame: "Interact", "Switch", "Fire", "Zoom", "Reload", "Pause", "Map".</summary>
    public void Tap(string action)
    {
        switch (kind)
        {
            case HandsKind.Direct:
                switch (action)
                {
                    case "Interact": Input.TapKey(KeyCode.F); break;
                    case "Switch": Input.TapKey(KeyCode.Q); break;
                    case "Fire": Input.TapMouse(0); break;
                    case "Zoom": Input.TapMouse(1); break;
                    default: Input.TapButton(action); break;
                }

                break;
            case HandsKind.Keyboard:
                var key = GameSettings.Bindable.Any(b => b.Action == action) ? GameSettings.KeyOf(action) : GameSettings.RigKey(action);
                switch (key)
                {
                    case KeyCode.Mouse0: Input.TapMouse(0); break;
                    case KeyCode.Mouse1: Input.TapMouse(1); break;
                    default: Input.TapKey(key); break;
                }

                break;
            default:
                switch (PadKey(action))
                {
                    case KeyCode.JoystickRightTrigger: Input.TapTrigger(right: true); break;
                    case KeyCode.JoystickLeftTrigger: Input.TapTrigger(right: false); break;
                    case var pad: Input.TapKey(pad); break;
                }

                break;
        }
    }

    /// <summary>Goes back out of what is open: Esc, or the pad's B.</summary>
    public void Back()
    {
        Input.TapKey(kind == HandsKind.Gamepad ? KeyCode.JoystickB : KeyCode.Escape);
        host.RunFrames(2);
    }

    /// <summary>
    /// Presses a menu button as this player would: with the pointer, or by moving the focus onto
    /// it with the arrows (the d-pad) and pressing Return (A).
    /// </summary>
    public void Press(Button button, Action<Button> click)
    {
        if (kind == HandsKind.Direct)
        {
            click(button);
            return;
        }

        var ui = GameEngine.Current!.GetSystem<UiSystem>();
        for (var moves = 0; moves < 40; moves++)
        {
            if (ui.Selected == button)
            {
                Input.TapKey(kind == HandsKind.Gamepad ? KeyCode.JoystickA : KeyCode.Return);
                host.RunFrames(2);
                return;
            }

            if (ui.Selected is not { } from)
            {
                host.RunFrame();
                continue;
            }

            // Towards it, the longer way first; screen Y grows downwards.
            var d = button.rectTransform.screenRect.Center - from.rectTransform.screenRect.Center;
            var vertical = MathF.Abs(d.Y) >= MathF.Abs(d.X) || moves % 3 == 2;
            var key = (vertical, d.Y > 0f, d.X > 0f) switch
            {
                (true, true, _) => kind == HandsKind.Gamepad ? KeyCode.JoystickDpadDown : KeyCode.DownArrow,
                (true, false, _) => kind == HandsKind.Gamepad ? KeyCode.JoystickDpadUp : KeyCode.UpArrow,
                (false, _, true) => kind == HandsKind.Gamepad ? KeyCode.JoystickDpadRight : KeyCode.RightArrow,
                _ => kind == HandsKind.Gamepad ? KeyCode.JoystickDpadLeft : KeyCode.LeftArrow,
            };
            Input.TapKey(key);
            host.RunFrames(2); // pressed, then let go
        }

        throw new XunitException($"could not move the focus onto \"{button.Name}\" (it rests on \"{ui.Selected?.Name}\")");
    }

    /// <summary>The pad's button in the rig's binding of an action.</summary>
    private static KeyCode PadKey(string action) =>
        GameInput.Rig.ButtonKeys[action].First(k => k is >= KeyCode.JoystickA and < KeyCode.Mouse0);

    /// <summary>A key held on a share of the frames that matches how far the walk is pushed.</summary>
    private void Duty(ref float share, float value, string positive, string negative)
    {
        var up = GameSettings.KeyOf(positive);
        var down = GameSettings.KeyOf(negative);
        Input.ReleaseKey(up);
        Input.ReleaseKey(down);
        if (MathF.Abs(value) < 1e-3f)
        {
            share = 0f;
            return;
        }

        share += MathF.Min(MathF.Abs(value), 1f);
        if (share >= 1f - 1e-4f)
        {
            share -= 1f;
            Input.HoldKey(value > 0f ? up : down);
        }
    }
}
