using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

/// <summary>
/// Starts the real "GamePlay" scene headlessly with silent clips of known lengths (the car pulls
/// up for 6 s), on sixteenth-second frames so that times add up exactly.
/// </summary>
internal static class GameplayKit
{
    public const float Frame = 1f / 16f;
    public const float CarSeconds = 6f;

    /// <summary>The intro hands over control this long after the scene starts (car + 2 s black + 4 s fade + 1 s).</summary>
    public const float PlayStarts = CarSeconds + 2f + 4f + 1f;

    public static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    public static HeadlessHost Start(Action<Scene>? beforeStart = null)
    {
        var host = new HeadlessHost(1, Frame);
        Log.WriteToConsole = false;
        foreach (var b in GameScenes.All)
        {
            SceneManager.Register(b);
        }

        SceneManager.sceneLoaded += s =>
        {
            if (s.Name != SceneNames.GamePlay)
            {
                return;
            }

            // The shared clips are the game's own; the scene is timed against silent ones of known length.
            if (AudioClipSources.Instance is { } clips)
            {
                clips.GamePlayBG = Silence("GamePlayBG", 60f);
                clips.CarArriving = Silence("CarArriving", CarSeconds);
                clips.PlayerDeath = Silence("PlayerDeath", 3f);
                clips.MapOpen = Silence("MapOpen", 1f);
            }

            beforeStart?.Invoke(s);
        };
        SceneManager.LoadScene(SceneNames.GamePlay);
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// Starts the scene and runs it to the moment the player has control; the controls panel that
    /// would come up 8 s later is left out unless asked for.
    /// </summary>
    public static HeadlessHost StartPlaying(bool showControls = false)
    {
        var host = Start(_ => GamePlayHandler.Instance!.ShowControls = showControls);
        host.RunUntil(() => UIManager.Instance!.canOpenMenu, PlayStarts + 1f);
        return host;
    }

    public static UIManager Ui => UIManager.Instance!;

    public static GamePlayHandler Handler => GamePlayHandler.Instance!;

    /// <summary>Runs until the condition holds; the real time at that frame, or NaN.</summary>
    public static float TimeWhen(HeadlessHost host, Func<bool> condition, float maxSeconds) =>
        host.RunUntil(condition, maxSeconds) ? Time.unscaledTime : float.NaN;

    /// <summary>A looping sound on a source of the scene, registered for the pause as the game's sources are.</summary>
    public static AudioSource LoopingSound(string name)
    {
        var o = new SceneObject(name);
        var source = o.AddComponent<AudioSource>();
        source.clip = Silence(name, 30f);
        source.loop = true;
        source.Play();
        source.AddInMusicLibrary();
        return source;
    }
}
