/*
 * Checks how raw devices become named buttons and axes. A test sets keys, mouse buttons, triggers
 * or sticks on the host's input, runs one frame so that the rig reads them, and then asks
 * GameInput for the result. The rig behind GameInput.Rig is shared static state, and the button
 * cases rely on its first bindings.
 */
using System.Numerics;
using Mawpole.Engine.Input;

namespace Mawpole.Engine.Tests.Input;

public class InputRigTests
{
    /// <summary>Each way of pressing, and the rig's buttons it works with the first bindings.</summary>
    [Theory]
    [InlineData("left mouse", "Fire")]
    [InlineData("right mouse", "Zoom")]
    [InlineData("right trigger", "Fire")]
    [InlineData("left trigger", "Zoom")]
    [InlineData("light pull", "")]
    [InlineData("pad B", "Cancel")]
    [InlineData("Esc", "Cancel,Pause")]
    [InlineData("pad Start", "Pause")]
    [InlineData("pad Back", "Map")]
    [InlineData("M", "Map")]
    [InlineData("pad right bumper", "Switch")]
    [InlineData("pad X", "Interact")]
    [InlineData("pad Y", "Reload")]
    public void Keys_mouse_buttons_and_the_pad_press_the_buttons_they_are_bound_to(string press, string buttons)
    {
        var host = TestWorld.Start();
        var input = host.Input;
        switch (press)
        {
            case "left mouse": input.HoldMouse(0); break;
            case "right mouse": input.HoldMouse(1); break;
            case "right trigger": input.RightTrigger = 0.9f; break;
            case "left trigger": input.LeftTrigger = 0.9f; break;
            // Half the threshold: the trigger has moved, yet no button may go down.
            case "light pull": input.RightTrigger = InputRig.TriggerPressed * 0.5f; break;
            case "pad B": input.HoldKey(KeyCode.JoystickB); break;
            case "Esc": input.HoldKey(KeyCode.Escape); break;
            case "pad Start": input.HoldKey(KeyCode.JoystickStart); break;
            case "pad Back": input.HoldKey(KeyCode.JoystickBack); break;
            case "M": input.HoldKey(KeyCode.M); break;
            case "pad right bumper": input.HoldKey(KeyCode.JoystickRightBumper); break;
            case "pad X": input.HoldKey(KeyCode.JoystickX); break;
            case "pad Y": input.HoldKey(KeyCode.JoystickY); break;
        }

        host.RunFrame();
        // Dropping empty entries turns the empty string into no buttons at all, not one button
        // without a name.
        var expected = buttons.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Asks about every bound button, so an unwanted extra press fails too: Esc must give
        // Cancel and Pause and nothing else.
        var down = GameInput.Rig.ButtonKeys.Keys.Where(GameInput.GetButtonDown).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected.Order(StringComparer.Ordinal), down);
        // A button pressed by mouse must not count as held by anything else, while one pressed by
        // key or trigger must. The length check comes first because a light pull expects no
        // button, and there is then no first entry to read.
        Assert.Equal(press.Contains("mouse", StringComparison.Ordinal), expected.Length > 0 && !GameInput.Rig.HeldBesidesMouse(expected[0]));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void The_sticks_move_and_look_and_the_look_turns_at_the_same_rate_whatever_the_frame_rate(float frame)
    {
        var host = TestWorld.Start(frameTime: frame);
        host.Input.LeftStick = new Vector2(0.4f, -2f);
        host.Input.RightStick = new Vector2(1f, -0.5f);
        host.RunFrame();

        Assert.Equal(0.4f, GameInput.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, GameInput.GetAxis("Vertical"), 4); // held past its reach: still full
        // The look axis is an amount for one frame, so dividing by the frame time gives a speed.
        // At 1/60 s the axis is a third of what it is at 1/20 s, and both come to StickLookSpeed.
        Assert.Equal(InputRig.StickLookSpeed, GameInput.GetAxis("Mouse X") / frame, 2);
        Assert.Equal(-InputRig.StickLookSpeed * 0.5f, GameInput.GetAxis("Mouse Y") / frame, 2);
    }
}
