/*
 * Asks the game for screenshots at paths where none can be written, and checks that it reports one
 * error, exits with 1 and still saves its preferences. The first test uses paths that fail by
 * their nature, the second a folder closed by permissions. Both work in m_Dir, which is new for
 * each test case because xUnit builds a new instance for each, and which Dispose removes
 * afterwards.
 */
namespace Mawpole.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotFailureTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("mawpole-shot-fail-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [WindowTheory]
    [InlineData("a folder")]
    [InlineData("under a file")]
    [InlineData("/proc")]
    public void A_screenshot_that_cannot_be_written_says_why_once_keeps_the_preferences_and_exits_1(string where)
    {
        var shots = Path.Combine(m_Dir, "shots");
        // The target's own name is taken by a folder, so no file can be put there.
        Directory.CreateDirectory(Path.Combine(shots, "taken.png"));
        File.WriteAllText(Path.Combine(shots, "notes.txt"), "a file, not a folder");
        var path = where switch
        {
            "a folder" => Path.Combine(shots, "taken.png"),
            "under a file" => Path.Combine(shots, "notes.txt", "x.png"),
            _ => "/proc/mawpole-shot.png",
        };
        // Naming the folder here replaces the one Run would choose and delete on return, so the
        // preferences can still be read below.
        var config = Path.Combine(m_Dir, "config");

        var r = GameProcess.Run(
            new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = config }),
            "--screenshot", path, "--at", "0");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Output}{r.Errors}");
        var errors = r.Errors.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        // The path must be followed by a colon and the reason, and a second [error] line fails the
        // test too.
        Assert.True(errors.Count == 1 && errors[0].StartsWith($"[error] Could not write the screenshot \"{path}\": ", StringComparison.Ordinal), r.Output + r.Errors);
        Assert.DoesNotContain("Unhandled exception", r.Errors);
        Assert.Empty(Directory.EnumerateFiles(shots, "*.tmp", SearchOption.AllDirectories));
        Assert.False(File.Exists("/proc/mawpole-shot.png"));
        Assert.Contains("\"GameData\"", File.ReadAllText(Path.Combine(config, "preferences.json")));
    }

    [OrdinaryUserFact(window: true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_screenshot_into_a_folder_the_game_may_not_write_says_why_and_keeps_the_preferences()
    {
        // The game runs as an ordinary user who may enter the folder of shots but not write in it.
        const UnixFileMode open = (UnixFileMode)0x1FF;
        const UnixFileMode readOnly = (UnixFileMode)0x16D; // r-xr-xr-x for all, written by none
        // The temporary folder is created for its owner alone, so the game's user could not even
        // enter it without this.
        File.SetUnixFileMode(m_Dir, open);
        var shots = Directory.CreateDirectory(Path.Combine(m_Dir, "shots")).FullName;
        var config = Directory.CreateDirectory(Path.Combine(m_Dir, "config")).FullName;
        File.SetUnixFileMode(config, open);
        // Write permission is taken from the owner as well, so the folder refuses the game even
        // when the tests already run as an ordinary user.
        File.SetUnixFileMode(shots, readOnly);
        var path = Path.Combine(shots, "x.png");

        // HOME is set too, as the game would otherwise inherit that of the user running the tests.
        var r = GameProcess.Run(
            new GameProcess.Launch(Window: true, Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = config, ["HOME"] = config }, AsOrdinaryUser: true),
            "--screenshot", path, "--at", "0");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Output}{r.Errors}");
        var errors = r.Errors.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 1 && errors[0].StartsWith($"[error] Could not write the screenshot \"{path}\": ", StringComparison.Ordinal), r.Output + r.Errors);
        Assert.Empty(Directory.EnumerateFileSystemEntries(shots));
        Assert.Contains("\"GameData\"", File.ReadAllText(Path.Combine(config, "preferences.json")));
    }
}
