/*
 * Exercises scene switching: background loads that build in pieces over several frames, wait at
 * 0.9 until released, and give way to a plain load. Each test starts a world with TestWorld.Start,
 * registers builders under a name, asks SceneManager for that name and then steps frames on the
 * host, because a load takes effect only as frames run. Outcomes are read from shared static
 * state: the active scene's name, lookups through SceneObject.Find and the log counts. The scene
 * active after Start is named Test, so that name means no switch took place.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public class SceneManagerTests
{
    /// <summary>
    /// Being an iterator, it makes each object only when the next value is asked for, so a caller
    /// can spread the work. The values are 0.25, 0.5, 0.75 and 1, each given after its piece
    /// exists.
    /// </summary>
    private static IEnumerable<float> Slow(Scene s)
    {
        for (var i = 0; i < 4; i++)
        {
            s.Create("piece" + i);
            yield return (i + 1) / 4f;
        }
    }

    private sealed class SlowBuilder : ISceneBuilder
    {
        public string Name => "Slow";

        public IEnumerable<float> Build(Scene scene) => Slow(scene);
    }

    [Fact]
    public void A_held_background_load_never_activates_until_released()
    {
        var host = TestWorld.Start();
        new SceneObject("old");
        SceneManager.Register(new SlowBuilder());
        var op = SceneManager.LoadSceneAsync("Slow")!;
        op.allowSceneActivation = false;
        // 120 frames are far more than four pieces need, so only the hold can still be keeping the
        // old scene active.
        host.RunFrames(120);
        Assert.Equal("Test", SceneManager.Active.Name);
        Assert.NotNull(SceneObject.Find("old"));
        Assert.Null(SceneObject.Find("piece0"));
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.IsDone);

        op.allowSceneActivation = true;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal("Slow", SceneManager.Active.Name);
        Assert.Null(SceneObject.Find("old"));
        Assert.NotNull(SceneObject.Find("piece3"));
    }

    [Fact]
    public void A_background_load_builds_over_frames_within_its_budget()
    {
        var host = TestWorld.Start();
        SceneManager.BuildBudgetMs = 0; // one chunk a frame
        SceneManager.Register(new SlowBuilder());
        var op = SceneManager.LoadSceneAsync("Slow")!;
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrame();
            seen.Add(op.progress);
        }

        // The builder's own progress is scaled by 0.9: 0.25 gives 0.225 and 1 gives 0.9, where it
        // stays while activation is held.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f], seen.Select(p => MathF.Round(p, 3)));
    }

    [Fact]
    public void Surviving_objects_outlive_a_scene_change()
    {
        var host = TestWorld.Start();
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        new SceneObject("gone");
        SceneManager.Register(new SceneBuilder("Next", s => s.Create("fresh")));
        SceneManager.LoadScene("Next");
        host.RunFrame();
        Assert.True(keep.IsAlive);
        Assert.NotNull(SceneObject.Find("keep"));
        Assert.Null(SceneObject.Find("gone"));
        Assert.NotNull(SceneObject.Find("fresh"));
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_does_not_switch()
    {
        var host = TestWorld.Start();
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        host.RunFrame();
        Assert.Equal("Test", SceneManager.Active.Name);
        // One error from each of the two calls, plain and background.
        Assert.Equal(2, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_plain_load_cancels_a_held_background_load()
    {
        var host = TestWorld.Start();
        SceneManager.Register(new SlowBuilder());
        SceneManager.Register(new SceneBuilder("Menu", s => s.Create("menu")));
        var op = SceneManager.LoadSceneAsync("Slow")!;
        op.allowSceneActivation = false;
        host.RunFrame();
        SceneManager.LoadScene("Menu");
        host.RunFrame();
        // Releasing the load after Menu has replaced it must not bring Slow back; the three frames
        // give it the chance to.
        op.allowSceneActivation = true;
        host.RunFrames(3);
        Assert.Equal("Menu", SceneManager.Active.Name);
    }
}
