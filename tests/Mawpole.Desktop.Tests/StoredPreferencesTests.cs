/*
 * Runs the game headless in its own process against a prepared folder, then judges it by what can
 * be seen from outside: the exit code, the warning lines on its output and the files left on disk.
 * xUnit builds a new instance of the class for each test case, so every case gets its own
 * temporary folder and Dispose removes it with whatever the game wrote there. The cases cover
 * having no usable home folder, a preferences file with one value of the wrong JSON type, and a
 * file whose permissions forbid reading.
 */
namespace Mawpole.Desktop.Tests;

/// <summary>The preferences file as the game finds it on disk at start, and what is there after it quit.</summary>
public sealed class StoredPreferencesTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("mawpole-stored-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData("/nonexistent-home-of-nobody")]
    public void With_no_home_folder_the_settings_stay_in_memory_and_nothing_lands_in_the_working_folder(string? home)
    {
        // The game is started inside the test's empty folder, so a file written by a relative path
        // would land there and fail the last assertion.
        var r = GameProcess.Run(
            new GameProcess.Launch(
                Environment: new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null, ["MAWPOLE_CONFIG_DIR"] = null },
                WorkingDirectory: m_Dir),
            "--headless", "--frames", "5");

        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        // Assert.Single fails on two matches as well as on none, so the warning must come exactly
        // once.
        Assert.Single(r.Output.Split('\n'), l => l.StartsWith("[warn] No home folder to keep the settings in", StringComparison.Ordinal));
        Assert.Empty(Directory.EnumerateFileSystemEntries(m_Dir));
    }

    [Fact]
    public void A_value_stored_as_a_number_costs_only_itself_and_every_other_setting_survives_the_run()
    {
        var file = Path.Combine(m_Dir, "preferences.json");
        // FIELD_OF_VIEW is a bare JSON number, while the other values are strings. GameData is
        // JSON text held inside a JSON string, hence the double escaping.
        File.WriteAllText(file, "{\"FIELD_OF_VIEW\":70,\"MUSIC_KEY\":\"False\",\"SUBTITLE_SIZE\":\"1.5\",\"GameData\":\"{\\\"RemoveAds\\\":true}\"}");

        var r = GameProcess.Run(
            new GameProcess.Launch(Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = m_Dir }),
            "--headless", "--frames", "5");

        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        var warning = Assert.Single(r.Output.Split('\n'), l => l.StartsWith("[warn] Stored preferences", StringComparison.Ordinal));
        Assert.Contains("\"FIELD_OF_VIEW\"", warning);
        // Reading into string values throws if any value in the file is still a number, so this
        // line is a check in itself.
        var after = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        Assert.Equal(("False", "1.5"), (after["MUSIC_KEY"], after["SUBTITLE_SIZE"]));
        Assert.Contains("\"RemoveAds\":true", after["GameData"], StringComparison.Ordinal);
        Assert.False(after.ContainsKey("FIELD_OF_VIEW"));
        // A backup or temporary file left beside the preferences would fail here.
        Assert.Equal(["preferences.json"], Directory.EnumerateFileSystemEntries(m_Dir).Select(Path.GetFileName));
    }

    [OrdinaryUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_the_game_may_not_read_is_left_as_it_is_and_play_goes_on_with_defaults()
    {
        // The folder is open to all, so only the game's own care keeps the file from being renamed or replaced.
        var config = Path.Combine(m_Dir, "config");
        Directory.CreateDirectory(config);
        // On Unix a new temporary folder is open to its owner alone. Others need read and execute
        // on it to reach the config folder inside.
        File.SetUnixFileMode(m_Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(config, (UnixFileMode)0x1FF);
        var file = Path.Combine(config, "preferences.json");
        const string text = "{\"FIELD_OF_VIEW\":\"75\",\"MUSIC_KEY\":\"False\"}";
        File.WriteAllText(file, text);
        // The permissions go last, because a file with no permission bits could no longer be
        // filled by a process that is bound by them.
        File.SetUnixFileMode(file, UnixFileMode.None);

        var r = GameProcess.Run(
            new GameProcess.Launch(Environment: new Dictionary<string, string?> { ["MAWPOLE_CONFIG_DIR"] = config, ["HOME"] = config }, AsOrdinaryUser: true),
            "--headless", "--frames", "5");

        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        var warning = Assert.Single(r.Output.Split('\n'), l => l.StartsWith("[warn] Stored preferences", StringComparison.Ordinal));
        Assert.Contains("could not be read (permission denied)", warning);
        Assert.Equal(["preferences.json"], Directory.EnumerateFileSystemEntries(config).Select(Path.GetFileName));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file));
        // Reading the text back works only for a test process that the permission bits do not
        // bind, such as root; the game itself runs as an ordinary user.
        Assert.Equal(text, File.ReadAllText(file));
    }
}
