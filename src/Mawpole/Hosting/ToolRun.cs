/*
 * Loads the requested scene into a headless host, steps it until it is up, then runs one authoring
 * command there and turns the outcome into an exit code.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;

namespace Mawpole.Hosting;

/// <summary>Builds a scene without a window, runs one authoring command on it and prints what it logged.</summary>
internal static class ToolRun
{
    private const float MaxBuildSeconds = 60f;

    public static int Run(RunOptions options)
    {
        var host = new HeadlessHost(options.Seed);
        Screen.width = options.Width;
        Screen.height = options.Height;
        if (!Scenes.Load(options.Scene))
        {
            return Program.UsageExitCode;
        }

        // The name check matters as well as IsRunning, since another scene could be the active
        // one.
        if (!host.RunUntil(() => SceneManager.Active.Name == options.Scene && SceneManager.Active.IsRunning, MaxBuildSeconds))
        {
            Console.Error.WriteLine($"\"{options.Scene}\" did not finish building");
            return 1;
        }

        // Tool is non-null here: Main calls Run only when it is set.
        var ok = Game.tools.AuthoringCommands.RunInScene(options.Tool!, options.ToolTarget);
        host.Quit();
        return ok ? 0 : 1;
    }
}
