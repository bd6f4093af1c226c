/*
 * Pins down how an animation curve is read between, at and beyond its keys, and how its key list
 * behaves when edited. Bob and Make build the sample curves, and the table of cases picks one by
 * name and compares a single reading. The other tests sweep a curve in small steps, edit keys, or
 * read the same curve in both directions to catch state carried over from one reading to the next.
 */
using Mawpole.Engine.Animation;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>The head bob's shape: a full sway over two units, flat at every key.</summary>
    private static AnimationCurve Bob(WrapMode post = WrapMode.Clamp, WrapMode pre = WrapMode.Clamp)
    {
        // The keys span 0 to 2, so the looping variants repeat every two units and the ping-pong
        // ones every four.
        var c = AnimationCurve.Flat((0f, 0f), (0.5f, 1f), (1f, 0f), (1.5f, -1f), (2f, 0f));
        c.WrapAfter = post;
        c.WrapBefore = pre;
        return c;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases name a curve and this switch builds a
    /// fresh one for each. An unknown name throws rather than testing the wrong curve.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "bob" => Bob(),
        "bob-loop" => Bob(WrapMode.Loop, WrapMode.Loop),
        "bob-pingpong" => Bob(WrapMode.PingPong, WrapMode.PingPong),
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 2f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "constant" => AnimationCurve.Constant(0f, 1f, 3f),
        "slopes-same" => new AnimationCurve(new CurveKey(0f, 0f, 0f, 1f), new CurveKey(1f, 0f, 1f, 0f)),
        "slopes-apart" => new AnimationCurve(new CurveKey(0f, 0f, 0f, 1f), new CurveKey(1f, 0f, -1f, 0f)),
        "step" => new AnimationCurve(new CurveKey(0f, 0f, 0f, float.PositiveInfinity), new CurveKey(1f, 1f)),
        "single" => new AnimationCurve(new CurveKey(2f, 7f)),
        "empty" => new AnimationCurve(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// With flat tangents a segment follows 3u² - 2u³, where u is the share of the segment covered.
    /// For "bob" at 0.125 the segment is 0.5 long, so u = 0.25 and the value is 0.1875 - 0.03125 =
    /// 0.15625. For "slopes-same" at 0.25 both keys are 0, so only the tangents count: 0.140625
    /// from the left and -0.046875 from the right give 0.09375.
    /// </summary>
    [Theory]
    [InlineData("bob", 0f, 0f)]
    [InlineData("bob", 0.25f, 0.5f)]      // flat tangents: a smoothstep between keys
    [InlineData("bob", 0.5f, 1f)]
    [InlineData("bob", 0.125f, 0.15625f)]
    [InlineData("bob", 1.75f, -0.5f)]
    [InlineData("bob", 3f, 0f)]           // clamped after the end
    [InlineData("bob", -1f, 0f)]          // and before the start
    [InlineData("bob-loop", 2.25f, 0.5f)]
    [InlineData("bob-loop", 4.5f, 1f)]
    [InlineData("bob-loop", -0.25f, -0.5f)]
    [InlineData("bob-pingpong", 2.25f, -0.5f)] // on the way back: 2.25 reads as 1.75
    [InlineData("bob-pingpong", 3.5f, 1f)]
    [InlineData("bob-pingpong", -0.5f, 1f)]
    [InlineData("linear", 0.25f, 0.5f)]
    [InlineData("linear", 0.8f, 1.6f)]
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("constant", 0.4f, 3f)]
    [InlineData("slopes-same", 0.5f, 0f)]     // rises then falls back to the key: the slopes cancel at the middle
    [InlineData("slopes-same", 0.25f, 0.09375f)]
    [InlineData("slopes-apart", 0.5f, 0.25f)] // leaves rising, arrives falling: a hump
    [InlineData("step", 0.99f, 0f)]           // an infinite tangent holds the left key
    [InlineData("step", 1f, 1f)]
    [InlineData("single", -5f, 7f)]
    [InlineData("empty", 1f, 0f)]
    public void Evaluates_hermite_segments_with_tangents_and_wrap_modes(string curve, float time, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);

    [Fact]
    public void Smooth_keys_pass_through_every_key_without_overshooting()
    {
        var c = AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 1.1f), (3f, 0f));
        // The upper limit is the highest key, 1.1, so a bulge above it between the keys at 1 and 3
        // fails. Adding 0.01 repeatedly drifts, so the keys themselves are read separately below.
        for (var t = 0f; t <= 3f; t += 0.01f)
        {
            var v = c.Evaluate(t);
            Assert.InRange(v, -1e-4f, 1.1f + 1e-4f);
        }

        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.Equal(1.1f, c.Evaluate(2f), 5);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted_and_a_duplicate_time_is_refused()
    {
        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(1f, 10f));
        // AddKey returns the index at which the key ended up. Time 0 sorts before time 1, so this
        // is 0 again, and a refused key gives -1.
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(-1, c.AddKey(1f, 5f));
        Assert.Equal(2, c.Length);
        Assert.Equal(1f, c.EndTime);
        // Half-way between 0 and 10. Had the refused key replaced the value at time 1, this would
        // read 2.5.
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
        c.RemoveKey(0);
        // Only the key at time 1 is left, and a reading before it gives its value.
        Assert.Equal(10f, c.Evaluate(0f));
    }

    [Fact]
    public void Reading_backwards_after_forwards_gives_the_same_values()
    {
        // The remembered segment must not leak into reads elsewhere on the curve.
        var c = Bob(WrapMode.Loop, WrapMode.Loop);
        var forward = new List<float>();
        for (var t = 0f; t < 4f; t += 0.1f)
        {
            forward.Add(c.Evaluate(t));
        }

        var i = forward.Count - 1;
        // The step lowers i first and then derives t from it, so index and time stay paired. The
        // forward times were summed up instead and can differ in the last digits, which the five
        // decimals allow for.
        for (var t = 0.1f * i; i >= 0; i--, t = 0.1f * i)
        {
            Assert.Equal(forward[i], c.Evaluate(t), 5);
        }
    }
}
