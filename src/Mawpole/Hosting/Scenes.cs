using Mawpole.Benchmark;
using Mawpole.Engine.Core;
using Mawpole.Game.scenes;

namespace Mawpole.Hosting;

/// <summary>The scenes this program can start in: the game's, the renderer's benchmark forest, and the night staged for a look at the monster.</summary>
internal static class Scenes
{
    public static void RegisterAll()
    {
        GameScenes.RegisterAll();
        SceneManager.Register(new BenchmarkScene());
        foreach (var stage in MawpoleStage.All)
        {
            SceneManager.Register(stage);
        }
    }

    /// <summary>Registers the scenes and loads the named one; false (with a message) if no such scene exists.</summary>
    public static bool Load(string name)
    {
        RegisterAll();
        if (!SceneManager.IsRegistered(name))
        {
            Console.Error.WriteLine($"Unknown scene \"{name}\". Scenes: {string.Join(", ", SceneManager.RegisteredNames)}");
            return false;
        }

        SceneManager.LoadScene(name);
        return true;
    }
}
