using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Benchmark;

/// <summary>
/// What the benchmark forest shows over the view when opened on its own: a title, a small map
/// from a camera above the walker, and a ring that fills once per lap. The benchmark run turns
/// it off so that it measures the scene alone.
/// </summary>
internal sealed class BenchmarkOverlay : Component
{
    public Camera? MapCamera { get; set; }

    public BenchmarkWalk? Walker { get; set; }

    protected override void LateUpdate()
    {
        if (MapCamera is null || Walker is null)
        {
            return;
        }

        var p = Walker.Transform.Position;
        MapCamera.Transform.Position = new Vector3(p.X, p.Y + 120f, p.Z);
        MapCamera.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
    }

    protected override void OnGUI()
    {
        var ui = DrawList.Current?.Ui;
        if (ui is null)
        {
            return;
        }

        var scale = Screen.height / 1080f;
        var title = UiDrawCommand.Label(new UiRect(40 * scale, 30 * scale, 900 * scale, 80 * scale), "The woods at night", 56 * scale,
            new Vector4(0.85f, 0.88f, 0.95f, 0.9f)) with
        {
            ShadowColor = new Vector4(0f, 0f, 0f, 0.8f),
            ShadowOffset = new Vector2(3f, 3f) * scale,
        };
        ui.Add(title);

        if (MapCamera?.targetTexture is { } map)
        {
            var size = 300 * scale;
            var rect = new UiRect(Screen.width - size - (40 * scale), 40 * scale, size, size);
            ui.AddRect(new UiRect(rect.X - (4 * scale), rect.Y - (4 * scale), rect.Width + (8 * scale), rect.Height + (8 * scale)),
                new Vector4(0f, 0f, 0f, 0.6f));
            ui.AddRenderTexture(rect, map, new Vector4(1f, 1f, 1f, 0.9f));
            ui.AddText(new UiRect(rect.X, rect.YMax + (8 * scale), rect.Width, 40 * scale), "Map", 30 * scale, new Vector4(0.8f, 0.8f, 0.8f, 0.8f),
                UiTextAlignment.TopCentre);
        }

        var lap = Walker?.Phase ?? 0f;
        var ring = new UiRect(40 * scale, Screen.height - (160 * scale), 120 * scale, 120 * scale);
        ui.AddImage(ring, null, new Vector4(1f, 1f, 1f, 0.15f));
        ui.AddImage(ring, null, new Vector4(0.95f, 0.8f, 0.55f, 0.7f), UiFillMethod.Radial360, lap, origin: 2);
    }
}
