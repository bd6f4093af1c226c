using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform;

/// <summary>
/// Stored preferences: string values by key, kept in a JSON file and written atomically on
/// <see cref="Save"/> (see <see cref="PreferencesStore"/> for what happens to a file that cannot be
/// read). With no home folder to keep them in, they last for this run only. Main thread only.
/// </summary>
public static class Preferences
{
    private static PreferencesStore? s_Store;

    // Nothing is open to save before the preferences are first used, and that first use runs this.
    static Preferences() => GameEngine.Quitting += SaveIfOpen;

    /// <summary>The open store; opened on first use at the default location.</summary>
    public static PreferencesStore Store
    {
        get => s_Store ??= OpenDefault();
        set => s_Store = value;
    }

    public static bool IsOpen => s_Store is not null;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();

    /// <summary>Saves only when something was opened and changed (at quit).</summary>
    public static void SaveIfOpen()
    {
        if (s_Store is { IsDirty: true })
        {
            s_Store.Save();
        }
    }

    /// <summary>Uses an in-memory store that never touches the disk (tests that need no file).</summary>
    public static void UseMemory() => s_Store = PreferencesStore.InMemory();

    private static PreferencesStore OpenDefault()
    {
        if (PreferencesStore.DefaultPath() is { } path)
        {
            return PreferencesStore.Open(path);
        }

        // Never the working folder: a game started from anywhere must not leave files there.
        Log.Warning("No home folder to keep the settings in (HOME is not set or missing, and XDG_CONFIG_HOME is not set); they are kept for this run only");
        return PreferencesStore.InMemory();
    }
}
