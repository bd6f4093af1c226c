/*
 * Checks that a TimeScaleDependency component gets MyUpdate and MyLateUpdate at a time scale of
 * exactly 1; 0.99999994, the largest float below 1, rules out an approximate comparison.
 */
using Mawpole.Engine.Core;
using Mawpole.Game.core;

namespace Mawpole.Game.Tests.core;

public class TimeScaleDependencyTests
{
    private sealed class Counter : TimeScaleDependency
    {
        public int Updates;
        public int LateUpdates;

        protected override void MyUpdate() => Updates++;

        protected override void MyLateUpdate() => LateUpdates++;
    }

    [Theory]
    [InlineData(1f, 5)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.99999994f, 0)]
    public void Hooks_run_only_at_a_time_scale_of_exactly_one(float scale, int expected)
    {
        var host = TestGame.Empty();
        var c = new SceneObject("c").AddComponent<Counter>();
        host.RunFrame();
        // The frame before this ran at normal scale, so its calls are dropped before counting.
        c.Updates = c.LateUpdates = 0;
        Time.timeScale = scale;
        host.RunFrames(5);
        Assert.Equal(expected, c.Updates);
        Assert.Equal(expected, c.LateUpdates);
    }
}
