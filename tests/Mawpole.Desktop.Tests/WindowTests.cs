/*
 * Starts the game in a real window and judges it by its exit code, its output and the pictures it
 * saves. The screenshot tests load the saved PNG through Raylib, turn each pixel into a brightness
 * from 0 to 255 and compare totals with wide limits, so they tell a lit scene from a blank or flat
 * one without needing an exact picture. Raylib hands out native memory, so the image and its
 * colour array are each released in their own finally block, the array first.
 */
using Raylib_cs;

namespace Mawpole.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    [WindowFact]
    public void The_game_opens_its_window_runs_the_frames_asked_for_and_exits_cleanly()
    {
        var r = GameProcess.Run(window: true, "--frames", "20");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Contains("Ran 20 frames of \"MainMenu\" in the window", r.Output);
    }

    [WindowFact]
    public unsafe void A_screenshot_of_the_benchmark_forest_shows_a_lit_scene_rather_than_a_blank_one()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mawpole-shot-{Environment.ProcessId}", "forest.png");
        var r = GameProcess.Run(window: true, "--scene", "Benchmark", "--screenshot", path, "--at", "1");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        // This comes before loading so that a missing picture is reported with the game's own
        // output.
        Assert.True(File.Exists(path), $"No screenshot at {path}: {r.Output}{r.Errors}");

        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // The colours are a separate native array, one entry per pixel, row by row from the
            // top. They need their own unload besides the image's.
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var n = image.Width * image.Height;
                double sum = 0, sum2 = 0;
                var bright = 0;
                for (var i = 0; i < n; i++)
                {
                    var c = colors[i];
                    // The usual luma weights for red, green and blue add up to 1, so black gives 0
                    // and white 255.
                    var l = (0.299 * c.R) + (0.587 * c.G) + (0.114 * c.B);
                    sum += l;
                    sum2 += l * l;
                    if (l > 60)
                    {
                        bright++;
                    }
                }

                var mean = sum / n;
                // This is the standard deviation, taken from the running sums in one pass: the
                // mean of the squares less the square of the mean. On a flat picture rounding can
                // bring that slightly below zero, and Math.Max keeps the square root from
                // returning NaN.
                var spread = Math.Sqrt(Math.Max(0, (sum2 / n) - (mean * mean)));

                // Night, but not black: fog and moonlight give a dark mean, the flashlight's
                // pool a clear spread and a patch of properly lit pixels.
                Assert.InRange(mean, 6, 120);
                Assert.True(spread > 8, $"The picture is nearly uniform (spread {spread:0.0})");
                // One pixel in a hundred of 1280x720 is 9216 pixels.
                Assert.True(bright > n / 100, $"Only {bright} pixels are lit; the flashlight's pool is missing");
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [WindowFact]
    public unsafe void After_the_intros_fade_in_the_cabin_shows_the_flashlights_pool_on_the_door_and_the_dark_around_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mawpole-shot-{Environment.ProcessId}", "cabin.png");
        // The picture is taken at 14, late enough for the fade-in to be over; an earlier one could
        // be dark for that reason alone.
        var r = GameProcess.Run(window: true, "--scene", "GamePlay", "--view-site", "Cabin", "--screenshot", path, "--at", "14");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.True(File.Exists(path), $"No screenshot at {path}: {r.Output}{r.Errors}");
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var n = image.Width * image.Height;
                int lit = 0, dark = 0;
                double centre = 0, edge = 0;
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = colors[(y * image.Width) + x];
                        var l = (0.299 * c.R) + (0.587 * c.G) + (0.114 * c.B);
                        // Pixels between 12 and 50 count as neither lit nor dark, so the two
                        // counts need not add up to n.
                        lit += l > 50 ? 1 : 0;
                        dark += l < 12 ? 1 : 0;
                        // At 1280x720 the middle is the box within 160 columns and 90 rows of the
                        // centre, and the edges are the outer tenth on the left and on the right
                        // over the full height.
                        var inMiddle = Math.Abs(x - (image.Width / 2)) < image.Width / 8 && Math.Abs(y - (image.Height / 2)) < image.Height / 8;
                        var atEdge = x < image.Width / 10 || x > image.Width * 9 / 10;
                        centre += inMiddle ? l : 0;
                        edge += atEdge ? l : 0;
                    }
                }

                // A night scene: mostly dark, with the flashlight's pool in the middle the brightest part.
                Assert.True(dark > n / 3, $"Only {dark} of {n} pixels are dark");
                Assert.True(lit > n / 50, $"Only {lit} pixels are lit; the flashlight's pool is missing");
                // The sums are divided by the nominal areas, at 1280x720 a box of 320 by 180 and
                // two strips 256 wide together. Means, unlike sums, can be compared although the
                // regions differ in size.
                var centreMean = centre / (image.Width / 4 * (image.Height / 4));
                var edgeMean = edge / (image.Width / 5 * image.Height);
                Assert.True(centreMean > edgeMean * 3, $"The middle ({centreMean:0.0}) is not lit above the edges ({edgeMean:0.0})");
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
