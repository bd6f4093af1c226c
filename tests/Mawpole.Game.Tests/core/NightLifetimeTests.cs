using System.Runtime.CompilerServices;
using Mawpole.Engine.Core;

namespace Mawpole.Game.Tests.core;

public class NightLifetimeTests
{
    [Fact]
    public void Nights_played_one_after_another_do_not_pile_up_in_memory()
    {
        var (player, engine) = PlayABitAndLetGo();
        PlayABitAndLetGo();
        TestGame.Empty();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The game's singletons may hold the night just before until the next one takes their slot,
        // but anything that keeps every night (a static list of components) grows without end over a
        // string of restarts or a test run.
        Assert.False(player.IsAlive, "the first night's player is still held");
        Assert.False(engine.IsAlive, "the first night's engine is still held");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Player, WeakReference Engine) PlayABitAndLetGo()
    {
        var host = TestGame.Start("GamePlay");
        host.RunSeconds(2f);
        var player = SceneObject.Find("Player");
        Assert.NotNull(player);
        return (new WeakReference(player), new WeakReference(GameEngine.Current));
    }
}
