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

    public static int Run(RunOptions options, NightTape? tape = null)
    {
        // A screenshot is taken at the size asked for; a player's run opens as the window was left.
        var remember = options.ScreenshotPath is null;
        var (width, height) = remember && !options.WindowSizeGiven && WindowPlacement.StoredSize() is { } stored
            ? stored : (options.Width, options.Height);
        // The options are read once the first scene starts; the window needs this one before that.
        var vsync = Engine.Platform.Preferences.GetString(Game.ui.GameSettings.VSYNC_KEY, "True") != "False";
        using var window = DesktopWindow.Open(width, height, vsync, resizable: true, withAudio: true);
        if (window is null)
        {
            return 1;
        }

        var placement = remember ? WindowPlacement.Restore() : null;

        // Played without sound, the sounds that matter are shown in words instead.
        Game.ui.GameSettings.NoSoundDevice = !window.HasSound;
        var input = new RaylibInput();
        var engine = new GameEngine(tape?.Input(input) ?? input, options.Seed, window);
        engine.GetSystem<Engine.Audio.AudioMixer>().Sink = window.AudioSink;
        Application.IsHeadless = false;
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
        if (fixedClock)
        {
            // The same seed gives the same picture: Auto does not follow this machine's speed here.
            window.Auto = null;
        }

        var frames = 0;
        var code = 0;
        var appliedFps = int.MinValue;
        var appliedVsync = vsync;

        // The options are read when the first scene starts: act on a change of the option, not on its first value.
        var seenVsync = Game.ui.GameSettings.VerticalSync;
        var lastTimeScale = Time.timeScale;
        var heldWhenStopped = false;
        var clickedWhileStopped = false;
        while (!Raylib.WindowShouldClose() && !Application.IsQuitRequested)
        {
            // The player's frame cap holds the window; a fixed clock runs as fast as it can.
            var fps = fixedClock ? 0 : Game.ui.GameSettings.FrameCap;
            if (fps != appliedFps)
            {
                appliedFps = fps;
                Raylib.SetTargetFPS(fps);
            }

            window.BeginFrame();
            if (Game.ui.GameSettings.VerticalSync != seenVsync)
            {
                seenVsync = Game.ui.GameSettings.VerticalSync;
                if (seenVsync != appliedVsync)
                {
                    appliedVsync = seenVsync;
                    if (appliedVsync)
                    {
                        Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    }
                    else
                    {
                        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                    }
                }
            }

            // A replay runs on the recorded frame times, so the night comes out as it did.
            var dt = tape is { IsReplay: true } ? tape.FrameTime(FixedFrameTime)
                : fixedClock ? FixedFrameTime : Raylib.GetFrameTime();
            window.FollowSize();
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                window.FullScreen = !window.FullScreen;
            }

            var scene = SceneManager.Active.Name;
            var clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
            var wasLocked = window.CursorLocked;
            window.CursorLocked = CursorPolicy.Decide(wasLocked, scene, Time.timeScale, clicked, Raylib.IsKeyPressed(KeyboardKey.Escape),
                engine.FindSystem<Engine.UI.UiSystem>()?.IsPointerOverUi == true);

            // A panel or an ad closed from the keyboard hands the mouse straight back to looking.
            // What counts is how the last thing was closed: a click, or a key.
            heldWhenStopped |= wasLocked && !window.CursorLocked;
            if (Time.timeScale == 0f)
            {
                clickedWhileStopped = clicked || (clickedWhileStopped && !ClosingKeyPressed());
            }

            if (CursorPolicy.Recapture(heldWhenStopped, lastTimeScale, Time.timeScale, clickedWhileStopped, scene))
            {
                window.CursorLocked = true;
                Log.Info("Closed from the keyboard: the mouse looks around again");
            }

            if ((Time.timeScale != 0f && lastTimeScale == 0f) || window.CursorLocked)
            {
                heldWhenStopped = false;
                clickedWhileStopped = false;
            }

            lastTimeScale = Time.timeScale;

            // Last before the frame, after every rule above has had its say about the mouse.
            tape?.BeforeFrame();
            engine.Frame(dt);
            tape?.AfterFrame(dt);
            window.PumpAudio();
            ApplyWindowState(window);
            placement?.Follow();

            var shoot = options.ScreenshotPath is { } path && Time.unscaledTime + 1e-4f >= options.At;
            var list = DrawList.Current!;
            Action? beforePresent = shoot ? () =>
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
            } : null;
            if (GameInput.GetKeyDown(KeyCode.F12))
            {
                // Taken from the finished frame; its notice shows from the next frame on, so it is not in the picture.
                beforePresent += () => PlayerScreenshots.Take(Screenshot.Write, DateTime.Now);
            }

            window.Draw(list, Time.unscaledTime, beforePresent);

            frames++;
            if (shoot || (options.Frames is { } n && frames >= n && tape?.IsReplay != true) || tape?.Finished == true)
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

        placement?.Store();
        if (tape is not null)
        {
            code = Math.Max(code, tape.Finish());
        }

        engine.Quit();
        Log.Info($"Ran {frames} frames of \"{options.Scene}\" in the window");
        return code;
    }

    /// <summary>A key that closes a panel or an ad: Esc, the map key, or the keys that press a focused button.</summary>
    private static bool ClosingKeyPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.M) || Raylib.IsKeyPressed(KeyboardKey.Enter)
        || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space);

    /// <summary>Makes the window follow what the game asked of it (through <see cref="Screen"/>).</summary>
    private static void ApplyWindowState(DesktopWindow window)
    {
        var captured = Raylib.IsCursorHidden();
        if (window.CursorLocked && !captured)
        {
            Raylib.DisableCursor();
        }
        else if (!window.CursorLocked && captured)
        {
            Raylib.EnableCursor();
        }

        // Borderless fullscreen changes no display mode, so it works wherever a window does.
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (window.FullScreen != full)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (window.CursorVisible == Raylib.IsCursorHidden() && !window.CursorLocked)
        {
            if (window.CursorVisible)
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
