/*
 * Covers three ways for a component to claim a static slot from Awake: keep the first and destroy
 * later copies, take the slot only if it is empty, or always replace what it holds. Adding a
 * component fills the slot at once, so tests can read it without running a frame. The slots
 * outlive a restart of the world, so tests set them to null before use. Reads go through
 * Singleton.Alive, which gives null for an instance that is destroyed.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Core;

public class SingletonTests
{
    private sealed class Kept : Component
    {
        public static Kept? Slot;

        protected internal override void Awake() => Singleton.KeepFirst(ref Slot, this);
    }

    private sealed class Taken : Component
    {
        public static Taken? Slot;

        protected internal override void Awake() => Singleton.TakeIfEmpty(ref Slot, this);
    }

    private sealed class Overwritten : Component
    {
        public static Overwritten? Slot;

        protected internal override void Awake() => Singleton.Overwrite(ref Slot, this);
    }

    [Fact]
    public void Keep_first_destroys_later_copies_and_survives_scene_changes()
    {
        var host = TestWorld.Start();
        Kept.Slot = null;
        // The copy wakes while the slot holds a living instance, so it is the one to go.
        SceneManager.Register(new SceneBuilder("Menu", s => s.Create("copy").AddComponent<Kept>()));
        var first = new SceneObject("first").AddComponent<Kept>();
        SceneManager.LoadScene("Menu");
        host.RunFrames(2);
        // Nothing here marks the first object to survive, so KeepFirst must see to that itself.
        Assert.Same(first, Singleton.Alive(Kept.Slot));
        Assert.Null(SceneObject.Find("copy"));
        Assert.Single(SceneObject.FindObjectsOfType<Kept>());
    }

    [Theory]
    [InlineData("take")]
    [InlineData("overwrite")]
    public void A_destroyed_instance_counts_as_empty(string pattern)
    {
        var host = TestWorld.Start();
        Taken.Slot = null;
        Overwritten.Slot = null;
        Component first = pattern == "take"
            ? new SceneObject("a").AddComponent<Taken>()
            : new SceneObject("a").AddComponent<Overwritten>();
        Component second = pattern == "take"
            ? new SceneObject("b").AddComponent<Taken>()
            : new SceneObject("b").AddComponent<Overwritten>();
        // Reads the slot afresh at each call, so one name serves before and after each change.
        Component? Slot() => pattern == "take" ? Singleton.Alive(Taken.Slot) : Singleton.Alive(Overwritten.Slot);

        Assert.Same(pattern == "take" ? first : second, Slot());
        SceneObject.Destroy(Slot()!.SceneObject);
        // The slot counts as empty straight after Destroy, before any frame has run.
        Assert.Null(Slot());
        host.RunFrame();
        var third = pattern == "take"
            ? (Component)new SceneObject("c").AddComponent<Taken>()
            : new SceneObject("c").AddComponent<Overwritten>();
        Assert.Same(third, Slot());
    }

    [Fact]
    public void An_instance_left_from_an_earlier_engine_counts_as_empty()
    {
        TestWorld.Start();
        Kept.Slot = null;
        var old = new SceneObject("old").AddComponent<Kept>();
        // The slot is left filled on purpose: it still refers to the old component, which the new
        // start has killed.
        TestWorld.Start();
        Assert.False(old.IsAlive);
        var fresh = new SceneObject("fresh").AddComponent<Kept>();
        Assert.Same(fresh, Singleton.Alive(Kept.Slot));
    }
}
