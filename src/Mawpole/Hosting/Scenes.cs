using Mawpole.Benchmark;
using Mawpole.Engine.Core;
using Mawpole.Game.scenes;

namespace Mawpole.Hosting;

/// <summary>The scenes this program can start in: the game's, the renderer's benchmark forest, and the night staged for a look at the monster.</summary>
internal static class Scenes
{
    /// <summary>Every scene name <c>--scene</c> takes.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [.. GameScenes.All.Select(static b => b.Name), BenchmarkScene.SceneName, .. MawpoleStage.All.Select(static s => s.Name)];

    public static bool Exists(string name) => Names.Contains(name, StringComparer.Ordinal);

    /// <summary>The message for a scene name that is not one of <see cref="Names"/>.</summary>
    public static string Unknown(string name) => $"Unknown scene \"{LogText.Printable(name, 80)}\". Scenes: {string.Join(", ", Names)}";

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
            Console.Error.WriteLine(Unknown(name));
            return false;
        }

        SceneManager.LoadScene(name);
        return true;
    }
}
