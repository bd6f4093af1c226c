/*
 * Writes an input recording to text, reads it back and compares every part: the header, the
 * settings, the outcome and two frames. The first frame is filled with awkward values and the
 * second is empty, so lost precision, broken names and state carried from frame to frame would all
 * show.
 */
using System.Numerics;
using Mawpole.Engine.Input;

namespace Mawpole.Engine.Tests.Input;

public class InputRecordingTests
{
    [Fact]
    public void Every_part_of_a_frame_comes_back_from_the_file_as_it_went_in()
    {
        var s = new InputState
        {
            MousePosition = new Vector2(12.5f, 700f),
            MouseDelta = new Vector2(-0.13551839f, 1e-7f),
            Scroll = -1f,
            Touching = true,
        };
        s.Keys.UnionWith([KeyCode.W, KeyCode.LeftShift, KeyCode.JoystickA]);
        s.MouseButtons[1] = true;
        s.Axes["Mouse X"] = -0.25f; // a name with a space, as the look axes have
        s.Axes["Vertical"] = 1f;
        // The second name contains characters that a text format might take for separators; it
        // must come back whole.
        s.Buttons.UnionWith(["Jump", "a;b=c"]);
        s.Typed.AddRange(['é', ' ', 'q']);

        var rec = new InputRecording { GameVersion = "7", Seed = -3, Scene = "GamePlay" };
        rec.Settings["KEY_Jump"] = "Space bar";
        // 1/60 has no exact decimal form and is compared exactly below, so the text must carry
        // enough digits to restore the same float.
        rec.Capture(1f / 60f, true, s);
        rec.Capture(0.0625f, false, new InputState());
        rec.Outcome.Add(new("position", "1.0000,2.0000,3.0000"));
        var text = new StringWriter();
        rec.Write(text);

        var back = InputRecording.Read(new StringReader(text.ToString()), "7");
        Assert.Equal((-3, "GamePlay", "Space bar"), (back.Seed, back.Scene, back.Settings["KEY_Jump"]));
        Assert.Equal([new KeyValuePair<string, string>("position", "1.0000,2.0000,3.0000")], back.Outcome);
        Assert.Equal(2, back.FrameCount);

        var (dt, locked, f) = back.Frame(0);
        Assert.Equal((1f / 60f, true), (dt, locked));
        // Keys, axes and buttons are sorted before comparing, as their order carries no meaning;
        // typed characters are compared in the order they came.
        Assert.Equal(s.Keys.Order(), f.Keys.Order());
        Assert.Equal(s.MouseButtons, f.MouseButtons);
        Assert.Equal((s.MousePosition, s.MouseDelta, s.Scroll, s.Touching), (f.MousePosition, f.MouseDelta, f.Scroll, f.Touching));
        Assert.Equal(s.Axes.OrderBy(a => a.Key), f.Axes.OrderBy(a => a.Key));
        Assert.Equal(s.Buttons.Order(), f.Buttons.Order());
        Assert.Equal(s.Typed, f.Typed);
        Assert.Equal((0.0625f, false, 0), (back.Frame(1).FrameTime, back.Frame(1).CursorLocked, back.Frame(1).Input.Keys.Count));
    }
}
