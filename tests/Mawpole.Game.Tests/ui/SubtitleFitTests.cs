/*
 * Checks where the subtitle box stands and how it is layered, using the real gameplay scene. The
 * first test sets a window size and a subtitle scale, shows a line, and compares the laid-out
 * rectangles of text, box and controls. The second follows the order of the canvases while the map
 * opens and closes and the pause panel comes up. Rectangles are read only after frames have run,
 * because the layout has to catch up with the change first.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.ui;

/// <summary>The subtitle box at every subtitle size and window size: two lines inside it, and never over the on-screen controls.</summary>
public class SubtitleFitTests
{
    private const string Longest = UnexpectedKillings.RadioLine;

    /// <summary>
    /// The rows pair small and large text with wide and 4:3 windows. The 800 pixel windows at 1.75
    /// are the tightest, with the largest text in the least width.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.75f, Longest)]
    [InlineData(1280, 720, 1.75f, Longest)]
    [InlineData(800, 450, 1.75f, Longest)]
    [InlineData(800, 450, 1.75f, UnexpectedKillings.WhatAnimal)]
    [InlineData(800, 600, 1.75f, Longest)]
    [InlineData(1920, 1080, 1.25f, Longest)]
    public void Two_lines_stay_inside_the_box_clear_of_the_controls(int width, int height, float scale, string line)
    {
        // Screen size is static, so it is remembered here and restored in the finally block even
        // if an assertion fails.
        var (w, h) = (Screen.width, Screen.height);
        try
        {
            var host = GameplayKit.StartPlaying();
            Screen.width = width;
            Screen.height = height;
            GameSettings.SetSubtitleScale(scale);
            SubtitlesManager.Instance!.ShowSubtitle(line, 3f, 0f, 3f, null);
            host.RunFrames(2);

            var label = SubtitlesManager.Instance.textPopup;
            var box = SubtitlesManager.Instance.subtitleGroup.SceneObject.GetComponent<RectTransform>()!.canvasRect;
            var inner = label.rectTransform.canvasRect;
            // Wraps the text again at the font size and width actually in use, so the count
            // reflects any shrinking that was done to make the line fit.
            var lines = TextMetrics.WrapLines(label.text, label.fontSize, inner.Width);
            Assert.InRange(lines.Count, 1, 2);
            Assert.True(lines.Count * SubtitleFit.LineHeight * label.fontSize <= inner.Height + 0.01f, $"{lines.Count} lines of {label.fontSize:0.0} in {inner.Height:0.0}");
            // The text may be shrunk to fit, but not below LeastShrink times the size the player
            // asked for; without this check, tiny text would pass the others.
            Assert.True(label.fontSize >= GameSettings.SubtitleBaseSize * scale * SubtitleFit.LeastShrink);
            Assert.True(box.X >= 0f && box.Y >= 0f && box.XMax <= label.rectTransform.canvas!.size.X, $"the box {box} leaves the screen");

            // Whatever the controls show (the rifle's, the hand's), none of them under the box.
            foreach (var control in GameplayKit.Ui.MobileControls.SceneObject.Children)
            {
                // Children without a graphic of their own draw nothing themselves, so their
                // rectangles are not compared.
                if (control.GetComponent<Graphic>() is null)
                {
                    continue;
                }

                var r = control.GetComponent<RectTransform>()!.canvasRect;
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so a control starting at 300 beside a box ending at 300 merely touches
                // it and passes.
                var overlaps = r.X < box.XMax && r.XMax > box.X && r.Y < box.YMax && r.YMax > box.Y;
                Assert.False(overlaps, $"the box {box} covers \"{control.Name}\" at {r}");
            }
        }
        finally
        {
            Screen.width = w;
            Screen.height = h;
            GameSettings.SetSubtitleScale(1f);
        }
    }

    [Fact]
    public void A_line_up_when_the_map_opens_draws_over_the_map_clear_of_its_button_and_under_other_panels_after()
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        var subtitles = SubtitlesManager.Instance!;
        var boxCanvas = subtitles.subtitleGroup.SceneObject.GetComponent<RectTransform>()!.canvas!;
        // Taken from the map panel, but also used at the end to judge the pause panel.
        var panelCanvas = ui.MapPanel.GetComponent<RectTransform>()!.canvas!;
        var canvases = GameEngine.Current!.GetSystem<UiSystem>();
        subtitles.ShowSubtitle(UnexpectedKillings.WhatAnimal, 3f, 0f, 3f, null);
        host.RunFrames(2);

        host.Input.TapKey(KeyCode.M);
        host.RunFrames(2);
        Assert.True(ui.mapIsOpened);
        var order = canvases.Canvases.ToList();
        // A canvas later in the list is drawn on top, so the box must have the higher index while
        // the map is open.
        Assert.True(order.IndexOf(boxCanvas) > order.IndexOf(panelCanvas), "the subtitle box is drawn under the map");
        Assert.Equal(UnexpectedKillings.WhatAnimal, subtitles.textPopup.text);
        // Opening the map must not hide the line that was already up; above half opacity it counts
        // as still readable.
        Assert.True(subtitles.subtitleGroup.alpha > 0.5f);

        var box = subtitles.subtitleGroup.SceneObject.GetComponent<RectTransform>()!.canvasRect;
        var close = host.Find("CLOSE")!.GetComponent<RectTransform>()!.canvasRect;
        Assert.False(close.X < box.XMax && close.XMax > box.X && close.Y < box.YMax && close.YMax > box.Y, $"the box {box} covers CLOSE at {close}");

        // The on-screen controls are hidden under the map: the box stands in the middle, not pushed aside for them.
        var middle = boxCanvas.size.X * 0.5f;
        Assert.True(MathF.Abs(box.Center.X - middle) < 1f, $"the box {box} is off the middle {middle}");

        host.Input.TapKey(KeyCode.M);
        host.RunFrames(2);
        Assert.False(ui.mapIsOpened);
        ui.PauseGame();
        host.RunFrame();
        order = canvases.Canvases.ToList();
        // With the map closed the box has to drop back below the panels, or it would cover the
        // pause panel.
        Assert.True(order.IndexOf(boxCanvas) < order.IndexOf(panelCanvas), "the subtitle box is drawn over the pause panel");
    }
}
