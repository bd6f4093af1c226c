using System.ComponentModel;
using System.Diagnostics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;

namespace Mawpole.Engine.Services;

/// <summary>
/// Hands web addresses to the desktop's browser. Only absolute http and https addresses are
/// opened, through <c>xdg-open</c> given the address as its single argument (no shell ever sees
/// it); anything else, or an empty address, is refused with a warning. Headless runs and tests
/// record the request instead of starting a program. An address that cannot be opened (no browser,
/// nothing to start it with) goes to the clipboard with a short notice saying so, so the player can
/// paste it themselves.
/// </summary>
public static class UrlOpener
{
    public const int MaxLength = 2048;
    public const string CopiedNotice = "Could not open the link; its address is on the clipboard";
    public const string RefusedNotice = "This link cannot be opened";
    private const int RecordLimit = 256;

    private static readonly List<string> s_Requests = [];
    private static readonly List<string> s_Refused = [];

    /// <summary>Addresses accepted, in order (normalised form), launched or recorded.</summary>
    public static IReadOnlyList<string> Requests => s_Requests;

    /// <summary>Addresses refused, as given.</summary>
    public static IReadOnlyList<string> Refused => s_Refused;

    /// <summary>Never start a program, only record (on by itself in headless runs).</summary>
    public static bool RecordOnly { get; set; }

    /// <summary>Starts the browser for an address and says whether it could; null starts <c>xdg-open</c> (or only records, headless).</summary>
    public static Func<string, bool>? Launcher { get; set; }

    public static void ClearRecord()
    {
        s_Requests.Clear();
        s_Refused.Clear();
        Launcher = null;
    }

    /// <summary>Opens the address if it is a well-formed http or https one; returns whether it was accepted.</summary>
    public static bool Open(string? url)
    {
        if (!TryValidate(url, out var uri, out var reason))
        {
            Remember(s_Refused, url ?? string.Empty);
            Log.Warning($"Refused to open \"{Printable(url)}\": {reason}");
            ScreenNotice.Show(RefusedNotice);
            return false;
        }

        var address = uri!.AbsoluteUri;
        Remember(s_Requests, address);
        if (Launcher is { } launch)
        {
            return launch(address) || CannotOpen(address, "the browser did not start");
        }

        if (RecordOnly || Application.IsHeadless)
        {
            Log.Info($"Open URL (recorded): {address}");
            return true;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
            var process = Process.Start(start);
            if (process is null)
            {
                return CannotOpen(address, "xdg-open did not start");
            }

            // xdg-open answers later: without a browser it ends with an error, heard on the main thread.
            var dispatcher = MainThreadDispatcher.Current;
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                var failed = process.ExitCode != 0;
                process.Dispose();
                if (failed)
                {
                    dispatcher?.Post(() => CannotOpen(address, "no browser took it"));
                }
            };
            Log.Info($"Opened {address}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return CannotOpen(address, e.Message);
        }
    }

    /// <summary>The address could not be opened: it goes to the clipboard, and a notice says so. False, for the caller.</summary>
    private static bool CannotOpen(string address, string why)
    {
        Log.Warning($"Could not open {address}: {why}");
        Clipboard.SetText(address);
        ScreenNotice.Show(CopiedNotice);
        return false;
    }

    /// <summary>Checks an address the way <see cref="Open"/> does; the reason says why it is refused.</summary>
    public static bool TryValidate(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }

        if (url.Length > MaxLength)
        {
            reason = "the address is too long";
            return false;
        }

        foreach (var ch in url)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                reason = "the address contains spaces or control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute address";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = "only http and https addresses are opened";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address names no host";
            return false;
        }

        if (!string.IsNullOrEmpty(parsed.UserInfo))
        {
            reason = "the address carries a user name or password";
            return false;
        }

        uri = parsed;
        reason = string.Empty;
        return true;
    }

    private static void Remember(List<string> list, string value)
    {
        if (list.Count >= RecordLimit)
        {
            list.RemoveAt(0);
        }

        list.Add(value);
    }

    private static string Printable(string? s)
    {
        if (s is null)
        {
            return "(none)";
        }

        var clean = new string([.. s.Take(120).Select(static c => char.IsControl(c) ? '?' : c)]);
        return s.Length > 120 ? clean + "..." : clean;
    }
}
