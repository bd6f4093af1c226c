/*
 * Checks what the game makes of its command line. Two tests call CommandLine.Parse directly and
 * read the options it returns; the others start the built game through GameProcess.Run and judge
 * it by exit code and printed text. Across them, 2 stands for refused options or an unknown scene,
 * 1 for a run that could not be done as asked, and 0 for success.
 */
namespace Mawpole.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Some rows hold a value that is unreadable or out of range, others join options that are
    /// refused together, such as --headless with --screenshot. Since 86400 x 60 = 5184000, the rows
    /// 86401 and 5184001 each lie one past the same span at 60 frames a second.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "1280by720")]
    [InlineData("--frames", "many")]
    [InlineData("--at", "2")]
    [InlineData("--frames", "-3")]
    [InlineData("--screenshot", "x.png", "--at", "-1")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--view-site", "Moon")]
    [InlineData("--tool", "PaintEverything")]
    [InlineData("--story-moment", "Sunrise")]
    [InlineData("--screenshot", "x.png", "--at", "86401")]
    [InlineData("--frames", "5184001")]
    [InlineData("--screenshot", " ")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--scene", "GamePlay", "--view-site", "Cabin")]
    [InlineData("--headless", "--benchmark")]
    [InlineData("--benchmark", "--screenshot", "x.png")]
    [InlineData("--target", "Player")]
    [InlineData("--record", " ")]
    [InlineData("--replay", "night.rec", "--benchmark")]
    [InlineData("--record", "night.rec", "--scene", "GamePlay", "--view-site", "Cabin")]
    public void A_bad_option_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var r = GameProcess.Run(window: false, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: Mawpole", r.Errors);
        Assert.Contains("--screenshot PATH", r.Errors);
    }

    [Fact]
    public void Headless_runs_the_same_frames_without_a_window()
    {
        // The window argument only decides whether Run may wrap the game in xvfb-run; the game
        // itself learns from --headless to open no window.
        var r = GameProcess.Run(window: false, "--headless", "--frames", "30", "--scene", "GamePlay");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Contains("Ran 30 frames of \"GamePlay\"", r.Output);
    }

    [Theory]
    [InlineData(new[] { "--window", "800x600", "--seed", "9" }, 800, 600, 9, null)]
    [InlineData(new[] { "--scene", "Benchmark", "--frames", "3" }, 1280, 720, 1, 3)]
    public void Options_fill_the_run(string[] args, int width, int height, int seed, int? frames)
    {
        // The second row gives neither --window nor --seed, so its 1280, 720 and 1 are defaults;
        // the first gives no --frames, which must stay null.
        var o = CommandLine.Parse(args, out var errors);
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal((width, height, seed, frames), (o.Width, o.Height, o.Seed, o.Frames));
    }

    [Theory]
    [InlineData("cabin", "Cabin")]
    [InlineData("Jetty", "Jetty")]
    public void A_view_site_is_known_by_its_name_in_any_case(string given, string expected)
    {
        var o = CommandLine.Parse(["--scene", "GamePlay", "--view-site", given], out var errors);
        Assert.Empty(errors);
        Assert.Equal(expected, o!.ViewSite);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        var r = GameProcess.Run(window: false, "--headless", "--scene", "Nowhere");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Unknown scene \"Nowhere\"", r.Errors);
        Assert.Contains("Benchmark", r.Errors);
    }

    /// <summary>
    /// A null display removes DISPLAY from the game's environment. The last two rows combine that
    /// with a bad option and must exit with 2, not 1.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0], 1, "Use --headless")]
    [InlineData(":4093", new string[0], 1, "Use --headless")]
    [InlineData(null, new[] { "--benchmark" }, 1, "Use --headless")]
    [InlineData(null, new[] { "--scene", "Nowhere" }, 2, "Unknown scene \"Nowhere\"")]
    [InlineData(null, new[] { "--window", "0x0" }, 2, "--window wants")]
    public void Without_a_display_the_game_says_so_before_any_window_and_checks_its_options_first(string? display, string[] args, int code, string message)
    {
        // Window stays false in this Launch, since Run could otherwise start the game under
        // xvfb-run, which supplies a display of its own.
        var r = GameProcess.Run(new GameProcess.Launch(Environment: new Dictionary<string, string?> { ["DISPLAY"] = display }), args);

        Assert.True(r.ExitCode == code, $"exit {r.ExitCode}: {r.Output}{r.Errors}");
        Assert.Contains(message, r.Errors);
        Assert.DoesNotContain("Ran ", r.Output);
    }

    [Fact]
    public void A_display_that_takes_the_connection_and_says_nothing_is_given_up_on()
    {
        // An X display N listens on TCP port 6000 + N; this one accepts and never answers.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, known only after Start. The system completes
        // connections to a listening socket itself, so no accept call is needed.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        // The display number is the port less 6000, so port 45123 gives 39123; a port of 6000 or
        // below would leave no positive number.
        Assert.True(port > 6000, $"port {port}");

        var r = GameProcess.Run(new GameProcess.Launch(Environment: new Dictionary<string, string?> { ["DISPLAY"] = $"127.0.0.1:{port - 6000}" }), "--frames", "3");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Output}{r.Errors}");
        Assert.Contains($"the display \"127.0.0.1:{port - 6000}\" does not answer", r.Errors);
        Assert.Contains("Use --headless", r.Errors);
    }

    [WindowFact]
    public void A_run_that_ends_before_the_screenshots_time_fails_rather_than_passing_for_done()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mawpole-early-{Environment.ProcessId}.png");

        // Three frames at 60 a second end at 3 / 60 = 0.05 s, long before the 5 s asked for.
        var r = GameProcess.Run(true, "--screenshot", path, "--at", "5", "--frames", "3");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Output}{r.Errors}");
        Assert.Contains($"[error] Could not write the screenshot \"{path}\": the run ended at 0.05 s, before --at 5 s", r.Errors);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_tool_run_builds_the_scene_and_prints_what_the_command_logged()
    {
        // A plain Fact without --headless also runs where there is no display, so a tool run must
        // manage without one.
        var r = GameProcess.Run(window: false, "--tool", "CorrectAllShadows", "--scene", "MainMenu");
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Contains("Done With : 0", r.Output);
    }
}
