using System.Text.Json;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform;

/// <summary>
/// Stored preferences: string values by key, kept in a JSON file and written atomically on
/// <see cref="Save"/>. A file that cannot be read is set aside as ".corrupt" and play starts from
/// defaults. Main thread only.
/// </summary>
public static class Preferences
{
    private static PreferencesStore? s_Store;

    /// <summary>The open store; opened on first use at the default location.</summary>
    public static PreferencesStore Store
    {
        get => s_Store ??= PreferencesStore.Open(PreferencesStore.DefaultPath());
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
}

public sealed class PreferencesStore
{
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);

    private PreferencesStore(string? path) => FilePath = path;

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, string> Values => m_Values;

    /// <summary>$MAWPOLE_CONFIG_DIR, else $XDG_CONFIG_HOME/mawpole, else ~/.config/mawpole.</summary>
    public static string DefaultDirectory()
    {
        var own = Environment.GetEnvironmentVariable("MAWPOLE_CONFIG_DIR");
        if (!string.IsNullOrWhiteSpace(own))
        {
            return own;
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "mawpole");
    }

    public static string DefaultPath() => Path.Combine(DefaultDirectory(), "preferences.json");

    public static PreferencesStore InMemory() => new(null);

    public static PreferencesStore Open(string path)
    {
        var store = new PreferencesStore(path);
        if (!File.Exists(path))
        {
            return store;
        }

        try
        {
            var text = File.ReadAllText(path);
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (values is null)
            {
                throw new JsonException("the file holds null");
            }

            foreach (var (k, v) in values)
            {
                if (k is not null && v is not null)
                {
                    store.m_Values[k] = v;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".corrupt";
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved)";
            }

            Log.Warning($"Stored preferences could not be read ({e.GetType().Name}); kept aside as {aside}; starting from defaults");
            store.m_Values.Clear();
        }

        return store;
    }

    public string GetString(string key, string defaultValue = "") =>
        key is not null && m_Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (key is null)
        {
            return;
        }

        value ??= string.Empty;
        if (m_Values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        m_Values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => key is not null && m_Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && m_Values.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>Writes to a temporary file beside the target and renames it over, so a crash keeps the old file whole.</summary>
    public void Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var temp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.tmp");
            var json = JsonSerializer.Serialize(m_Values, new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stored preferences could not be saved: {e.Message}");
        }
    }
}
