using System.CommandLine;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.scenes;

namespace Mawpole;

/// <summary>The game's entry point: reads the command line and runs the chosen host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "Scene to start in", DefaultValueFactory = _ => SceneNames.MainMenu };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source", DefaultValueFactory = _ => 1 };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var exportSounds = new Option<string?>("--export-sounds") { Description = "Write every sound of the game as WAV files into DIR, then quit", HelpName = "DIR" };

        var root = new RootCommand("Mawpole: a night in the forest, and something tall in it.")
        {
            scene, seed, frames, headless, exportSounds,
        };

        root.SetAction(parse => parse.GetValue(exportSounds) is { } dir
            ? ExportSounds(dir)
            : RunHeadless(parse.GetValue(scene)!, parse.GetValue(seed), parse.GetValue(frames) ?? 300));
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                Console.Error.WriteLine(e.Message);
            }

            Console.Error.WriteLine("Usage: mawpole [--scene NAME] [--seed N] [--frames N] [--headless] [--export-sounds DIR]");
            return 2;
        }

        return result.Invoke();
    }

    private static int ExportSounds(string directory)
    {
        try
        {
            Game.content.sounds.SoundLibrary.ExportAll(directory);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Could not write the sounds to \"{directory}\": {e.Message}");
            return 1;
        }
    }

    private static int RunHeadless(string sceneName, int seed, int frames)
    {
        var host = new HeadlessHost(seed);
        GameScenes.RegisterAll();
        if (!SceneManager.IsRegistered(sceneName))
        {
            Console.Error.WriteLine($"Unknown scene \"{sceneName}\". Scenes: {string.Join(", ", SceneManager.RegisteredNames)}");
            return 2;
        }

        SceneManager.LoadScene(sceneName);
        for (var i = 0; i < frames && !Application.IsQuitRequested; i++)
        {
            host.RunFrame();
        }

        host.Quit();
        Log.Info($"Ran {frames} frames of \"{sceneName}\"");
        return 0;
    }
}
