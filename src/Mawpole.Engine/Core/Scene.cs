namespace Mawpole.Engine.Core;

/// <summary>A set of root objects that is built, runs, and is torn down together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_Roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True once the scene has been activated, until it is unloaded.</summary>
    public bool IsRunning { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => m_Roots;

    internal void AddRoot(SceneObject o) => m_Roots.Add(o);

    internal void RemoveRoot(SceneObject o) => m_Roots.Remove(o);

    internal List<SceneObject> RootsSnapshot() => [.. m_Roots];

    /// <summary>A new root object in this scene (what builders use, whatever scene is running).</summary>
    public SceneObject Create(string name)
    {
        using (SceneManager.BuildInto(this))
        {
            return new SceneObject(name);
        }
    }

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = m_Roots.Count - 1; i >= 0; i--)
        {
            stack.Push(m_Roots[i]);
        }

        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(o.Children[i]);
            }
        }
    }

    public override string ToString() => Name;
}
