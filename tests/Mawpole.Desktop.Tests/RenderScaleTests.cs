using Raylib_cs;

namespace Mawpole.Desktop.Tests;

/// <summary>The render scale from the stored options, seen on the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderScaleTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("mawpole-scale-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>The cabin's door at 14 s with the render scale stored as given: luminance per pixel of the whole window.</summary>
    private unsafe double[] Shot(string scale)
    {
        var config = Path.Combine(m_Dir, scale);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"RENDER_SCALE\":\"{scale}\"}}");
        var path = Path.Combine(m_Dir, $"cabin-{scale}.png");
        var r = GameProcess.Run(
            new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = config }),
            "--scene", "GamePlay", "--view-site", "Cabin", "--screenshot", path, "--at", "14");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var l = new double[image.Width * image.Height];
                for (var i = 0; i < l.Length; i++)
                {
                    l[i] = (0.299 * colors[i].R) + (0.587 * colors[i].G) + (0.114 * colors[i].B);
                }

                return l;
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

    [WindowFact]
    public void At_half_scale_the_view_is_the_same_scene_as_at_full_scale_softer_but_as_bright_with_its_flashlight_pool()
    {
        var full = Shot("1");
        var half = Shot("0.5");

        var fullMean = full.Average();
        var halfMean = half.Average();
        Assert.InRange(halfMean, fullMean * 0.9, fullMean * 1.1);
        Assert.True(half.Count(l => l > 60) > half.Length / 50, "The flashlight's pool on the door is missing at half scale");

        // Drawn smaller and scaled up: the picture is not the full-size one, yet close to it everywhere but in fine detail.
        var off = full.Zip(half, (a, b) => Math.Abs(a - b)).ToArray();
        Assert.True(off.Count(d => d > 2) > full.Length / 100, "The half-scale picture is the full-size one: the scale was not used");
        Assert.True(off.Average() < 6, $"The half-scale picture is far from the full-size one (mean difference {off.Average():0.0})");
    }
}
