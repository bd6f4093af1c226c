using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

/// <summary>Starting the menu and loading scenes headlessly, with or without music, and clicking their buttons.</summary>
internal static class MenuTestKit
{
    /// <summary>Silent clips as long as the real music, so waits on the music's time have a clock to read.</summary>
    public static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    /// <summary>
    /// Starts the game in <paramref name="scene"/>. With <paramref name="withMusic"/> the menu,
    /// story and loading music are given silent clips before the scene's first frame runs;
    /// <paramref name="beforeStart"/> can change the scene once it is active, before its Start.
    /// </summary>
    public static HeadlessHost Start(string scene, bool withMusic, Action<Scene>? beforeStart = null)
    {
        var host = new HeadlessHost(1);
        Log.WriteToConsole = false;
        foreach (var b in GameScenes.All)
        {
            SceneManager.Register(b);
        }

        SceneManager.sceneLoaded += s =>
        {
            if (withMusic && AudioClipSources.Instance is { } clips && clips.MainMenuBG is null)
            {
                clips.MainMenuBG = Silence("MainMenuBG", 40f);
                clips.StoryBG = Silence("StoryBG", 30f);
                clips.LoadingBG = Silence("LoadingBG", 12f);
                clips.UIClick = Silence("UIClick", 0.1f);
            }

            beforeStart?.Invoke(s);
        };
        SceneManager.LoadScene(scene);
        host.RunFrame();
        return host;
    }

    /// <summary>The first start's brightness screen is up over the menu: Return keeps the value and brings the buttons.</summary>
    public static void ContinueAtBrightness(HeadlessHost host)
    {
        Assert.True(SceneObject.FindObjectOfType<Game.ui.BrightnessScreen>()?.IsShowing, "the brightness screen is not up");
        host.Input.TapKey(Engine.Input.KeyCode.Return);
        host.RunFrame();
        Assert.NotNull(SceneObject.Find("START"));
    }

    public static Button ButtonNamed(string name) => SceneObject.Find(name)!.GetComponent<Button>()!;

    /// <summary>Clicks START and, the first time, the difficulty it asks for.</summary>
    public static void PressStart(HeadlessHost host, Difficulty difficulty = Difficulty.Story)
    {
        Click(host, ButtonNamed("START"));
        if (SceneObject.Find("DifficultyChoice") is { ActiveInHierarchy: true })
        {
            Click(host, ButtonNamed(difficulty.ToString().ToUpperInvariant()));
        }
    }

    /// <summary>Moves the pointer onto the button and clicks: three frames.</summary>
    public static void Click(HeadlessHost host, Button button) => ClickAt(host, button.rectTransform.screenRect.Center);

    public static void ClickAt(HeadlessHost host, Vector2 pixel)
    {
        host.Input.MousePosition = pixel;
        host.RunFrame();
        host.Input.TapMouse(0);
        host.RunFrames(2);
    }

    /// <summary>Runs frames until the condition holds; returns the real time at that frame, or NaN.</summary>
    public static float TimeWhen(HeadlessHost host, Func<bool> condition, float maxSeconds) =>
        host.RunUntil(condition, maxSeconds) ? Time.unscaledTime : float.NaN;
}
