/*
 * Steps the engine in a plain loop until the frame count, a quit request or the tape's end stops
 * it; the tape, if any, supplies input and frame times and decides the exit code.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;

namespace Mawpole.Hosting;

/// <summary>The same frames as the window runs, at a fixed 60 Hz, with nothing drawn or played.</summary>
internal static class HeadlessRun
{
    /// <summary>
    /// At 1/60 s a frame, 300 frames make 5 seconds of game time.
    /// </summary>
    public const int DefaultFrames = 300;
    public const float FrameTime = 1f / 60f;

    public static int Run(RunOptions options, NightTape? tape = null)
    {
        var input = tape?.Input(new ScriptedInput()) ?? new ScriptedInput();
        var engine = new GameEngine(input, options.Seed);
        Application.IsHeadless = true;
        SceneManager.BuildBudgetMs = double.PositiveInfinity;
        Screen.width = options.Width;
        Screen.height = options.Height;
        if (!Scenes.Load(options.Scene))
        {
            return Program.UsageExitCode;
        }

        if (options.StoryMoment is { } moment)
        {
            // Runs on every later load of the scene, so a reload places the moment again.
            SceneManager.sceneLoaded += scene =>
            {
                if (scene.Name == Game.scenes.SceneNames.GamePlay)
                {
                    Game.scenes.StoryMoments.Place(moment);
                }
            };
        }

        // A replay runs as long as its file; otherwise --frames, or a few seconds.
        var frames = tape is { IsReplay: true } ? int.MaxValue : options.Frames ?? DefaultFrames;
        var ran = 0;
        // Finished is tested first, so a replay is not asked for a frame past its last.
        while (ran < frames && !Application.IsQuitRequested && tape?.Finished != true)
        {
            var dt = tape?.FrameTime(FrameTime) ?? FrameTime;
            // Notes the cursor lock before the frame can change it; AfterFrame records that value.
            tape?.BeforeFrame();
            engine.Frame(dt);
            tape?.AfterFrame(dt);
            ran++;
        }

        // 1 when the recording cannot be saved or the replay differs.
        var code = tape?.Finish() ?? 0;
        engine.Quit();
        Log.Info($"Ran {ran} frames of \"{options.Scene}\"");
        return code;
    }
}
