/*
 * Checks that a static singleton field left over from one engine does not block the next engine's
 * manager. Starting a second world makes the first Keeper report not alive, so KeepFirst lets the
 * new one take the field.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public sealed class EngineRestartTests
{
    private sealed class Keeper : Component
    {
        public static Keeper? s_Instance;

        protected internal override void Awake() => Singleton.KeepFirst(ref s_Instance, this);
    }

    [Fact]
    public void A_surviving_manager_of_an_earlier_engine_counts_as_gone_in_the_next()
    {
        TestWorld.Start();
        var first = new SceneObject("Keeper").AddComponent<Keeper>();
        Assert.Same(first, Singleton.Alive(Keeper.s_Instance));

        TestWorld.Start();
        var second = new SceneObject("Keeper").AddComponent<Keeper>();

        Assert.False(first.IsAlive);
        Assert.Same(second, Singleton.Alive(Keeper.s_Instance));
        Assert.True(second.IsAlive);
    }
}
