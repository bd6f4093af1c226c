using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Input;
using Raylib_cs;

namespace Mawpole.Hosting;

/// <summary>
/// Runs the game in a window: the engine's frame with real time (or a fixed 60 Hz clock when a
/// screenshot is asked for, so the same seed gives the same picture), the renderer, the mouse
/// capture and the fullscreen switch. Closing the window quits the game cleanly.
/// </summary>
internal static class DesktopHost
{
    public const float FixedFrameTime = 1f / 60f;

    public static int Run(RunOptions options)
    {
        using var window = DesktopWindow.Open(options.Width, options.Height, vsync: true, resizable: true, withAudio: true);
        if (window is null)
        {
            return 1;
        }

        var input = new RaylibInput();
        var engine = new GameEngine(input, options.Seed);
        engine.GetSystem<Engine.Audio.AudioMixer>().Sink = Audio.AudioOutput.Sink;
        Application.IsHeadless = false;
        Engine.Platform.Clipboard.Backend = Raylib.SetClipboardText;
        if (!Scenes.Load(options.Scene))
        {
            return Program.UsageExitCode;
        }

        if (options.ViewSite is { } site && Game.scenes.WorldViews.Find(site) is { } pose)
        {
            SceneManager.sceneLoaded += scene =>
            {
                if (scene.Name == Game.scenes.SceneNames.GamePlay)
                {
                    ViewDriver.Place(pose);
                }
            };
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

        var fixedClock = options.ScreenshotPath is not null;
        var frames = 0;
        var code = 0;
        var appliedFps = int.MinValue;
        while (!Raylib.WindowShouldClose() && !Application.IsQuitRequested)
        {
            if (Application.targetFrameRate != appliedFps)
            {
                appliedFps = Application.targetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedFps));
            }

            var dt = fixedClock ? FixedFrameTime : Raylib.GetFrameTime();
            input.FrameTime = dt > 0f ? dt : FixedFrameTime;
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Screen.fullScreen = !Screen.fullScreen;
            }

            Screen.cursorLocked = CursorPolicy.Decide(Screen.cursorLocked, SceneManager.Active.Name, Time.timeScale,
                Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsKeyPressed(KeyboardKey.Escape),
                engine.FindSystem<Engine.UI.UiSystem>()?.IsPointerOverUi == true);

            engine.Frame(dt);
            window.PumpAudio();
            ApplyWindowState();

            var shoot = options.ScreenshotPath is { } path && Time.unscaledTime + 1e-4f >= options.At;
            var list = DrawList.Current!;
            window.Draw(list, Time.unscaledTime, shoot ? () =>
            {
                var shown = LogText.Printable(options.ScreenshotPath, 200);
                if (Screenshot.Write(options.ScreenshotPath!) is { } why)
                {
                    Log.Error($"Could not write the screenshot \"{shown}\": {LogText.Printable(why, 200)}");
                    code = 1;
                }
                else
                {
                    Log.Info($"Wrote the screenshot \"{shown}\" at {Time.unscaledTime:0.00} s");
                }
            } : null);

            frames++;
            if (shoot || (options.Frames is { } n && frames >= n))
            {
                break;
            }
        }

        if (options.ScreenshotPath is not null && Time.unscaledTime + 1e-4f < options.At)
        {
            // Asked for a picture and got none: that is no success, however the run ended.
            Log.Error($"Could not write the screenshot \"{LogText.Printable(options.ScreenshotPath, 200)}\": the run ended at {Time.unscaledTime:0.00} s, before --at {options.At:0.##} s");
            code = 1;
        }

        engine.Quit();
        Log.Info($"Ran {frames} frames of \"{options.Scene}\" in the window");
        return code;
    }

    /// <summary>Makes the window follow what the game asked of <see cref="Screen"/>.</summary>
    private static void ApplyWindowState()
    {
        var captured = Raylib.IsCursorHidden();
        if (Screen.cursorLocked && !captured)
        {
            Raylib.DisableCursor();
        }
        else if (!Screen.cursorLocked && captured)
        {
            Raylib.EnableCursor();
        }

        // Borderless fullscreen changes no display mode, so it works wherever a window does.
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.fullScreen != full)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (Screen.cursorVisible == Raylib.IsCursorHidden() && !Screen.cursorLocked)
        {
            if (Screen.cursorVisible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }
}
