using System.Runtime.InteropServices;

namespace Mawpole.Hosting;

/// <summary>
/// Asks the X server for a connection before the window is opened: the window library takes the
/// whole process down when it finds no display, so the game has to find out first and say so.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Longest the probe waits for a display that takes the connection and then says nothing.</summary>
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    /// <summary>Why no window can be opened here, or null when a display answered.</summary>
    public static string? WhyNoDisplay()
    {
        // Elsewhere the window library asks the system's own window manager, which is always there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "DISPLAY is not set";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var probe = Task.Run(() =>
        {
            var connection = open(0);
            if (connection == 0)
            {
                return false;
            }

            _ = close(connection);
            return true;
        });

        var shown = Engine.Core.LogText.Printable(display, 80);
        if (!probe.Wait(AnswerTime))
        {
            return $"the display \"{shown}\" does not answer";
        }

        return probe.Result ? null : $"the display \"{shown}\" could not be opened";
    }
}
