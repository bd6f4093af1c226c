using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Engine.Tests.UI;

public class UiLayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1920, 540, 0.7071068f)] // half the height: the geometric mean of 1 and 0.5
    public void Canvas_scales_from_the_1920x1080_reference(int width, int height, float expected)
    {
        TestWorld.Start();
        Screen.width = width;
        Screen.height = height;
        var canvas = Ui.CreateCanvas("c");
        Assert.Equal(expected, canvas.scaleFactor, 5);
        Assert.Equal(width / expected, canvas.size.X, 2);
        Screen.width = 1280;
        Screen.height = 720;
    }

    /// <summary>Rectangles in canvas units (Y up) inside a 1920x1080 canvas.</summary>
    [Theory]
    // centred fixed size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    // bottom-left corner, pivot there, moved in
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 20f, 30f, 100f, 50f)]
    // top-right anchor with pivot at the top-right, moved inward
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 300f, 80f, 1610f, 990f, 300f, 80f)]
    // stretched across the width with 40 off each side, fixed height at the bottom
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 60f, -80f, 40f, 40f, 60f, 1840f, 40f)]
    // full stretch: the whole canvas
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1920f, 1080f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        TestWorld.Start();
        Screen.width = 1920;
        Screen.height = 1080;
        var canvas = Ui.CreateCanvas("c");
        var rt = Ui.CreateElement(canvas.SceneObject, "e");
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        Assert.Equal(new CanvasRect(x, y, w, h), rt.canvasRect);
        Screen.width = 1280;
        Screen.height = 720;
    }

    [Fact]
    public void Children_sit_in_the_scaled_parent_and_screen_rectangles_run_from_the_top_left()
    {
        TestWorld.Start(); // 1280x720: two thirds of the reference
        var canvas = Ui.CreateCanvas("c");
        var panel = Ui.CreateElement(canvas.SceneObject, "panel").Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(600f, 300f));
        var child = Ui.CreateElement(panel.SceneObject, "child").Stretch(30f, 30f, 30f, 30f);
        Assert.Equal(new UiRect(0f, 0f, 400f, 200f), panel.screenRect);
        Assert.Equal(new UiRect(20f, 20f, 360f, 160f), child.screenRect);

        panel.scale = new Vector2(0.5f, 0.5f); // about its top-left pivot
        Assert.Equal(new UiRect(0f, 0f, 200f, 100f), panel.screenRect);
        Assert.Equal(new UiRect(10f, 10f, 180f, 80f), child.screenRect);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_pivot_there()
    {
        TestWorld.Start();
        var canvas = Ui.CreateCanvas("c");
        var marker = Ui.CreateElement(canvas.SceneObject, "marker").Place(new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), new Vector2(60f, 60f));
        marker.position = new Vector2(100f, 650f); // pixels from the bottom-left
        Assert.Equal(100f, marker.position.X, 3);
        Assert.Equal(650f, marker.position.Y, 3);
        var r = marker.screenRect;
        Assert.Equal(100f, r.Center.X, 3);
        Assert.Equal(70f, r.Center.Y, 3); // 720 - 650 from the top
    }
}
