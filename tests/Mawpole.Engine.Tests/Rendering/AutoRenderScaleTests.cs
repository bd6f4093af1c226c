using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.Tests.Rendering;

public class AutoRenderScaleTests
{
    /// <summary>A machine whose frame is a fixed part plus a pixel part that goes with the square of the scale.</summary>
    private static float Settle(AutoRenderScale auto, float fixedMs, float pixelMsAtFull, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var s = auto.Scale;
            auto.Next(fixedMs + (pixelMsAtFull * s * s));
        }

        return auto.Scale;
    }

    [Theory]
    [InlineData(2f, 8f, 1f)]    // 10 ms at full size: room to spare, stays sharp
    [InlineData(2f, 28f, 0.6f)] // 30 ms at full size; 0.7 still runs long, 0.6 fits and 0.7 is not tried again
    [InlineData(5f, 60f, 0.5f)] // too slow for any scale: the smallest, and no lower
    public void Frames_that_run_long_lower_the_scale_until_they_fit(float fixedMs, float pixelMs, float expected)
    {
        var auto = new AutoRenderScale();
        Assert.Equal(expected, Settle(auto, fixedMs, pixelMs, 1200), 3);
        var s = auto.Scale;
        Assert.True(fixedMs + (pixelMs * s * s) <= AutoRenderScale.BudgetMs || s == RenderScale.Min);
    }

    [Theory]
    [InlineData(2f, 28f, 0.6f, 2f, 8f)]
    [InlineData(8f, 40f, 0.5f, 6f, 6f)] // most of the frame does not shrink with the picture: full size is seen to fit by the times, not by the squares
    public void When_the_machine_frees_up_the_scale_climbs_back_to_full(float fixedMs, float pixelMs, float low, float freeFixedMs, float freePixelMs)
    {
        var auto = new AutoRenderScale();
        Assert.Equal(low, Settle(auto, fixedMs, pixelMs, 1200), 3);
        Assert.Equal(1f, Settle(auto, freeFixedMs, freePixelMs, 1200), 3);
    }

    [Fact]
    public void One_long_frame_does_not_change_the_scale_and_nonsense_times_are_ignored()
    {
        var auto = new AutoRenderScale();
        Settle(auto, 2f, 8f, 100);
        auto.Next(40f);
        auto.Next(float.NaN);
        auto.Next(-3f);
        Assert.Equal(1f, Settle(auto, 2f, 8f, 5), 3);
    }
}
