/*
 * Starts the real scene and checks that the key's first use is refused.
 */
namespace Mawpole.Game.Tests.world;

public class ChainSmokeTests
{
    [Fact]
    public void Smoke()
    {
        var kit = ChainKit.Start();
        kit.Use("Key");
        Assert.Equal(Mawpole.Game.world.PickupKey.RefusalLine, ChainKit.Subtitle);
    }
}
