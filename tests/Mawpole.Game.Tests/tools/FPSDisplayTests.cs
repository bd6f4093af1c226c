/*
 * Checks the frame-time display in two ways: the text and place of its label in the interface draw
 * list, and its coming and going with F3 in the running menu. The first test adds the component
 * itself to an empty game, while the second leaves that to the key.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;
using Mawpole.Game.tools;
using Xunit;

namespace Mawpole.Game.Tests.tools;

public class FPSDisplayTests
{
    [Fact]
    public void On_a_1080_pixel_screen_the_label_is_21_high_and_a_steady_20_ms_reads_20_0_and_50()
    {
        var host = TestGame.Empty();
        // Frames of 0.02 s are 20 ms, and 1 / 0.02 gives the 50 fps in the label. The 200 frames,
        // 4 s in all, give the reading time to settle.
        host.FrameTime = 0.02f;
        // The screen size is static and would outlive this test, so it is put back in the finally
        // block even when a check fails.
        var old = (Screen.width, Screen.height);
        Screen.width = 1920;
        Screen.height = 1080;
        try
        {
            var display = new SceneObject("FPSDisplay").AddComponent<FPSDisplay>();
            host.RunFrames(200);

            Assert.Equal("20.0 ms (50 fps)  scale 100% auto", display.Text);
            var label = host.Engine.GetSystem<RenderingSystem>().DrawList.Ui.Commands.Single(c => c.Text == display.Text);
            Assert.Equal(new UiRect(0f, 0f, 1920f, 21f), label.Rect);
            Assert.Equal(21f, label.FontSize);
            Assert.Equal(UiTextAlignment.TopLeft, label.Alignment);
        }
        finally
        {
            (Screen.width, Screen.height) = old;
        }
    }

    [Fact]
    public void F3_brings_the_display_up_it_survives_a_scene_change_and_F3_takes_it_away()
    {
        var host = TestGame.Start(SceneNames.MainMenu);
        host.RunFrames(5);
        Assert.Null(SceneObject.FindObjectOfType<FPSDisplay>());

        host.Input.TapKey(KeyCode.F3);
        host.RunFrames(3);
        Assert.NotNull(SceneObject.FindObjectOfType<FPSDisplay>());

        // Loading the menu again replaces the scene's ordinary objects, so the display must not
        // belong to the scene.
        SceneManager.LoadScene(SceneNames.MainMenu);
        host.RunFrames(5);
        Assert.NotNull(SceneObject.FindObjectOfType<FPSDisplay>());

        host.Input.TapKey(KeyCode.F3);
        host.RunFrames(3);
        Assert.Null(SceneObject.FindObjectOfType<FPSDisplay>());
    }
}
