/*
 * Checks subtitle timing by running a headless game one fixed frame at a time and reading the
 * group's alpha, the box's text and the callbacks. Each test starts from Setup, which builds an
 * empty scene, places the subtitle UI and runs one frame before any line is requested. Requests go
 * through ShowSubtitle, and the delay, hold and fade then advance only as the host runs frames.
 * The tests that pause do it through the global Time.timeScale, so they set it back to 1 before
 * expecting progress.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Rendering;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class SubtitlesTests
{
    // Sixteenth-second frames add up exactly.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// FrameTime is set before the first frame, so the clock moves in exact sixteenths from the
    /// start and the elapsed times can be compared with small tolerances.
    /// </summary>
    private static (HeadlessHost Host, SubtitlesManager Subs) Setup()
    {
        var host = TestGame.Empty();
        host.FrameTime = Frame;
        var subs = SubtitlesUi.Place(SceneManager.Active);
        host.RunFrame();
        return (host, subs);
    }

    /// <summary>When a line shows (after the call) and when its callback runs (after it showed).</summary>
    [Theory]
    [InlineData(2f, 0f, 3f, Frame, 5f)]
    [InlineData(2f, 4f, 3f, 4f, 5f)]
    [InlineData(2f, -1.5f, 3f, Frame, 5f)]
    [InlineData(3f, 0f, 3f, Frame, 6f)]
    public void A_line_shows_after_its_delay_holds_then_fades_and_calls_back(float duration, float startDelay, float endDelay, float showsAfter, float doneAfter)
    {
        var (host, subs) = Setup();
        // NaN stands for "not called yet". It equals nothing, itself included, so the checks below
        // have to use IsNaN.
        var called = float.NaN;
        var t0 = Time.time;
        subs.ShowSubtitle("Something is out there.", duration, startDelay, endDelay, () => called = Time.time);

        Assert.True(host.RunUntil(() => subs.subtitleGroup.alpha == 1f, 10f));
        var shown = Time.time;
        // One extra frame is allowed because alpha is only sampled between frames. A start delay
        // of -1.5 expects the same single frame as a delay of 0.
        Assert.InRange(shown - t0, showsAfter - 0.001f, showsAfter + Frame + 0.001f);
        Assert.Equal("Something is out there.", subs.textPopup.text);

        host.RunSeconds(endDelay - Frame);
        Assert.Equal(1f, subs.subtitleGroup.alpha); // still held
        // Lands about 0.94 s into the 2 s fade, at 47% of its length, where an out-expo curve
        // leaves alpha near 2^-4.7, or 0.04.
        host.RunSeconds(duration * 0.5f);
        Assert.InRange(subs.subtitleGroup.alpha, 0.001f, 0.2f); // fading fast, out-expo
        Assert.True(float.IsNaN(called));

        host.RunUntil(() => !float.IsNaN(called), 10f);
        Assert.InRange(called - shown, doneAfter - 0.001f, doneAfter + Frame + 0.001f);
        Assert.Equal(0f, subs.subtitleGroup.alpha);
        Assert.Equal("Something is out there.", subs.textPopup.text); // the last text stays in the hidden box
    }

    [Fact]
    public void A_new_line_hides_the_old_one_at_once_and_runs_its_callback_first()
    {
        var (host, subs) = Setup();
        var calls = new List<string>();
        subs.ShowSubtitle("first", 2f, 0f, 3f, () => calls.Add("first done"));
        host.RunSeconds(1f);
        Assert.Equal(1f, subs.subtitleGroup.alpha);

        subs.ShowSubtitle("second", 2f, 0f, 3f, () => calls.Add("second done"));
        // No frame has run since the second request, so the first line's callback must run inside
        // ShowSubtitle itself.
        Assert.Equal(["first done"], calls);
        Assert.Equal(0f, subs.subtitleGroup.alpha);
        host.RunFrame();
        Assert.Equal("second", subs.textPopup.text);
        Assert.Equal(1f, subs.subtitleGroup.alpha);
        host.RunSeconds(6f);
        Assert.Equal(["first done", "second done"], calls);
    }

    [Fact]
    public void Lines_queued_with_delays_come_in_their_order()
    {
        var (host, subs) = Setup();
        var seen = new List<string>();
        subs.ShowSubtitle("c", 1f, 2f, 0.5f, null);
        subs.ShowSubtitle("a", 1f, 0f, 0.5f, null);
        subs.ShowSubtitle("b", 1f, 1f, 0.5f, null);
        // 48 frames are 3 s, enough to pass the longest delay of 2 s. The lines are requested as
        // c, a, b so that request order cannot pass for delay order.
        for (var i = 0; i < 48; i++)
        {
            host.RunFrame();
            // Records a text only when it differs from the last one, so a line that stays up for
            // many frames counts once.
            if (seen.Count == 0 || seen[^1] != subs.textPopup.text)
            {
                seen.Add(subs.textPopup.text);
            }
        }

        Assert.Equal(["a", "b", "c"], seen);
    }

    [Fact]
    public void A_pause_freezes_the_delay_and_the_fade()
    {
        var (host, subs) = Setup();
        var done = false;
        subs.ShowSubtitle("hold still", 2f, 1f, 1f, () => done = true);
        Time.timeScale = 0f;
        host.RunSeconds(10f);
        Assert.Equal(0f, subs.subtitleGroup.alpha);
        Time.timeScale = 1f;
        // Of these 2.5 s, 1 s is delay and 1 s is hold, which leaves 0.5 s of the 2 s fade: alpha
        // is then about 2^-2.5, or 0.18.
        host.RunSeconds(2.5f); // shown, held, into the fade
        Time.timeScale = 0f;
        var frozen = subs.subtitleGroup.alpha;
        host.RunSeconds(10f);
        Assert.Equal(frozen, subs.subtitleGroup.alpha);
        Assert.InRange(frozen, 0.001f, 0.999f);
        Assert.False(done);
        Time.timeScale = 1f;
        host.RunSeconds(3f);
        Assert.True(done);
    }

    [Fact]
    public void Disabling_while_a_line_is_held_hides_it_for_good_without_its_callback()
    {
        var (host, subs) = Setup();
        var calls = 0;
        subs.ShowSubtitle("waiting", 2f, 5f, 3f, () => calls++); // still in its delay when the box goes
        subs.ShowSubtitle("held", 2f, 0f, 3f, () => calls++);
        host.RunSeconds(1f);
        Assert.Equal(1f, subs.subtitleGroup.alpha);
        subs.DisableSubtitles();
        Assert.Equal(0f, subs.subtitleGroup.alpha);
        Assert.False(subs.subtitleGroup.SceneObject.ActiveSelf);
        // The waiting line would have needed 5 + 3 + 2 = 10 s to finish, so 15 s proves it was
        // dropped and not merely late.
        host.RunSeconds(15f);
        Assert.Equal(0, calls);
        Assert.Equal("held", subs.textPopup.text);
        Assert.False(subs.subtitleGroup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_line_is_drawn_over_a_dark_box_with_an_outline_and_a_shadow()
    {
        var (host, subs) = Setup();
        subs.ShowSubtitle("Keep quiet.", 2f, 0f, 3f, null);
        host.RunFrames(2);
        var list = host.Engine.GetSystem<RenderingSystem>().DrawList.Ui.Commands;
        var box = list.FindIndex(c => c.Kind == UiDrawKind.FilledRect && c.Color.W > 0.5f && c.Color.X < 0.1f);
        var text = list.FindIndex(c => c.Kind == UiDrawKind.Text && c.Text == "Keep quiet.");
        // Commands are in drawing order, so a higher index is painted on top. FindIndex gives -1
        // when nothing matches, hence the test on box.
        Assert.True(box >= 0 && text > box);
        Assert.True(list[text].OutlineThickness > 0f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, list[text].ShadowOffset);
    }
}
