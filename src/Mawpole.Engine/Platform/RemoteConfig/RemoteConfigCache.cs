using System.Text.Json;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform.RemoteConfig;

/// <summary>
/// The last good remote values, kept in a small JSON file beside the stored preferences so the
/// service starts each launch with what it last activated. Written atomically; a damaged file is
/// ignored with a warning.
/// </summary>
internal static class RemoteConfigCache
{
    public const string FileName = "remote-config-cache.json";

    private sealed class Stored
    {
        public string? Source { get; set; }

        public DateTimeOffset SavedAt { get; set; }

        public Dictionary<string, string>? Values { get; set; }
    }

    /// <summary>The cache file for these options, or null when none is kept.</summary>
    public static string? PathFor(RemoteConfigOptions options)
    {
        if (options.CachePath is not null)
        {
            return options.CachePath.Length == 0 ? null : options.CachePath;
        }

        var prefs = Preferences.IsOpen ? Preferences.Store.FilePath : PreferencesStore.DefaultPath();
        return prefs is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs))!, FileName);
    }

    public static Dictionary<string, string>? Load(string? path, int maxBytes)
    {
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            // Escaping can grow the text a little beyond the answer it came from.
            if (new FileInfo(path).Length > (maxBytes * 6L) + 1024)
            {
                throw new InvalidDataException("the file is larger than any answer it could hold");
            }

            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path));
            return stored?.Values is { } values
                ? new Dictionary<string, string>(values.Where(kv => kv.Key is not null && kv.Value is not null), StringComparer.Ordinal)
                : throw new InvalidDataException("the file holds no values");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            Log.Warning($"Cached remote configuration ignored ({e.Message})");
            return null;
        }
    }

    /// <summary>Safe on a worker: touches only its own file.</summary>
    public static void Save(string? path, RemoteConfigSource source, Dictionary<string, string> values)
    {
        if (path is null)
        {
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
            var json = JsonSerializer.SerializeToUtf8Bytes(new Stored { Source = source.ToString(), SavedAt = DateTimeOffset.UtcNow, Values = values });
            File.WriteAllBytes(temp, json);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration could not be cached: {e.Message}");
        }
    }
}
