using System.Diagnostics;

namespace Mawpole.Desktop.Tests;

/// <summary>
/// Starts the built game executable, in a window on the display there is or under a virtual
/// X server (xvfb-run), and collects its exit code and output.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static int s_Launches;

    private static readonly Lazy<string?> s_XvfbRun = new(() => FindOnPath("xvfb-run"));

    /// <summary>Why no window can be had here, or null when one can.</summary>
    public static string? NoDisplayReason =>
        !OperatingSystem.IsLinux() ? "The desktop tests drive an X display and run on Linux only"
        : HasDisplay || s_XvfbRun.Value is not null ? null
        : "No display: DISPLAY is not set and xvfb-run is not installed (.ci/run installs xvfb)";

    /// <summary>Why no virtual display can be started here, or null when one can.</summary>
    public static string? NoXvfbReason => s_XvfbRun.Value is null ? "xvfb-run is not installed (.ci/run installs xvfb)" : null;

    private static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The game's assembly, built alongside these tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Mawpole.dll");

    /// <summary>How the game is started: in a window or not, with changes to its environment (null removes a variable), as an ordinary user, in a working folder.</summary>
    public sealed record Launch(bool Window = false, IReadOnlyDictionary<string, string?>? Environment = null, bool AsOrdinaryUser = false, string? WorkingDirectory = null);

    /// <summary>Whether <see cref="Launch.AsOrdinaryUser"/> can be had: the tests are that user already, or can become one.</summary>
    public static string? NoOrdinaryUserReason =>
        !OperatingSystem.IsLinux() ? "Needs Linux"
        : System.Environment.UserName == "root" && FindOnPath("setpriv") is null ? "The tests run as root and setpriv is not installed"
        : System.Environment.UserName == "root" && !OpenToOthers(AppContext.BaseDirectory) ? "The game's build lies in a folder other users may not enter (a private temporary folder?)"
        : null;

    // The game started as nobody must reach its own files: every folder above them open to others.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool OpenToOthers(string folder)
    {
        for (var d = new DirectoryInfo(folder); d is not null; d = d.Parent)
        {
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0)
            {
                return false;
            }
        }

        return true;
    }

    public static Result Run(bool window, params string[] args) => Run(new Launch(window), args);

    public static Result Run(Launch launch, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var window = launch.Window;
        if (launch.WorkingDirectory is { } cwd)
        {
            psi.WorkingDirectory = cwd;
        }

        var command = new List<string>();
        if (launch.AsOrdinaryUser && System.Environment.UserName == "root")
        {
            // Root reads and writes every file whatever its permissions; the game runs as nobody to meet them.
            command.AddRange([FindOnPath("setpriv") ?? throw new InvalidOperationException(NoOrdinaryUserReason), "--reuid=65534", "--regid=65534", "--clear-groups"]);
        }

        // An ordinary user may not reach the display of the session, so it gets a virtual one of its own.
        if (window && (!HasDisplay || command.Count > 0))
        {
            command.AddRange([s_XvfbRun.Value ?? throw new InvalidOperationException(NoDisplayReason), "-a", "-s", "-screen 0 1280x720x24"]);
        }

        command.Add("dotnet");
        psi.FileName = command[0];
        foreach (var a in command.Skip(1))
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Keep the player's own stored preferences out of the tests, and each launch's apart from
        // every other's (tests run side by side).
        var config = Path.Combine(Path.GetTempPath(), $"mawpole-desktop-tests-{System.Environment.ProcessId}-{Interlocked.Increment(ref s_Launches)}");
        psi.Environment["MAWPOLE_CONFIG_DIR"] = config;
        foreach (var (name, value) in launch.Environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }

        try
        {
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start");
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("The game did not quit within two minutes");
            }

            return new Result(p.ExitCode, output.Result, errors.Result);
        }
        finally
        {
            try
            {
                if (Directory.Exists(config))
                {
                    Directory.Delete(config, recursive: true);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
