using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;

namespace Mawpole.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("mawpole-prefs").FullName;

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
        Assert.Equal(value, PreferencesStore.Open(File).GetString(key, "missing"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": 5}")]
    public void A_corrupt_file_is_set_aside_and_play_starts_from_defaults(string content)
    {
        Log.WriteToConsole = false;
        Log.Clear();
        System.IO.File.WriteAllText(File, content);
        var store = PreferencesStore.Open(File);
        Assert.Empty(store.Values);
        Assert.Equal(content, System.IO.File.ReadAllText(File + ".corrupt"));
        Assert.Equal(1, Log.Count(LogLevel.Warning));

        store.SetString("k", "v");
        store.Save();
        Assert.Equal("v", PreferencesStore.Open(File).GetString("k"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_files()
    {
        var store = PreferencesStore.Open(File);
        store.SetString("a", "1");
        store.Save();
        store.SetString("a", "2");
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
        Assert.False(System.IO.File.Exists(File));
        Assert.True(store.IsDirty);
    }
}
