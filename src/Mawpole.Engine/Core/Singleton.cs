namespace Mawpole.Engine.Core;

/// <summary>
/// The three ways the game's managers hold their static instance. Every check treats a destroyed
/// instance as empty.
/// </summary>
public static class Singleton
{
    /// <summary>The instance, or null when it is missing or destroyed.</summary>
    public static T? Alive<T>(T? instance)
        where T : Component => instance is not null && instance.IsAlive ? instance : null;

    /// <summary>
    /// Keep the first and destroy later copies: the first becomes the instance and survives scene
    /// changes; a later copy destroys its own scene object. Returns false for a copy.
    /// </summary>
    public static bool KeepFirst<T>(ref T? slot, T self)
        where T : Component
    {
        if (Alive(slot) is null)
        {
            slot = self;
            SceneObject.DontDestroyOnLoad(self.SceneObject);
            return true;
        }

        if (slot != self)
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }

        return true;
    }

    /// <summary>Take the slot only while it is empty. Returns whether this one took it.</summary>
    public static bool TakeIfEmpty<T>(ref T? slot, T self)
        where T : Component
    {
        if (Alive(slot) is null)
        {
            slot = self;
            return true;
        }

        return slot == self;
    }

    /// <summary>Overwrite: the newest always takes the slot.</summary>
    public static void Overwrite<T>(ref T? slot, T self)
        where T : Component => slot = self;
}
