namespace Mawpole.Engine.Core;

/// <summary>
/// Builds a scene in code. <see cref="Build"/> creates the scene's objects and yields its progress
/// (0 to 1) between chunks of work, so a background load can spread the work over frames.
/// </summary>
public interface ISceneBuilder
{
    string Name { get; }

    IEnumerable<float> Build(Scene scene);
}

/// <summary>A builder made from a name and a plain method, for small scenes and tests.</summary>
public sealed class SceneBuilder(string name, Action<Scene> build) : ISceneBuilder
{
    public string Name => name;

    public IEnumerable<float> Build(Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
