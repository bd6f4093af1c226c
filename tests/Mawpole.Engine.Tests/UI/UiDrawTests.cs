/*
 * Checks the draw commands that canvases, images, text, dissolves and immediate-mode labels
 * produce for a frame. Each test builds a UI, calls Frame to run the engine once and reads the
 * commands left in the UI draw list. Sizes are set in canvas units and come out as pixels at 2/3
 * scale on the 1280 x 720 test screen. Canvas coordinates grow upwards while the drawn rectangles
 * grow downwards, so vertical values change on the way.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Tests.UI;

public class UiDrawTests
{
    /// <summary>
    /// The list starts afresh with each frame, so read what is needed from it before calling this
    /// again.
    /// </summary>
    private static UiDrawList Frame(Mawpole.Engine.Hosting.HeadlessHost host)
    {
        host.RunFrame();
        return host.Engine.GetSystem<RenderingSystem>().DrawList.Ui;
    }

    private sealed class Crosshair : Component
    {
        protected internal override void OnGUI() => GUI.Label(new UiRect(0f, 0f, 200f, 20f), "12.0 ms (83 fps)");
    }

    [Fact]
    public void Canvases_draw_bottom_first_with_group_alpha_and_button_tint_multiplied_in()
    {
        var host = TestWorld.Start(); // 1280x720
        // Created first but with the higher sorting order, so the veil must still be drawn after
        // the bar.
        var top = Ui.CreateCanvas("top", sortingOrder: 5);
        var topImage = Ui.CreateImage(top.SceneObject, "veil", new Vector4(0f, 0f, 0f, 1f));
        topImage.rectTransform.Stretch();
        var bottom = Ui.CreateCanvas("bottom");
        bottom.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var bar = Ui.CreateImage(bottom.SceneObject, "bar", new Vector4(1f, 0f, 0f, 0.8f));
        bar.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 30f));
        bar.fillMethod = UiFillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        var hidden = Ui.CreateImage(bottom.SceneObject, "hidden", Vector4.One);
        hidden.SceneObject.SetActive(false);
        new SceneObject("gui").AddComponent<Crosshair>();

        var list = Frame(host);
        // Three commands: the bar, the veil and the label; the inactive image adds none.
        Assert.Equal(3, list.Count);
        var barCmd = list[0];
        Assert.Equal(UiDrawKind.Image, barCmd.Kind);
        // 600 x 30 units become 400 x 20 pixels. Anchored at the bottom left, the bar's top edge
        // lies at 720 - 20 = 700. The rectangle keeps its full width, and the fill amount is
        // handed on separately.
        Assert.Equal(new UiRect(0f, 700f, 400f, 20f), barCmd.Rect);
        // The image's alpha times the group's: 0.8 x 0.5.
        Assert.Equal(0.4f, barCmd.Color.W, 5);
        Assert.Equal(UiFillMethod.Horizontal, barCmd.FillMethod);
        Assert.Equal(0.25f, barCmd.FillAmount);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), list[1].Color);
        Assert.Equal("12.0 ms (83 fps)", list[2].Text); // immediate-mode labels come last

        // Disabling the canvas component is enough to drop the veil, with its object still active.
        top.Enabled = false;
        Assert.Equal(2, Frame(host).Count);
    }

    [Fact]
    public void Text_is_sized_outlined_and_shadowed_in_screen_pixels()
    {
        var host = TestWorld.Start();
        var canvas = Ui.CreateCanvas("c");
        var label = Ui.CreateText(canvas.SceneObject, "line", "The trees lean closer.", 48f, Vector4.One, UiTextAlignment.BottomCentre);
        label.rectTransform.Stretch();
        label.outlineWidth = 3f;
        label.shadowOffset = new Vector2(3f, -3f);
        label.alpha = 0.5f;

        var cmd = Assert.Single(Frame(host).Commands);
        Assert.Equal(UiDrawKind.Text, cmd.Kind);
        // 48 units x 2/3 = 32 pixels; the outline and the shadow offset shrink by the same factor.
        Assert.Equal(32f, cmd.FontSize, 4);
        Assert.Equal(2f, cmd.OutlineThickness, 4);
        Assert.Equal(new Vector2(2f, 2f), cmd.ShadowOffset); // below means down the screen
        // Half faded, the outline's overlapping copies together are a quarter as dark as at full strength.
        var together = 1f - MathF.Pow(1f - cmd.OutlineColor.W, UiDrawCommand.OutlineCopies);
        // The outline is drawn as several overlapping copies, which together cover 1 - (1 -
        // alpha)^copies. At full strength each copy has alpha 0.9, leaving 0.1 uncovered, and a
        // fade of 0.5 scales the combined cover by 0.5² = 0.25. Fading each copy by itself would
        // leave the edges too dark.
        Assert.Equal(0.25f * (1f - MathF.Pow(0.1f, UiDrawCommand.OutlineCopies)), together, 4);
        // The shadow is a single copy, so its full alpha of 0.75 is simply multiplied by the
        // squared fade.
        Assert.Equal(0.75f * 0.25f, cmd.ShadowColor.W, 4);
        Assert.Equal(UiTextAlignment.BottomCentre, cmd.Alignment);
        Assert.True(cmd.Wrap);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    [InlineData(0.2f)]
    [InlineData(0.05f)]
    public void A_fading_outlined_line_loses_its_dark_edges_faster_than_its_letters(float fade)
    {
        var host = TestWorld.Start();
        var canvas = Ui.CreateCanvas("c");
        // The fade comes from the group here, not from the label's own alpha as in the test above;
        // both must give the same falloff.
        canvas.SceneObject.AddComponent<CanvasGroup>().alpha = fade;
        var label = Ui.CreateText(canvas.SceneObject, "line", "What was that?", 40f, Vector4.One);
        label.rectTransform.Stretch();
        label.outlineWidth = 2f;
        label.shadowOffset = new Vector2(2f, -3f);

        var cmd = Assert.Single(Frame(host).Commands);
        var together = 1f - MathF.Pow(1f - cmd.OutlineColor.W, UiDrawCommand.OutlineCopies);
        Assert.Equal(fade, cmd.Color.W, 4);
        // Letters fade in step with the group and dark edges with its square: at 0.2 the letters
        // keep 0.2 but the outline at most 0.04. The small margin is for rounding.
        Assert.True(together <= (fade * fade) + 1e-4f, $"outline {together:0.000} over a line at {fade:0.000}");
        Assert.True(cmd.ShadowColor.W <= (fade * fade) + 1e-4f, $"shadow {cmd.ShadowColor.W:0.000} under a line at {fade:0.000}");
        if (fade == 1f)
        {
            Assert.Equal(label.outlineColor.W, cmd.OutlineColor.W, 5); // at full strength it looks as it always did
        }
    }

    [Fact]
    public void Dissolve_takes_cells_away_as_its_amount_grows()
    {
        var host = TestWorld.Start();
        var canvas = Ui.CreateCanvas("c");
        var panel = Ui.CreateImage(canvas.SceneObject, "panel", new Vector4(0.2f, 0.2f, 0.2f, 1f));
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 400f));
        var caption = Ui.CreateText(panel.SceneObject, "caption", "YOU DIED", 80f, Vector4.One);
        caption.rectTransform.Stretch();
        var dissolve = panel.SceneObject.AddComponent<UiDissolve>();

        var counts = new List<int>();
        foreach (var amount in new[] { 0f, 0.2f, 0.5f, 0.8f, 1f })
        {
            dissolve.dissolveAmount = amount;
            // Counted at once, before the next Frame refills the list. The caption is a Text
            // command, so it does not add to the panel's rectangles.
            counts.Add(Frame(host).Commands.Count(c => c.Kind == UiDrawKind.FilledRect));
        }

        Assert.Equal(1, counts[0]); // whole: one rectangle
        Assert.Equal(0, counts[4]); // gone
        Assert.True(counts[1] > counts[2] && counts[2] > counts[3] && counts[3] > 0, string.Join(",", counts));

        // The amount was 1 just before, so this also shows that a fully dissolved panel can come
        // back.
        dissolve.dissolveAmount = 0.5f;
        var list = Frame(host);
        // The panel's own red is 0.2, so a rectangle above 0.5 can come only from the rim.
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.FilledRect && c.Color.X > 0.5f); // the glowing rim
        // The caption is a child of the dissolving panel and fades along with it: 1 - 0.5.
        Assert.Equal(0.5f, list.Commands.Single(c => c.Kind == UiDrawKind.Text).Color.W, 4);
    }
}
