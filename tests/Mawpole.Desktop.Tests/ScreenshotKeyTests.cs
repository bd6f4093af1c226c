/*
 * Tests the F12 screenshot in a real window by replaying made-up input instead of pressing a key.
 * MenuWithF12 builds the input and has a headless game record how the menu ended; each test then
 * replays that file in a window with its own pictures folder. The replay must still match, so
 * neither a saved nor a failed screenshot may change how the game ends.
 */
using Mawpole.Engine.Input;
using Mawpole.Game.core;
using Raylib_cs;

namespace Mawpole.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class ScreenshotKeyTests
{
    /// <summary>
    /// Forty frames of the menu with F12 pressed on the twentieth, played once headless with
    /// --record so the file also holds how the menu stood at its end.
    /// </summary>
    private static string MenuWithF12(string dir)
    {
        var rec = new InputRecording { GameVersion = NightOutcome.GameVersion, Seed = 1, Scene = "MainMenu" };
        for (var f = 0; f < 40; f++)
        {
            var s = new InputState { MousePosition = new(640, 360) };
            // Frames count from 0 and F12 is down in frame 20 alone, up again in 21, so there is a
            // single press.
            if (f == 20)
            {
                s.Keys.Add(KeyCode.F12);
            }

            rec.Capture(1f / 60f, false, s);
        }

        var hand = Path.Combine(dir, "hand.rec");
        var full = Path.Combine(dir, "f12.rec");
        rec.Save(hand);
        GameProcess.Run(window: false, "--headless", "--replay", hand, "--record", full);
        Assert.True(File.Exists(full));
        return full;
    }

    [WindowFact]
    public unsafe void F12_saves_the_frame_as_a_png_named_by_date_and_time_in_the_pictures_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"mawpole-f12-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var pictures = Path.Combine(dir, "Pictures");
        Directory.CreateDirectory(pictures);
        try
        {
            // MenuWithF12 runs first, as an argument, and its headless game is not given this
            // pictures folder. The one file expected below therefore comes from the windowed
            // replay.
            var r = GameProcess.Run(new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures }), "--replay", MenuWithF12(dir));
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);
            Assert.Contains("replay: frames=40 matches=yes", r.Output);

            var shot = Assert.Single(Directory.GetFiles(pictures));
            Assert.Matches(@"^Mawpole \d{4}-\d{2}-\d{2} \d{2}-\d{2}-\d{2}\.png$", Path.GetFileName(shot));
            Assert.Contains($"Saved the screenshot \"{shot}\"", r.Output);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
            }
            finally
            {
                // Raylib holds the pixels in unmanaged memory, which the garbage collector does
                // not free.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void F12_with_a_pictures_folder_that_cannot_be_written_warns_once_and_plays_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"mawpole-f12-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // A plain file stands where a parent folder is needed, so Pictures cannot be created below
        // it, even by root.
        var notAFolder = Path.Combine(dir, "a-file");
        File.WriteAllText(notAFolder, "in the way");
        try
        {
            var r = GameProcess.Run(new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Path.Combine(notAFolder, "Pictures") }), "--replay", MenuWithF12(dir));
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);
            Assert.Contains("replay: frames=40 matches=yes", r.Output);
            // Both streams are joined so that the warning is counted once in all, whichever one it
            // is printed to.
            var all = r.Output + r.Errors;
            Assert.Single(all.Split('\n'), l => l.Contains("Could not save the screenshot", StringComparison.Ordinal));
            Assert.DoesNotContain("Exception", all);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
