using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Services;

namespace Mawpole.Hosting;

/// <summary>
/// F12 in play: the frame as a PNG in the player's pictures folder, named by the date and time, and
/// a short notice saying where it went. A folder that cannot be written costs a notice and one
/// warning in the log, never the night.
/// </summary>
internal static class PlayerScreenshots
{
    public const string SavedNotice = "Screenshot saved";
    public const string FailedNotice = "Could not save the screenshot";

    /// <summary>
    /// $XDG_PICTURES_DIR, else the pictures entry of the user's folder list
    /// ($XDG_CONFIG_HOME/user-dirs.dirs), else the home folder.
    /// </summary>
    public static string PicturesFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var own = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (Expand(own, home) is { } direct)
        {
            return direct;
        }

        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var configRoot = !string.IsNullOrWhiteSpace(config) && Path.IsPathRooted(config) ? config : Path.Combine(home, ".config");
        var list = Path.Combine(configRoot, "user-dirs.dirs");
        try
        {
            if (File.Exists(list))
            {
                foreach (var line in File.ReadLines(list))
                {
                    var t = line.Trim();
                    if (t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal) && Expand(t["XDG_PICTURES_DIR=".Length..].Trim('"'), home) is { } listed)
                    {
                        return listed;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder list leaves the home folder.
        }

        return home;
    }

    /// <summary>The file name for a shot taken at <paramref name="now"/> (local time, sortable).</summary>
    public static string FileName(DateTime now) =>
        "Mawpole " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// Saves the frame now on screen with <paramref name="write"/> (null when written, else why not);
    /// false, after the notice and a warning, when it could not be.
    /// </summary>
    public static bool Take(Func<string, string?> write, DateTime now)
    {
        var folder = PicturesFolder();
        var path = Path.Combine(folder, FileName(now));
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName(now)) + $" ({n}).png");
        }

        string? why;
        try
        {
            why = write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
        }

        if (why is null)
        {
            ScreenNotice.Show($"{SavedNotice}: {Path.GetFileName(path)}");
            Log.Info($"Saved the screenshot \"{LogText.Printable(path, 200)}\"");
            return true;
        }

        ScreenNotice.Show(FailedNotice);
        Log.Warning($"Could not save the screenshot in \"{LogText.Printable(folder, 200)}\": {LogText.Printable(why, 200)}");
        return false;
    }

    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var v = value.Replace("$HOME", home, StringComparison.Ordinal);
        return Path.IsPathRooted(v) ? v : null;
    }
}
