using System.Diagnostics;
using System.Text.Json;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform;

/// <summary>
/// The stored preferences' file: one JSON object of text values by key. It is read value by
/// value, so one value that is not text costs only that value. A file that cannot be parsed at all
/// (or is far larger than any settings file) is set aside under a name of its own and play starts
/// from defaults; a file that cannot be read (no permission) is left exactly as it is and this
/// run's settings stay in memory. A save writes only the keys this run changed over what the file
/// holds by then, so two games open at once do not undo each other's settings.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>Far above any real settings file; a larger one is not read into memory.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Added to the file's name when it is set aside (then "-1", "-2", ... when taken).</summary>
    public const string SetAsideSuffix = ".corrupt";

    private const string TempSuffix = ".tmp";

    private static readonly JsonSerializerOptions s_Indented = new() { WriteIndented = true };

    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);

    /// <summary>What this run set (a value) or deleted (null) since the last save.</summary>
    private readonly Dictionary<string, string?> m_Changed = new(StringComparer.Ordinal);

    /// <summary>The file is there but could not be read (or set aside), so it is never written over.</summary>
    private bool m_KeepOffDisk;

    private PreferencesStore(string? path) => FilePath = path;

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, string> Values => m_Values;

    /// <summary>
    /// $MAWPOLE_CONFIG_DIR, else $XDG_CONFIG_HOME/mawpole, else $HOME/.config/mawpole; null when
    /// there is no home folder to keep them in.
    /// </summary>
    public static string? DefaultDirectory()
    {
        var own = Environment.GetEnvironmentVariable("MAWPOLE_CONFIG_DIR");
        if (!string.IsNullOrWhiteSpace(own))
        {
            return Path.GetFullPath(own);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "mawpole");
        }

        var home = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            : Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home) && Directory.Exists(home)
            ? Path.Combine(home, ".config", "mawpole")
            : null;
    }

    public static string? DefaultPath() => DefaultDirectory() is { } dir ? Path.Combine(dir, "preferences.json") : null;

    public static PreferencesStore InMemory() => new(null);

    public static PreferencesStore Open(string path)
    {
        var store = new PreferencesStore(path);
        RemoveLeftTemporaries(path);
        var read = Read(path);
        switch (read.Kind)
        {
            case ReadKind.Read:
                foreach (var (k, v) in read.Values!)
                {
                    store.m_Values[k] = v;
                }

                WarnDropped(read.Dropped);
                break;
            case ReadKind.Locked:
                store.m_KeepOffDisk = true;
                Log.Warning($"Stored preferences \"{Shown(path)}\" could not be read ({read.Reason}); they are left as they are, and this run's settings are kept in memory only");
                break;
            case ReadKind.Unparsable:
                var aside = SetAside(path);
                if (aside is null)
                {
                    // What cannot be moved away is not written over either.
                    store.m_KeepOffDisk = true;
                }

                Log.Warning($"Stored preferences could not be read ({read.Reason}); " +
                    (aside is null ? "the file could not be set aside, so this run's settings are kept in memory only" : $"kept aside as \"{Shown(aside)}\"; starting from defaults"));
                break;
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
        m_Changed[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => key is not null && m_Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && m_Values.Remove(key))
        {
            m_Changed[key] = null;
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes this run's changes over what the file holds now, to a temporary file beside it that
    /// is renamed over it (and the folder synced), so a crash keeps the old file whole.
    /// </summary>
    public void Save()
    {
        if (FilePath is null || m_KeepOffDisk)
        {
            IsDirty = false;
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var merged = OnDiskNow();
            if (merged is null)
            {
                return;
            }

            foreach (var (k, v) in m_Changed)
            {
                if (v is null)
                {
                    merged.Remove(k);
                }
                else
                {
                    merged[k] = v;
                }
            }

            var temp = TempPath(FilePath, Environment.ProcessId);
            var json = JsonSerializer.Serialize(merged, s_Indented);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            DirectorySync.Flush(dir);

            // What another game stored meanwhile is what this one reads from now on.
            m_Values.Clear();
            foreach (var (k, v) in merged)
            {
                m_Values[k] = v;
            }

            m_Changed.Clear();
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stored preferences could not be saved: {Shown(e.Message)}");
        }
    }

    /// <summary>The file's values as they are now, to write this run's changes over; null when it must not be written.</summary>
    private Dictionary<string, string>? OnDiskNow()
    {
        var read = Read(FilePath!);
        switch (read.Kind)
        {
            case ReadKind.Read:
                return read.Values;
            case ReadKind.Locked:
                m_KeepOffDisk = true;
                Log.Warning($"Stored preferences \"{Shown(FilePath)}\" can no longer be read ({read.Reason}); they are left as they are, and this run's settings are kept in memory only");
                return null;
            case ReadKind.Unparsable:
                if (SetAside(FilePath!) is not { } aside)
                {
                    m_KeepOffDisk = true;
                    Log.Warning($"Stored preferences were damaged meanwhile ({read.Reason}) and could not be set aside; this run's settings are kept in memory only");
                    return null;
                }

                Log.Warning($"Stored preferences were damaged meanwhile ({read.Reason}); kept aside as \"{Shown(aside)}\"");
                return new Dictionary<string, string>(m_Values, StringComparer.Ordinal);
            default:
                return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private enum ReadKind
    {
        Missing,
        Read,
        Locked,
        Unparsable,
    }

    private readonly record struct ReadResult(ReadKind Kind, Dictionary<string, string>? Values = null, List<string>? Dropped = null, string? Reason = null);

    private static ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new ReadResult(ReadKind.Missing);
            }

            if (info.Length > MaxFileBytes)
            {
                return new ReadResult(ReadKind.Unparsable, Reason: $"the file is larger than {MaxFileBytes / (1024 * 1024)} MiB");
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes)
            {
                return new ReadResult(ReadKind.Unparsable, Reason: $"the file is larger than {MaxFileBytes / (1024 * 1024)} MiB");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException)
        {
            return new ReadResult(ReadKind.Missing);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return new ReadResult(ReadKind.Locked, Reason: e is UnauthorizedAccessException ? "permission denied" : Shown(e.Message));
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new ReadResult(ReadKind.Unparsable, Reason: $"the file holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of values");
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var dropped = new List<string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String)
                {
                    values[member.Name] = member.Value.GetString()!;
                }
                else
                {
                    values.Remove(member.Name);
                    dropped.Add(member.Name);
                }
            }

            return new ReadResult(ReadKind.Read, values, dropped);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return new ReadResult(ReadKind.Unparsable, Reason: $"not valid JSON: {Shown(e.Message)}");
        }
    }

    private static void WarnDropped(List<string>? dropped)
    {
        if (dropped is not { Count: > 0 })
        {
            return;
        }

        var names = string.Join(", ", dropped.Take(8).Select(n => "\"" + LogText.Printable(n, 40) + "\""));
        Log.Warning($"Stored preferences: {(dropped.Count == 1 ? "the value of" : "the values of")} {names}{(dropped.Count > 8 ? ", ..." : string.Empty)} " +
            $"{(dropped.Count == 1 ? "is" : "are")} not text and {(dropped.Count == 1 ? "was" : "were")} dropped; every other setting is kept");
    }

    /// <summary>Moves the file to the first free set-aside name, never over an earlier one; null when it could not be moved.</summary>
    private static string? SetAside(string path)
    {
        for (var n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? path + SetAsideSuffix : $"{path}{SetAsideSuffix}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another game took this name at the same moment; try the next.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static string TempPath(string path, int processId) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{processId}{TempSuffix}");

    /// <summary>Removes the temporary files of saves that were cut off (their game is no longer running).</summary>
    private static void RemoveLeftTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir))
            {
                return;
            }

            var prefix = $".{Path.GetFileName(path)}.";
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
            {
                var id = Path.GetFileName(file)[prefix.Length..^TempSuffix.Length];
                if (int.TryParse(id, out var pid) && (pid == Environment.ProcessId || !IsRunning(pid)))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A temporary file of an earlier save could not be removed: {Shown(e.Message)}");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string Shown(string? text) => LogText.Printable(text, 300);
}
