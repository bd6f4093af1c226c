namespace Mawpole.Engine.Core;

/// <summary>
/// A scene loading in the background. It builds over frames; when built it waits for
/// <see cref="allowSceneActivation"/> before it replaces the running scene.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, Scene scene, IEnumerator<float> steps)
    {
        SceneName = sceneName;
        Scene = scene;
        Steps = steps;
    }

    public string SceneName { get; }

    internal Scene Scene { get; }

    internal IEnumerator<float> Steps { get; }

    internal bool Built { get; set; }

    internal bool Cancelled { get; set; }

    /// <summary>A plain load builds in one go at the frame boundary.</summary>
    internal bool Immediate { get; set; }

    internal float BuildProgress { get; set; }

    /// <summary>While false a built scene is held and the current one keeps running.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while building, 0.9 while held, 1 once active.</summary>
    public float progress => IsDone ? 1f : Built ? 0.9f : 0.9f * Math.Clamp(BuildProgress, 0f, 1f);

    public bool IsDone { get; internal set; }

    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        IsDone = true;
        completed?.Invoke(this);
    }
}
