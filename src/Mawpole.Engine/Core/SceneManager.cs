/*
 * Turns a registered scene name into the running scene. LoadScene and LoadSceneAsync put an
 * operation in the load list; ProcessLoads pulls build steps from the first one and hands it to
 * Activate once it is built and allowed. While steps run, BuildInto sets the build target, which
 * the SceneObject constructor reads to choose its scene. The shared state sits in one State object
 * fetched from EngineWorld on each access.
 */
using System.Diagnostics;

namespace Mawpole.Engine.Core;

/// <summary>
/// Scenes by name. A load replaces the running scene at the next frame boundary; a background load
/// builds over frames and activates once built and allowed. Objects marked to survive stay.
/// </summary>
public static class SceneManager
{
    private static Dictionary<string, ISceneBuilder> s_Builders => S.Builders;

    private static List<SceneLoadOperation> s_Loads => S.Loads;

    /// <summary>
    /// Returned by reference so that BuildScope can assign through it to the field in State.
    /// </summary>
    private static ref Scene? s_BuildTarget => ref S.BuildTarget;

    /// <summary>Time a background load may take from each frame; headless hosts set it high to stay deterministic.</summary>
    public static double BuildBudgetMs { get => S.BuildBudgetMs; set => S.BuildBudgetMs = value; }

    public static Scene Active { get => S.Active; private set => S.Active = value; }

    /// <summary>Objects that survive scene changes.</summary>
    public static Scene Persistent => S.Persistent;

    internal static Scene SceneForNewObjects => s_BuildTarget ?? Active;

    public static event Action<Scene>? sceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }

    private static State S => EngineWorld.Get<State>();

    private sealed class State
    {
        public readonly Dictionary<string, ISceneBuilder> Builders = new(StringComparer.Ordinal);
        public readonly List<SceneLoadOperation> Loads = [];
        /// <summary>
        /// Running from the start, so objects moved here count as live without an activation of
        /// this scene.
        /// </summary>
        public readonly Scene Persistent = new("DontDestroyOnLoad") { IsRunning = true };
        public Scene? BuildTarget;
        public double BuildBudgetMs = 6.0;
        public Scene Active = new("Untitled") { IsRunning = true };
        public Action<Scene>? SceneLoaded;
    }

    /// <summary>
    /// A second builder with the same name replaces the first; loads already begun keep the steps
    /// they were given. Names are case-sensitive.
    /// </summary>
    public static void Register(ISceneBuilder builder) => s_Builders[builder.Name] = builder;

    public static bool IsRegistered(string name) => name is not null && s_Builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredNames => s_Builders.Keys;

    public static Scene GetActiveScene() => Active;

    /// <summary>Loads a scene to replace the running one at the next frame boundary.</summary>
    public static void LoadScene(string name)
    {
        if (!Check(name))
        {
            return;
        }

        // Clearing the list is not enough: a build step may itself call LoadScene while
        // ProcessLoads still holds that operation. The flag keeps ProcessLoads from activating it
        // and from removing the new entry at index 0.
        foreach (var pending in s_Loads)
        {
            pending.Cancelled = true;
        }

        s_Loads.Clear();
        var op = Begin(name);
        op.allowSceneActivation = true;
        op.Immediate = true;
        s_Loads.Add(op);
    }

    /// <summary>Starts a background load; null (with a logged error) for an unknown name.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Check(name))
        {
            return null;
        }

        var op = Begin(name);
        // Loads are handled strictly in list order, so one held by allowSceneActivation also holds
        // up those behind it.
        s_Loads.Add(op);
        return op;
    }

    private static bool Check(string name)
    {
        if (name is not null && s_Builders.ContainsKey(name))
        {
            return true;
        }

        Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
        return false;
    }

    /// <summary>
    /// Callers run Check first, because the indexer throws for an unregistered name.
    /// </summary>
    private static SceneLoadOperation Begin(string name)
    {
        var scene = new Scene(name);
        return new SceneLoadOperation(name, scene, s_Builders[name].Build(scene).GetEnumerator());
    }

    internal static IDisposable BuildInto(Scene scene) => new BuildScope(scene);

    private sealed class BuildScope : IDisposable
    {
        private readonly Scene? m_Previous;

        public BuildScope(Scene scene)
        {
            // Remembering the previous target lets scopes nest: Scene.Create can open one during a
            // build and the outer target returns afterwards.
            m_Previous = s_BuildTarget;
            s_BuildTarget = scene;
        }

        public void Dispose() => s_BuildTarget = m_Previous;
    }

    /// <summary>Frame step: build what is loading, then activate the first load that is built and allowed.</summary>
    internal static void ProcessLoads()
    {
        if (s_Loads.Count == 0)
        {
            return;
        }

        var op = s_Loads[0];
        if (!op.Built)
        {
            // An infinite budget keeps the loop below going until the steps run out, so an
            // immediate load is built in one call.
            var budget = op.Immediate ? double.PositiveInfinity : BuildBudgetMs;
            var clock = Stopwatch.StartNew();
            using (BuildInto(op.Scene))
            {
                // The clock is read after a step, so at least one runs per call, even with a
                // budget of zero. With 6 ms and steps of 4 ms, two run: 4 is under the budget, 8
                // is not.
                do
                {
                    bool more;
                    try
                    {
                        more = op.Steps.MoveNext();
                    }
                    catch (Exception e)
                    {
                        // A throwing step ends the build, and the operation then counts as built
                        // with whatever objects exist so far.
                        Log.Error($"Scene '{op.SceneName}' failed to build: {e}");
                        more = false;
                    }

                    if (!more)
                    {
                        op.Built = true;
                        op.BuildProgress = 1f;
                        break;
                    }

                    op.BuildProgress = op.Steps.Current;
                }
                while (clock.Elapsed.TotalMilliseconds < budget);
            }
        }

        if (op.Built && op.allowSceneActivation && !op.Cancelled)
        {
            // Removed before activation because callbacks run by Activate may queue or clear
            // loads, after which index 0 could be another operation.
            s_Loads.RemoveAt(0);
            Activate(op);
        }
    }

    private static void Activate(SceneLoadOperation op)
    {
        var old = Active;
        // Cleared before teardown, so the old objects no longer count as live and a component
        // added to them meanwhile is not woken.
        old.IsRunning = false;
        // Iterates a copy, since teardown can take roots out of the scene's list.
        foreach (var root in old.RootsSnapshot())
        {
            Lifecycle.TearDown(root);
        }

        // The new scene must be both current and running before its objects are activated, as
        // their code may create objects or add components that rely on it. The operation's
        // completed event comes before sceneLoaded.
        Active = op.Scene;
        Active.IsRunning = true;
        GameEngine.Current?.OnSceneChanged(old, Active);
        Lifecycle.ActivateScene(Active);
        Log.Info($"Scene \"{Active.Name}\" is active");
        op.Complete();
        S.SceneLoaded?.Invoke(Active);
    }

    /// <summary>Objects of the running scene and the surviving set.</summary>
    internal static IEnumerable<SceneObject> AllRunningObjects()
    {
        // Survivors come first, so name and tag lookups prefer them over objects of the active
        // scene.
        foreach (var o in Persistent.AllObjects())
        {
            yield return o;
        }

        foreach (var o in Active.AllObjects())
        {
            yield return o;
        }
    }

    /// <summary>Tears down every object (at quit).</summary>
    internal static void UnloadAll()
    {
        foreach (var root in Active.RootsSnapshot())
        {
            Lifecycle.TearDown(root);
        }

        foreach (var root in Persistent.RootsSnapshot())
        {
            Lifecycle.TearDown(root);
        }
    }
}
