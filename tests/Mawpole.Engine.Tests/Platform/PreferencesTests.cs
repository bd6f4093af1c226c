/*
 * Checks how PreferencesStore keeps text values in a JSON file: round trips, damaged or oversized
 * files, leftovers of a cut-off save, and two stores sharing one file. A test usually writes the
 * file by hand or through one store, then opens a new store on the same path, so that what is
 * compared came from disk and not from memory. The log is static, so tests that count warnings
 * clear it first.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;

namespace Mawpole.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets an empty directory of its own
    /// and Dispose removes it with whatever the store left there.
    /// </summary>
    private readonly string m_Dir = Directory.CreateTempSubdirectory("mawpole-prefs").FullName;

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the calls to that type are written out
    /// in full.
    /// </summary>
    private string File => Path.Combine(m_Dir, "preferences.json");

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Theory]
    [InlineData("MUSIC_KEY", "True")]
    [InlineData("GameData", "{\"RemoveAds\":false,\"note\":\"quotes \\\" and \\\\ and \\n\"}")]
    [InlineData("ключ 🔑", "värde\0with nul")]
    [InlineData("", "")]
    public void Any_text_round_trips_through_the_file(string key, string value)
    {
        var store = PreferencesStore.Open(File);
        store.SetString(key, value);
        store.Save();
        // The fallback differs from the stored values, so a lost key cannot pass for an empty one.
        Assert.Equal(value, PreferencesStore.Open(File).GetString(key, "missing"));
    }

    /// <summary>
    /// The second and third cases are valid JSON but not an object, and the last lacks its closing
    /// brace; all four are treated as corrupt.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": \"1\"")]
    public void A_corrupt_file_is_set_aside_and_play_starts_from_defaults(string content)
    {
        Log.WriteToConsole = false;
        Log.Clear();
        System.IO.File.WriteAllText(File, content);
        var store = PreferencesStore.Open(File);
        Assert.Empty(store.Values);
        Assert.Equal(content, System.IO.File.ReadAllText(File + ".corrupt"));
        Assert.Equal(1, Log.Count(LogLevel.Warning));

        // The bad file has been moved out of the way, so the same store can save a good one under
        // the usual name.
        store.SetString("k", "v");
        store.Save();
        Assert.Equal("v", PreferencesStore.Open(File).GetString("k"));
    }

    [Theory]
    [InlineData("70")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("{\"deg\":70}")]
    [InlineData("[70]")]
    public void A_value_that_is_not_text_costs_only_itself_with_one_warning_naming_its_key(string badValue)
    {
        Log.WriteToConsole = false;
        Log.Clear();
        // The bad value is spliced in without quotes, so it is read as a JSON number, boolean,
        // null, object or array between two good text values.
        System.IO.File.WriteAllText(File, "{\"MUSIC_KEY\":\"False\",\"FOV_KEY\":" + badValue + ",\"GameData\":\"{\\\"RemoveAds\\\":true}\"}");

        var store = PreferencesStore.Open(File);

        Assert.Equal("False", store.GetString("MUSIC_KEY"));
        Assert.Equal("{\"RemoveAds\":true}", store.GetString("GameData"));
        Assert.False(store.HasKey("FOV_KEY"));
        Assert.Contains("\"FOV_KEY\"", Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning).Text);
        // No .corrupt copy appears: one bad value does not condemn the file.
        Assert.Equal(["preferences.json"], Directory.GetFiles(m_Dir).Select(Path.GetFileName));

        store.SetString("SFX_KEY", "True");
        store.Save();
        var again = PreferencesStore.Open(File);
        Assert.Equal(("False", "True"), (again.GetString("MUSIC_KEY"), again.GetString("SFX_KEY")));
    }

    [Fact]
    public void A_file_set_aside_never_overwrites_an_earlier_set_aside_copy()
    {
        Log.WriteToConsole = false;
        System.IO.File.WriteAllText(File + ".corrupt", "the first bad file");
        System.IO.File.WriteAllText(File + ".corrupt-1", "the second bad file");
        System.IO.File.WriteAllText(File, "{ the third");

        // With .corrupt and .corrupt-1 taken, the third bad file goes to .corrupt-2. It is moved
        // and not copied, so the usual name is free afterwards.
        Assert.Empty(PreferencesStore.Open(File).Values);

        Assert.Equal("the first bad file", System.IO.File.ReadAllText(File + ".corrupt"));
        Assert.Equal("the second bad file", System.IO.File.ReadAllText(File + ".corrupt-1"));
        Assert.Equal("{ the third", System.IO.File.ReadAllText(File + ".corrupt-2"));
        Assert.False(System.IO.File.Exists(File));
    }

    [Fact]
    public void A_file_over_a_mebibyte_is_set_aside_unread()
    {
        Log.WriteToConsole = false;
        Log.Clear();
        // The text around the x's adds 16 characters, so the file is 16 bytes over the limit. It
        // is valid JSON, so its size is the one reason to refuse it, and being ASCII its length in
        // characters equals its length in bytes.
        var huge = "{\"MUSIC_KEY\":\"" + new string('x', (int)PreferencesStore.MaxFileBytes) + "\"}";
        System.IO.File.WriteAllText(File, huge);

        Assert.Empty(PreferencesStore.Open(File).Values);

        Assert.Equal(huge.Length, new FileInfo(File + ".corrupt").Length);
        Assert.Contains("larger than 1 MiB", Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void Temporary_files_of_a_cut_off_save_are_removed_at_the_next_start_and_a_running_games_are_not()
    {
        // The number before .tmp is taken for a process id: int.MaxValue plays a game that has
        // ended, 1 a process that is running and may still be saving.
        var dead = Path.Combine(m_Dir, $".preferences.json.{int.MaxValue}.tmp");
        var running = Path.Combine(m_Dir, ".preferences.json.1.tmp");
        System.IO.File.WriteAllText(dead, "{\"half\":");
        System.IO.File.WriteAllText(running, "{}");
        System.IO.File.WriteAllText(File, "{\"a\":\"1\"}");

        Assert.Equal("1", PreferencesStore.Open(File).GetString("a"));

        Assert.False(System.IO.File.Exists(dead));
        Assert.True(System.IO.File.Exists(running));
    }

    [Fact]
    public void Two_games_on_the_same_file_keep_each_others_changes()
    {
        System.IO.File.WriteAllText(File, "{\"FOV_KEY\":\"60\",\"VOLUME_KEY\":\"1\",\"OLD_KEY\":\"x\"}");
        var first = PreferencesStore.Open(File);
        var second = PreferencesStore.Open(File);

        second.SetString("FOV_KEY", "80");
        second.Save();
        first.SetString("VOLUME_KEY", "0.5");
        first.DeleteKey("OLD_KEY");
        first.Save();
        // This store opened the file when VOLUME_KEY was 1 and OLD_KEY existed. Its save must not
        // bring those back, so a save applies the store's own changes to what is on disk now.
        second.SetString("INVERT_KEY", "True");
        second.Save();

        Assert.Equal(
            new Dictionary<string, string> { ["FOV_KEY"] = "80", ["VOLUME_KEY"] = "0.5", ["INVERT_KEY"] = "True" },
            PreferencesStore.Open(File).Values);
        // Saving also refreshes the store: first had read 60 and picks up the 80 that second had
        // saved before it.
        Assert.Equal("80", first.GetString("FOV_KEY"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_files()
    {
        var store = PreferencesStore.Open(File);
        store.SetString("a", "1");
        store.Save();
        store.SetString("a", "2");
        // Deleting a key that does not exist is allowed and does not disturb the save.
        store.DeleteKey("missing");
        store.Save();
        Assert.Equal(["preferences.json"], Directory.GetFiles(m_Dir).Select(Path.GetFileName));
        Assert.Equal("2", PreferencesStore.Open(File).GetString("a"));
    }

    [Fact]
    public void Values_are_not_written_until_saved()
    {
        var store = PreferencesStore.Open(File);
        store.SetString("a", "1");
        // SetString changes memory and marks the store dirty; until Save there is not even an
        // empty file.
        Assert.False(System.IO.File.Exists(File));
        Assert.True(store.IsDirty);
    }
}
