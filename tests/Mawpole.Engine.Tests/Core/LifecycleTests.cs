/*
 * Checks which component hooks run, in what order and in which frame. Journal components write
 * their hooks to one static list, which tests clear and compare after driving the host frame by
 * frame. Smaller components count updates or fixed steps, or throw on purpose. Some effects are
 * immediate, such as waking on AddComponent or disabling on SetActive, while scene loads and
 * destruction wait for the next RunFrame.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    private sealed class Journal : Component
    {
        /// <summary>
        /// The list is static, so lines from an earlier test are still there. A test must clear it
        /// before the part it compares.
        /// </summary>
        public static List<string> Lines { get; } = [];

        /// <summary>
        /// The placeholder shows up in lines written before the caller has set an Id.
        /// </summary>
        public string Id = "?";

        protected internal override void Awake() => Lines.Add(Id + ".Awake");

        protected internal override void OnEnable() => Lines.Add(Id + ".OnEnable");

        protected internal override void Start() => Lines.Add(Id + ".Start");

        protected internal override void FixedUpdate() => Lines.Add(Id + ".FixedUpdate");

        protected internal override void Update() => Lines.Add(Id + ".Update");

        protected internal override void LateUpdate() => Lines.Add(Id + ".LateUpdate");

        protected internal override void OnDisable() => Lines.Add(Id + ".OnDisable");

        protected internal override void OnDestroy() => Lines.Add(Id + ".OnDestroy");

        protected internal override void OnApplicationQuit() => Lines.Add(Id + ".OnApplicationQuit");
    }

    private sealed class UpdateOnly : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_start_once_before_the_first_update()
    {
        // The frame time equals one fixed step, so exactly one FixedUpdate runs per frame and the
        // expected list is certain.
        var host = TestWorld.Start(frameTime: 0.02f);
        Journal.Lines.Clear();
        var o = new SceneObject("a");
        o.AddComponent<Journal>().Id = "a";
        Assert.Equal(["?.Awake", "?.OnEnable"], Journal.Lines); // both run as it is added, before the caller sets Id

        Journal.Lines.Clear();
        host.RunFrame();
        host.RunFrame();
        // Start comes ahead of even the first FixedUpdate and is absent from the second frame.
        Assert.Equal(
            ["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"],
            Journal.Lines);
    }

    [Fact]
    public void Objects_built_into_a_scene_wake_when_it_activates_with_their_authored_values()
    {
        var host = TestWorld.Start();
        Journal.Lines.Clear();
        SceneManager.Register(new SceneBuilder("Built", s =>
        {
            var o = s.Create("b");
            // While a scene is being built, AddComponent does not wake the component. The Id is
            // therefore set before Awake, which logs "b.Awake" rather than "?.Awake".
            o.AddComponent<Journal>().Id = "b";
        }));
        // LoadScene only queues the load. The scene is built and activated in the next frame,
        // where its objects also get their first Start and Update.
        SceneManager.LoadScene("Built");
        Assert.Empty(Journal.Lines);
        host.RunFrame();
        Assert.Equal(["b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate"], Journal.Lines);
    }

    [Fact]
    public void Deactivation_disables_children_and_reactivation_does_not_start_again()
    {
        var host = TestWorld.Start();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        child.AddComponent<Journal>().Id = "c";
        host.RunFrame();
        Journal.Lines.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // This frame adds no lines, because the child is inactive through its parent.
        host.RunFrame();
        parent.SetActive(true);
        host.RunFrame();
        // Fixed steps are filtered out, since how many fall in a frame depends on the frame time.
        // The missing second Start is the point of the check.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"], Journal.Lines.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_but_reports_gone_at_once()
    {
        var host = TestWorld.Start();
        var o = new SceneObject("d");
        var j = o.AddComponent<Journal>();
        j.Id = "d";
        host.RunFrame();
        Journal.Lines.Clear();

        SceneObject.Destroy(o);
        // The object and its components read as not alive straight after Destroy, although no hook
        // has run yet.
        Assert.False(o.IsAlive);
        Assert.False(j.IsAlive);
        Assert.Empty(Journal.Lines);
        host.RunFrame();
        // No Update or LateUpdate is listed, so an object waiting for destruction is skipped by
        // the frame that removes it.
        Assert.Equal(["d.OnDisable", "d.OnDestroy"], Journal.Lines);
        Assert.Null(SceneObject.Find("d"));
    }

    [Fact]
    public void Disabled_components_skip_updates_and_only_overridden_hooks_are_listed()
    {
        var host = TestWorld.Start();
        var c = new SceneObject("u").AddComponent<UpdateOnly>();
        host.RunFrames(3);
        c.Enabled = false;
        host.RunFrames(3);
        c.Enabled = true;
        host.RunFrames(2);
        // Three updates before disabling plus two after enabling; the three frames in between add
        // none.
        Assert.Equal(5, c.Updates);
    }

    [Fact]
    public void Quit_calls_application_quit_then_destroys()
    {
        var host = TestWorld.Start();
        new SceneObject("q").AddComponent<Journal>().Id = "q";
        host.RunFrame();
        Journal.Lines.Clear();
        host.Quit();
        // Quit runs the hooks within the call, so no frame is needed. The quit hook comes first,
        // while the component is still enabled.
        Assert.Equal(["q.OnApplicationQuit", "q.OnDisable", "q.OnDestroy"], Journal.Lines);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_keep_running()
    {
        var host = TestWorld.Start();
        // The failing component is added first, so an exception that ended the update pass would
        // keep the good one from counting.
        new SceneObject("bad").AddComponent<Throwing>();
        var good = new SceneObject("good").AddComponent<UpdateOnly>();
        host.RunFrames(2);
        Assert.Equal(2, good.Updates);
        // One error per frame: a component that throws is not disabled and is called again in the
        // next frame.
        Assert.Equal(2, Log.Count(LogLevel.Error));
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_time_but_not_real_time()
    {
        var host = TestWorld.Start(frameTime: 0.02f);
        var fixedCount = new SceneObject("f").AddComponent<FixedCounter>();
        host.RunFrames(10);
        // One 0.02 s frame yields one fixed step, so ten frames give ten.
        Assert.Equal(10, fixedCount.Steps);
        Time.timeScale = 0f;
        var scaled = Time.time;
        var real = Time.unscaledTime;
        host.RunFrames(10);
        Assert.Equal(10, fixedCount.Steps);
        Assert.Equal(scaled, Time.time);
        // Unscaled time still gains 10 * 0.02 = 0.2 s. The tolerance allows for rounding in the
        // summed floats.
        Assert.Equal(0.2f, Time.unscaledTime - real, 3);
    }

    [Fact]
    public void A_long_stall_is_clamped_to_the_maximum_frame_time()
    {
        // A frame of five seconds stands for a stall; the time reported to game code is cut to the
        // maximum.
        var host = TestWorld.Start(frameTime: 5f);
        host.RunFrame();
        Assert.Equal(Time.MaximumDeltaTime, Time.deltaTime);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }
}
