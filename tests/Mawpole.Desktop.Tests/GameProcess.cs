using System.Diagnostics;

namespace Mawpole.Desktop.Tests;

/// <summary>
/// Starts the built game executable, in a window on the display there is or under a virtual
/// X server (xvfb-run), and collects its exit code and output.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static readonly Lazy<string?> s_XvfbRun = new(() => FindOnPath("xvfb-run"));

    /// <summary>Why no window can be had here, or null when one can.</summary>
    public static string? NoDisplayReason =>
        !OperatingSystem.IsLinux() ? "The desktop tests drive an X display and run on Linux only"
        : HasDisplay || s_XvfbRun.Value is not null ? null
        : "No display: DISPLAY is not set and xvfb-run is not installed (.ci/run installs xvfb)";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The game's assembly, built alongside these tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Mawpole.dll");

    public static Result Run(bool window, params string[] args) => Run(window, null, args);

    /// <summary>Runs the game with some environment variables set (a config or pictures folder of the test's own).</summary>
    public static Result Run(bool window, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && !HasDisplay)
        {
            psi.FileName = s_XvfbRun.Value ?? throw new InvalidOperationException(NoDisplayReason);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            psi.FileName = "dotnet";
        }

        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Keep the player's own stored preferences out of the tests, and apart from other test runs.
        psi.Environment["MAWPOLE_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), $"mawpole-desktop-tests-{Environment.ProcessId}");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }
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

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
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
