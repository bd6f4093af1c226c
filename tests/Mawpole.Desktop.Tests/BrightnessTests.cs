using System.Text.Json;
using Raylib_cs;

namespace Mawpole.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class BrightnessTests
{
    /// <summary>The camp after the intro with the stored brightness; the picture's pixels, row by row.</summary>
    private static unsafe Color[] CampAt(string brightness)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"mawpole-brightness-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "preferences.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["BRIGHTNESS"] = brightness }));
            var shot = Path.Combine(dir, "camp.png");
            var r = GameProcess.Run(new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = dir }),
                "--scene", "GamePlay", "--view-site", "Camp", "--screenshot", shot, "--at", "15");
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);
            var image = Raylib.LoadImage(shot);
            try
            {
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    return new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
                }
                finally
                {
                    Raylib.UnloadImageColors(colors);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Mean(Color[] px, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = px[(y * 1280) + x];
                sum += (0.299 * c.R) + (0.587 * c.G) + (0.114 * c.B);
            }
        }

        return sum / ((x1 - x0) * (y1 - y0));
    }

    [WindowFact]
    public void The_brightness_lifts_or_deepens_the_3D_view_and_leaves_the_HUD_as_it_is()
    {
        var dark = CampAt("0.5");
        var bright = CampAt("2");

        // The trees, the caravan and the ground under the flashlight, away from every HUD element.
        var (darkWorld, brightWorld) = (Mean(dark, 300, 180, 800, 440), Mean(bright, 300, 180, 800, 440));
        Assert.True(brightWorld > (darkWorld * 3) + 20, $"the 3D view reads {darkWorld:0.0} at 0.5 and {brightWorld:0.0} at 2");

        // The banner's red button and the breath bar are drawn over the 3D view, after the curve; the
        // bar is a touch see-through, so a little of the night behind it shows (the curve on it would
        // move it by some 90 levels).
        foreach (var (x0, y0, x1, y1, within) in new[] { (740, 670, 755, 674, 1.0), (60, 39, 240, 41, 6.0) })
        {
            var (d, b) = (Mean(dark, x0, y0, x1, y1), Mean(bright, x0, y0, x1, y1));
            Assert.True(Math.Abs(d - b) <= within, $"the HUD at ({x0},{y0}) reads {d:0.0} at 0.5 and {b:0.0} at 2");
        }
    }
}
