/*
 * Checks tweens by running a headless host frame by frame and reading the tweened values at known
 * times. Most tests use a frame of 1/16 s through Run, create the tween after TestWorld.Start and
 * then advance the clock. They cover easing curves, delays, start values, loops, time scale,
 * completing and killing, failures, sequences and shakes. Tweens hold no value themselves here:
 * they read and write through the getter and setter lambdas or through a component.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Tweening;

public class TweenTests
{
    // Sixteenth-second frames add up exactly, so values can be checked at exact times.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// Turns seconds into frames, which fits only hosts started with Frame as their frame time. The
    /// cast drops any fraction, so pass multiples of 1/16 s: 0.25 gives 4 frames.
    /// </summary>
    private static void Run(Mawpole.Engine.Hosting.HeadlessHost host, float seconds) => host.RunFrames((int)(seconds * 16f));

    /// <summary>Eased progress at chosen points, worked out by hand from each curve's formula.</summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0f, 0f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 1f, 1f)]
    [InlineData(Ease.OutQuad, 2f, 1f)]
    [InlineData(Ease.InQuad, -1f, 0f)]
    public void Easing_values_at_chosen_times(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Default_ease_is_out_quad_and_the_value_follows_it_after_the_delay()
    {
        var host = TestWorld.Start(frameTime: Frame);
        var value = 10f;
        // The end value comes before the duration: from 10 to 20 in one second, after half a
        // second of waiting.
        var t = Tweens.To(() => value, v => value = v, 20f, 1f).SetDelay(0.5f);
        Assert.Equal(Ease.OutQuad, t.Ease);

        Run(host, 0.5f); // the delay
        Assert.Equal(10f, value);
        Run(host, 0.5f); // half-way through
        // Out-quad at half time gives 1 - 0.5² = 0.75, and 10 + 0.75 x 10 = 17.5.
        Assert.Equal(17.5f, value, 4);
        Run(host, 0.5f);
        Assert.Equal(20f, value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Start_value_is_taken_when_the_delay_ends_unless_from_sets_it_at_once()
    {
        var host = TestWorld.Start(frameTime: Frame);
        float a = 0f, b = 5f;
        // One second of running leaves this tween half-way, because the delay uses up the first
        // half. From 0.5 to 1 that is 0.75; had the start been read at creation, it would be 0.5.
        Tweens.To(() => a, v => a = v, 1f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // From writes its value through the setter during this call, before any frame runs, and
        // replaces the 5 that b held.
        var fromTween = Tweens.To(() => b, v => b = v, 1f, 1f).From(0f).SetEase(Ease.Linear);
        Assert.Equal(0f, b); // applied at once
        a = 0.5f; // changed during the delay: this is where it starts
        Run(host, 1f);
        Assert.Equal(0.75f, a, 4);
        Assert.Equal(0f, fromTween.StartValue);
        Assert.Equal(1f, b);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, -1, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    public void Loops_restart_or_run_back(LoopType type, int loops, float[] expected)
    {
        var host = TestWorld.Start(frameTime: Frame);
        var value = 0f;
        // A loop lasts 0.5 s and is sampled every 0.25 s, so every second sample falls on a loop's
        // end. Restart already shows the next loop's 0 there and keeps 1 only at the last end;
        // Yoyo shows the turning points 1 and 0. A loop count of -1 runs without end.
        var t = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            Run(host, 0.25f);
            seen.Add(value);
        }

        // Compared without tolerance, which holds because these times and linear values are exact
        // in binary.
        Assert.Equal(expected, seen);
        // A finite count is used up within the six samples, so only the endless tween is still
        // active.
        Assert.Equal(loops < 0, t.IsActive);
    }

    [Fact]
    public void Scaled_tweens_stop_while_paused_and_unscaled_ones_run_on()
    {
        var host = TestWorld.Start(frameTime: Frame);
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow unscaled time.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        Run(host, 0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
        Time.timeScale = 1f;
        // Only the scaled tween lost the paused half second: it is now half-way while the other
        // has reached its end.
        Run(host, 0.5f);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Complete_by_target_applies_the_end_and_calls_back_now_while_kill_does_neither()
    {
        var host = TestWorld.Start(frameTime: Frame);
        var group = new SceneObject("g").AddComponent<CanvasGroup>();
        var other = new SceneObject("o").AddComponent<CanvasGroup>();
        var calls = new List<string>();
        // The three-second delay is still running when Complete is called, which shows that
        // completing skips both the delay and the remaining time.
        group.TweenAlpha(0f, 2f).SetDelay(3f).OnComplete(() => calls.Add("group"));
        other.TweenAlpha(0f, 2f).OnComplete(() => calls.Add("other")).OnKill(() => calls.Add("other killed"));
        host.RunFrame();

        Assert.True(Tweens.IsTweening(group, playingOnly: true)); // still in its delay
        // The result is the number of tweens completed for that target. The callback has run by
        // the time the call returns, as no frame passes before the checks.
        Assert.Equal(1, Tweens.Complete(group));
        Assert.Equal(0f, group.alpha);
        Assert.Equal(["group"], calls);
        Assert.False(Tweens.IsTweening(group));

        // One frame has already moved this alpha a little. Kill must leave it at that value,
        // neither at the start nor at the end, and call OnKill but not OnComplete.
        var before = other.alpha;
        Tweens.Kill(other);
        Run(host, 1f);
        Assert.Equal(before, other.alpha);
        Assert.Equal(["group", "other killed"], calls);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_silently()
    {
        var host = TestWorld.Start(frameTime: Frame);
        var group = new SceneObject("g").AddComponent<CanvasGroup>();
        var completed = false;
        var t = group.TweenAlpha(0f, 1f).OnComplete(() => completed = true);
        host.RunFrame();
        SceneObject.Destroy(group.SceneObject);
        // Twice the tween's length, so a tween that had outlived its target would have finished
        // and set the flag.
        Run(host, 2f);
        Assert.False(t.IsActive);
        Assert.False(completed);
        // The tween must leave the running list too, and writing to the destroyed group must not
        // surface as a logged error.
        Assert.Equal(0, Tweens.RunningCount);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_failing_setter_is_logged_and_the_tween_killed()
    {
        var host = TestWorld.Start(frameTime: Frame);
        var t = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
        // Eight frames pass but one error is expected: the first throw kills the tween, so the
        // setter is not called again.
        Run(host, 0.5f);
        Assert.False(t.IsActive);
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Sequence_runs_appended_tweens_in_turn_and_joined_ones_together()
    {
        var host = TestWorld.Start(frameTime: Frame);
        var tr = new SceneObject("cam").Transform;
        var other = 0f;
        var marks = new List<string>();
        var target = MathX.Euler(0f, 90f, 0f);
        // Join starts with the tween appended before it, so the first two share one second. The
        // callback takes no time and the last tween adds 0.5 s, which makes 1.5 s in all.
        var seq = Tweens.Sequence()
            .Append(tr.TweenPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Join(tr.TweenRotation(target, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => marks.Add("between@" + Time.time))
            .Append(Tweens.To(() => other, v => other = v, 1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => marks.Add("done@" + Time.time));
        Assert.Equal(1.5f, seq.Duration);

        Run(host, 0.5f);
        Assert.Equal(2f, tr.Position.X, 4);
        Assert.Equal(45f, tr.EulerAngles.Y, 2);
        // An appended tween must not touch its value before its turn.
        Assert.Equal(0f, other);
        Run(host, 0.5f);
        Assert.Equal(4f, tr.Position.X, 4);
        Assert.Equal(90f, tr.EulerAngles.Y, 2);
        Run(host, 0.5f);
        Assert.Equal(1f, other);
        Assert.Equal(["between@1.0625", "done@1.5625"], marks); // made at 0.0625 s: the sequence starts from there
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Shake_moves_away_and_comes_back_to_where_it_began()
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var rect = new SceneObject("panel").AddComponent<RectTransform>();
        rect.anchoredPosition = new Vector2(10f, 20f);
        var shake = rect.ShakeAnchorPos(0.4f, 55f, 65, 12f, false, true);
        var maxOffset = 0f;
        // Nine frames of 0.05 s make 0.45 s, a little more than the 0.4 s shake, so that it is
        // surely over despite rounding.
        for (var i = 0; i < 9; i++)
        {
            host.RunFrame();
            maxOffset = MathF.Max(maxOffset, Vector2.Distance(rect.anchoredPosition, new Vector2(10f, 20f)));
        }

        Assert.InRange(maxOffset, 5f, 55.01f);
        // Points holds offsets from the starting position, so their length alone is compared with
        // the strength of 55; the extra 0.01 absorbs rounding.
        Assert.All(shake.Points, p => Assert.True(new Vector2(p.X, p.Y).Length() <= 55.01f));
        // The end must match exactly, or repeated shakes would let the panel drift.
        Assert.Equal(new Vector2(10f, 20f), rect.anchoredPosition);
        Assert.False(shake.IsActive);
    }
}
