/*
 * Checks that an engine system created in the middle of a frame is left out of that frame. Maker
 * requests Made while building the draw list.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public class EngineSystemTests
{
    private sealed class Maker : EngineSystem
    {
        public override void BuildDrawList() => GameEngine.Current!.GetSystem<Made>();
    }

    private sealed class Made : EngineSystem
    {
        public int Mixes { get; private set; }

        public override void Mix(float unscaledDt) => Mixes++;
    }

    [Fact]
    public void A_system_made_inside_another_systems_step_joins_the_next_frames()
    {
        var host = TestWorld.Start();
        host.Engine.GetSystem<Maker>();
        host.RunFrames(3);
        // Made is created in frame 1 and mixes only in frames 2 and 3.
        Assert.Equal(2, host.Engine.FindSystem<Made>()!.Mixes);
    }
}
