using System.Globalization;
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Raylib_cs;

namespace Mawpole.Hosting;

/// <summary>
/// The window comes back where the player left it: its windowed size and position and whether it
/// filled the screen, kept with the other stored options. A place off every screen (a monitor
/// since unplugged) is put back in the middle of the primary one.
/// </summary>
internal sealed class WindowPlacement
{
    public const string SIZE_KEY = "WINDOW_SIZE";
    public const string POSITION_KEY = "WINDOW_POSITION";

    /// <summary>How much of the window's top edge must lie on a screen for the place to count as on it.</summary>
    private const int Grip = 48;

    private int m_X;
    private int m_Y;
    private int m_Width;
    private int m_Height;

    /// <summary>The stored windowed size, or null when none (or none readable) is stored.</summary>
    public static (int Width, int Height)? StoredSize() => CommandLine.ParseWindow(Preferences.GetString(SIZE_KEY, string.Empty));

    /// <summary>Moves the just opened window to its stored place (or onto the primary screen) and starts following it.</summary>
    public static WindowPlacement Restore()
    {
        var placement = new WindowPlacement { m_Width = Raylib.GetScreenWidth(), m_Height = Raylib.GetScreenHeight() };
        var current = Raylib.GetWindowPosition();
        var (x, y) = ParsePosition(Preferences.GetString(POSITION_KEY, string.Empty)) ?? ((int)current.X, (int)current.Y);
        if (!IsOnAScreen(x, y, placement.m_Width))
        {
            var primary = Raylib.GetMonitorPosition(0);
            x = (int)primary.X + Math.Max(0, (Raylib.GetMonitorWidth(0) - placement.m_Width) / 2);
            y = (int)primary.Y + Math.Max(0, (Raylib.GetMonitorHeight(0) - placement.m_Height) / 2);
        }

        Raylib.SetWindowPosition(x, y);
        (placement.m_X, placement.m_Y) = (x, y);
        Log.Info($"The window opens at {placement.m_Width}x{placement.m_Height} at ({x},{y})");
        return placement;
    }

    /// <summary>Notes the windowed size and place each frame (full screen leaves the last windowed ones).</summary>
    public void Follow()
    {
        if (Screen.fullScreen || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return;
        }

        var p = Raylib.GetWindowPosition();
        (m_X, m_Y, m_Width, m_Height) = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Stores the windowed size, place and full screen for the next run.</summary>
    public void Store()
    {
        Preferences.SetString(SIZE_KEY, $"{m_Width}x{m_Height}");
        Preferences.SetString(POSITION_KEY, string.Create(CultureInfo.InvariantCulture, $"{m_X},{m_Y}"));
        Preferences.SetString(Game.ui.GameSettings.FULLSCREEN_KEY, Screen.fullScreen ? "True" : "False");
        Preferences.Save();
    }

    public static (int X, int Y)? ParsePosition(string text)
    {
        var parts = text.Split(',');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y)
            ? (x, y) : null;
    }

    private static bool IsOnAScreen(int x, int y, int width)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var m = Raylib.GetMonitorPosition(i);
            int mx = (int)m.X, my = (int)m.Y, mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            var overlap = Math.Min(x + width, mx + mw) - Math.Max(x, mx);
            if (overlap >= Grip && y >= my && y < my + mh - Grip)
            {
                return true;
            }
        }

        return false;
    }
}
