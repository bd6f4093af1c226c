/*
 * Checks where and how large the game's window opens, and what it remembers afterwards. Each test
 * writes a preferences file into a fresh folder with ConfigWith, runs the game on it for five
 * frames, compares the line the game prints about its window, and reads the same file back with
 * Stored. The folder is deleted in a finally block, so a failed assertion leaves nothing behind.
 */
using System.Text.Json;

namespace Mawpole.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class WindowPlacementTests
{
    private static string ConfigWith(Dictionary<string, string> values)
    {
        // The process id and the GUID keep cases and parallel test runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), $"mawpole-placement-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "preferences.json"), JsonSerializer.Serialize(values));
        return dir;
    }

    private static Dictionary<string, string> Stored(string dir) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dir, "preferences.json")))!;

    /// <summary>
    /// The fallback place centres a 900x600 window on a 1280x720 screen: (1280 - 900) / 2 = 190 and
    /// (720 - 600) / 2 = 60.
    /// </summary>
    [WindowTheory]
    [InlineData("100,50", "(100,50)")] // on the screen: kept
    [InlineData("9000,9000", "(190,60)")] // off every screen: the middle of the primary one
    [InlineData("-2000,40", "(190,60)")]
    public void The_window_opens_at_its_stored_size_and_place_and_a_place_off_every_screen_comes_back_on_the_primary_one(string stored, string opensAt)
    {
        var dir = ConfigWith(new() { ["WINDOW_SIZE"] = "900x600", ["WINDOW_POSITION"] = stored });
        try
        {
            var r = GameProcess.Run(new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = dir }), "--frames", "5");
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);
            Assert.Contains($"The window opens at 900x600 at {opensAt}", r.Output);

            var after = Stored(dir);
            Assert.Equal("900x600", after["WINDOW_SIZE"]);
            // The log writes the place in brackets and the file without them. For a place off the
            // screen, this shows that the corrected place replaces the stored one.
            Assert.Equal(opensAt.Trim('(', ')'), after["WINDOW_POSITION"]);
            Assert.Equal("False", after["FULLSCREEN"]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void A_size_given_on_the_command_line_wins_over_the_stored_one_and_is_remembered()
    {
        var dir = ConfigWith(new() { ["WINDOW_SIZE"] = "900x600" });
        try
        {
            var r = GameProcess.Run(new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = dir }), "--window", "640x480", "--frames", "5");
            Assert.True(r.ExitCode == 0, r.Output + r.Errors);
            Assert.Contains("The window opens at 640x480", r.Output);
            Assert.Equal("640x480", Stored(dir)["WINDOW_SIZE"]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
