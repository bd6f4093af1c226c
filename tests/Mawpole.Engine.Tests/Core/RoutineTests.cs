/*
 * Checks routines, which are iterators that a component runs across frames, and calls delayed by
 * name. Setup gives a Runner in a fresh world; its Steps iterator marks the frame before and after
 * one wait, so the marks show when the wait ended. StartRoutine runs the iterator up to its first
 * wait at once, and host frames carry it on from there. The frame time is 0.1 s unless a test sets
 * another, so waits in seconds turn into small frame counts.
 */
using System.Collections;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Marks { get; } = [];

        /// <summary>
        /// Takes the wait as an object so one iterator can serve null, the Wait kinds and nested
        /// routines.
        /// </summary>
        public IEnumerator Steps(object? wait, string label)
        {
            Marks.Add(label + ":start@" + Time.frameCount);
            yield return wait;
            Marks.Add(label + ":end@" + Time.frameCount);
        }

        public void Call() => Marks.Add("called@" + Time.frameCount);
    }

    private static (Runner runner, Mawpole.Engine.Hosting.HeadlessHost host) Setup(float frameTime = 0.1f)
    {
        var host = TestWorld.Start(frameTime: frameTime);
        var runner = new SceneObject("r").AddComponent<Runner>();
        return (runner, host);
    }

    /// <summary>Frames after starting at which a wait ends, at time scale 1 and at 0 (frame time 0.1 s).</summary>
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("null", 0f, 1)]
    [InlineData("seconds0.3", 1f, 3)]
    [InlineData("seconds0.3", 0f, -1)]
    [InlineData("real0.3", 1f, 3)]
    [InlineData("real0.3", 0f, 3)]
    [InlineData("endOfFrame", 1f, 0)]
    [InlineData("endOfFrame", 0f, 0)]
    public void Waits_end_on_their_own_clock(string wait, float timeScale, int framesUntilEnd)
    {
        // At 0.1 s a frame, 0.3 s ends on the third frame after the start. Scaled seconds stand
        // still at time scale 0, real seconds do not, null waits one frame, and EndOfFrame ends
        // within the starting frame. A value of -1 means the wait does not end.
        var (r, host) = Setup();
        Time.timeScale = timeScale;
        object? w = wait switch
        {
            "null" => null,
            "seconds0.3" => Wait.Seconds(0.3f),
            "real0.3" => Wait.RealSeconds(0.3f),
            _ => Wait.EndOfFrame,
        };

        // Started during a frame's updates, as game code does.
        var starter = r.SceneObject.AddComponent<StartsOnUpdate>();
        starter.Begin = () => r.StartRoutine(r.Steps(w, "w"));
        host.RunFrame();
        // The count still names the frame just run, which is the one the routine began in, so an
        // offset of 0 means that same frame.
        var startFrame = Time.frameCount;
        host.RunFrames(6);
        var end = r.Marks.FirstOrDefault(m => m.StartsWith("w:end", StringComparison.Ordinal));
        // Six frames are twice what the longest finite wait needs, so a missing end mark means the
        // wait is stuck, not slow.
        if (framesUntilEnd < 0)
        {
            Assert.Null(end);
        }
        else
        {
            Assert.Equal("w:end@" + (startFrame + framesUntilEnd), end);
        }
    }

    private sealed class StartsOnUpdate : Component
    {
        public Action? Begin;

        protected internal override void Update()
        {
            Begin?.Invoke();
            // Cleared after one call; otherwise a new routine would start in each frame and add
            // marks of its own.
            Begin = null;
        }
    }

    [Fact]
    public void A_condition_already_true_passes_in_the_same_frame()
    {
        var (r, _) = Setup();
        r.StartRoutine(r.Steps(Wait.Until(() => true), "u"));
        // Both marks are there with no frame run: a condition that already holds does not give up
        // the frame.
        Assert.Equal(2, r.Marks.Count);
    }

    [Fact]
    public void Fixed_step_waits_resume_inside_the_next_physics_step()
    {
        // The frame time matches one fixed step, so the single frame below contains the step the
        // routine waits for.
        var (r, host) = Setup(frameTime: 0.02f);
        r.StartRoutine(r.Steps(Wait.FixedStep, "f"));
        Assert.Single(r.Marks);
        host.RunFrame();
        Assert.Equal(2, r.Marks.Count);
    }

    [Fact]
    public void Nested_routines_and_routine_handles_resume_their_caller()
    {
        var (r, host) = Setup();
        // The inner routine is already running by itself when Outer waits on its handle.
        var inner = r.StartRoutine(r.Steps(Wait.Seconds(0.2f), "inner"));
        r.StartRoutine(Outer(r, inner));
        host.RunFrames(5);
        Assert.Contains(r.Marks, m => m.StartsWith("nested:end", StringComparison.Ordinal));
        Assert.Contains("outer:done", r.Marks);
        var nestedEnd = r.Marks.IndexOf(r.Marks.First(m => m.StartsWith("nested:end", StringComparison.Ordinal)));
        // Outer must resume after the nested iterator ends, not merely start it and go on.
        Assert.True(r.Marks.IndexOf("outer:done") > nestedEnd);
    }

    private static IEnumerator Outer(Runner r, Routine inner)
    {
        // Two ways to wait for another routine: through the handle of a running one, and by
        // yielding an iterator, which is then run to its end first.
        yield return inner;
        yield return r.Steps(null, "nested");
        r.Marks.Add("outer:done");
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stopAll")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Stopping_ends_a_routine(string how)
    {
        var (r, host) = Setup();
        var routine = r.StartRoutine(r.Steps(Wait.Seconds(0.3f), "s"));
        // One frame uses 0.1 s of the 0.3 s wait, so the routine is stopped midway.
        host.RunFrame();
        switch (how)
        {
            case "stop":
                r.StopRoutine(routine);
                break;
            case "stopAll":
                r.StopAllRoutines();
                break;
            case "deactivate":
                r.SceneObject.SetActive(false);
                break;
            default:
                SceneObject.Destroy(r.SceneObject);
                break;
        }

        if (how == "deactivate")
        {
            // Reactivation must not bring the routine back; deactivating has ended it for good.
            r.SceneObject.SetActive(true);
        }

        host.RunFrames(10);
        // IsDone is true for a stopped routine as well as a finished one, so the missing end mark
        // is what proves it was cut short.
        Assert.True(routine.IsDone);
        Assert.DoesNotContain(r.Marks, m => m.StartsWith("s:end", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabling_the_component_alone_lets_its_routines_run_on()
    {
        var (r, host) = Setup();
        r.StartRoutine(r.Steps(Wait.Seconds(0.2f), "d"));
        // Only the component is disabled. Its object stays active, and that is enough for the
        // routine to finish its 0.2 s wait.
        r.Enabled = false;
        host.RunFrames(4);
        Assert.Contains(r.Marks, m => m.StartsWith("d:end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        var (r, host) = Setup();
        var routine = r.StartRoutine(Failing());
        host.RunFrames(2);
        Assert.True(routine.IsDone);
        // Two frames but one error: the routine fails on its first resume and is not resumed
        // again.
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    private static IEnumerator Failing()
    {
        // Waiting first moves the exception out of StartRoutine and into a later frame, where the
        // engine is the caller.
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    [Fact]
    public void Invoke_calls_by_name_in_scaled_time_and_can_be_cancelled()
    {
        var (r, host) = Setup();
        // At 0.1 s a frame, a delay of 0.25 s is passed on the third frame.
        r.Invoke(nameof(Runner.Call), 0.25f);
        Assert.True(r.IsInvoking(nameof(Runner.Call)));
        Time.timeScale = 0f;
        // With time scale 0 these frames do not use up the delay, so the call is still pending
        // afterwards.
        host.RunFrames(5);
        Assert.Empty(r.Marks);
        Time.timeScale = 1f;
        host.RunFrames(3);
        Assert.Single(r.Marks);
        Assert.False(r.IsInvoking(nameof(Runner.Call)));

        r.Invoke(nameof(Runner.Call), 0.1f);
        r.CancelInvoke(nameof(Runner.Call));
        host.RunFrames(3);
        // The single mark is the one from the first Invoke; the cancelled call adds none.
        Assert.Single(r.Marks);
    }

    [Fact]
    public void Invoking_a_missing_method_warns_and_does_nothing()
    {
        var (r, host) = Setup();
        r.Invoke("NoSuchMethod", 0f);
        host.RunFrame();
        // An unknown name gives one warning and leaves nothing pending, even with a delay of 0.
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        Assert.False(r.IsInvoking());
    }
}
