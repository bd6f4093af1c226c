/*
 * Checks where a HintsHolder puts its marker on the screen and what distance it reports. Each test
 * builds a camera, a canvas, a marker and a target in an empty scene and runs one frame. InitHint
 * then comes before CheckHintPos, whose results are read from the marker, the text and the
 * holder's fields.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class HintMarkerTests
{
    /// <summary>
    /// Low and High are the clamped edges, left and right across or bottom and top upwards; Above
    /// means higher than the centre but short of the top edge.
    /// </summary>
    public enum Side
    {
        Centre,
        Low,
        High,
        Above,
    }

    /// <summary>
    /// A camera at 1.6 m looking north on a 1280 x 720 screen, and targets around it: the marker
    /// follows them on screen and stays inside the edges (20 px at the sides and top, 50 at the
    /// bottom); a target behind goes to the side to turn towards. Distances are whole metres.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 12.9f, 0f, Side.Centre, Side.Centre, "12m")]
    [InlineData(-40f, 0f, 10f, 0f, Side.Low, Side.Centre, "41m")]
    [InlineData(40f, 0f, 10f, 0f, Side.High, Side.Centre, "41m")]
    [InlineData(0f, 40f, 10f, 0f, Side.Centre, Side.High, "41m")]
    [InlineData(0f, -40f, 10f, 0f, Side.Centre, Side.Low, "41m")]
    [InlineData(-40f, -40f, 10f, 0f, Side.Low, Side.Low, "57m")]
    [InlineData(-1f, 0f, -10f, 0f, Side.Low, Side.Centre, "10m")]
    [InlineData(1f, 0f, -10f, 0f, Side.High, Side.Centre, "10m")]
    [InlineData(0f, 0f, 5f, 1f, Side.Centre, Side.Above, "5m")]
    public void The_marker_follows_its_objective_and_stays_inside_the_screen(float x, float y, float z, float lift, Side across, Side up, string label)
    {
        var host = TestGame.Empty();
        Screen.width = 1280;
        Screen.height = 720;
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var cam = eye.AddComponent<Camera>();
        var canvas = Ui.CreateCanvas("Canvas");
        var marker = Ui.CreateImage(canvas.SceneObject, "Marker", Vector4.One);
        marker.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(56f, 70f), new Vector2(0.5f, 0.5f));
        var target = new SceneObject("Target");
        // Placed relative to the eye, so the camera's height cancels out and each row gives plain
        // offsets from the camera.
        target.Transform.Position = eye.Transform.Position + new Vector3(x, y, z);
        host.RunFrame();

        var hint = new HintsHolder { targetObj = target, offset = new Vector3(0f, lift, 0f) };
        hint.InitHint(marker);
        hint.CheckHintPos(cam, marker, out var text);

        var half = new Vector2(marker.rectTransform.screenRect.Width, marker.rectTransform.screenRect.Height) / 2f;
        // The limits hold the marker's centre, so half its size is added to each margin. Drawn at
        // 56 x 70, it would range over 48 to 1232 across and 85 to 665 upwards.
        Assert.Equal((half.X + 20f, 1280f - half.X - 20f, half.Y + 50f, 720f - half.Y - 20f), (hint.minX, hint.maxX, hint.minY, hint.maxY));
        var at = marker.rectTransform.position;
        Assert.Equal(Expected(across, hint.minX, hint.maxX, 640f), at.X, 2);
        if (up == Side.Above)
        {
            Assert.InRange(at.Y, 361f, hint.maxY - 1f);
        }
        else
        {
            Assert.Equal(Expected(up, hint.minY, hint.maxY, 360f), at.Y, 2);
        }

        // Distances are cut down, not rounded: 12.9 gives 12m, and (-40, 0, 10) is sqrt(1700),
        // about 41.2, giving 41m.
        Assert.Equal(label, text);
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.True(hint.isAlreadyUsed);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.9f, true)] // whole metres: 3.9 reads as 3
    [InlineData(4f, false)]
    public void The_objective_counts_as_reached_within_three_whole_metres(float distance, bool reached)
    {
        var host = TestGame.Empty();
        var eye = new SceneObject("Eye");
        var cam = eye.AddComponent<Camera>();
        var canvas = Ui.CreateCanvas("Canvas");
        var marker = Ui.CreateImage(canvas.SceneObject, "Marker", Vector4.One);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, distance);
        host.RunFrame();
        var hint = new HintsHolder { targetObj = target };
        hint.InitHint(marker);
        hint.CheckHintPos(cam, marker, out _);
        Assert.Equal(reached, hint.HasRechedDest());
        // Once the target counts as reached, remainingDist reads FarAway instead of the distance;
        // at 4 m it stays 4.
        Assert.Equal(reached ? HintsHolder.FarAway : MathF.Truncate(distance), hint.remainingDist);
    }

    /// <summary>
    /// Above would fall through to the centre, so the caller checks that side by range instead.
    /// </summary>
    private static float Expected(Side s, float min, float max, float centre) => s switch
    {
        Side.Low => min,
        Side.High => max,
        _ => centre,
    };
}
