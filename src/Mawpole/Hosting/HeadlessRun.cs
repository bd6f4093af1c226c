using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;

namespace Mawpole.Hosting;

/// <summary>The same frames as the window runs, at a fixed 60 Hz, with nothing drawn or played.</summary>
internal static class HeadlessRun
{
    public const int DefaultFrames = 300;

    public static int Run(RunOptions options)
    {
        var host = new HeadlessHost(options.Seed);
        Screen.width = options.Width;
        Screen.height = options.Height;
        if (!Scenes.Load(options.Scene))
        {
            return Program.UsageExitCode;
        }

        if (options.StoryMoment is { } moment)
        {
            SceneManager.sceneLoaded += scene =>
            {
                if (scene.Name == Game.scenes.SceneNames.GamePlay)
                {
                    Game.scenes.StoryMoments.Place(moment);
                }
            };
        }

        var frames = options.Frames ?? DefaultFrames;
        var ran = 0;
        while (ran < frames && !Application.IsQuitRequested)
        {
            host.RunFrame();
            ran++;
        }

        host.Quit();
        Log.Info($"Ran {ran} frames of \"{options.Scene}\"");
        return 0;
    }
}
