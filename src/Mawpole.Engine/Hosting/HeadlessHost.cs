using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;

namespace Mawpole.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed frame time, a seeded random source and scripted
/// input, so every run with the same seed and script repeats exactly. Its stored preferences are
/// kept in memory unless a store was given before it was built: a test or a bot never touches the
/// player's file, and two hosts side by side never share one.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f)
    {
        Input = new ScriptedInput();
        Engine = new GameEngine(Input, seed, Window);
        FrameTime = frameTime;
        Application.IsHeadless = true;
        SceneManager.BuildBudgetMs = double.PositiveInfinity;
        if (!Preferences.IsOpen)
        {
            Preferences.UseMemory();
        }
    }

    public GameEngine Engine { get; }

    /// <summary>The engine's host: a screen of numbers, a clipboard and addresses kept here.</summary>
    public WindowlessHost Window { get; } = new();

    public ScriptedInput Input { get; }

    public float FrameTime { get; set; }

    /// <summary>When set (before <see cref="Start"/>), every frame's input is kept here, so a run can be played again.</summary>
    public InputRecording? Recording { get; set; }

    public void RunFrame()
    {
        var locked = Screen.cursorLocked;
        Engine.Frame(FrameTime);
        Recording?.Capture(FrameTime, locked, GameInput.Rig.Current);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until this much real (unscaled) time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs until the condition holds; false if it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    /// <summary>Registers the scene builders and loads the first scene (active after one frame).</summary>
    public void Start(string sceneName, params ISceneBuilder[] builders)
    {
        foreach (var b in builders)
        {
            SceneManager.Register(b);
        }

        SceneManager.LoadScene(sceneName);
        RunFrame();
    }

    public SceneObject? Find(string name) => SceneObject.Find(name);

    public void Quit() => Engine.Quit();
}
