using Mawpole.Engine.Input;

namespace Mawpole.Engine.Core;

/// <summary>
/// The frame loop. One engine runs at a time in a process (<see cref="Current"/>); the headless
/// host and the desktop host drive the same <see cref="Frame"/>.
/// </summary>
public sealed class GameEngine
{
    private const int UpdateSlot = 0;
    private const int LateSlot = 1;
    private const int FixedSlot = 2;
    private const int GuiSlot = 3;

    private readonly BehaviourList m_Update = new(UpdateSlot);
    private readonly BehaviourList m_Late = new(LateSlot);
    private readonly BehaviourList m_Fixed = new(FixedSlot);
    private readonly BehaviourList m_Gui = new(GuiSlot);
    private readonly List<EngineSystem> m_Systems = [];

    // What the frame iterates: a system made from inside another system's hook joins from the next step on.
    private EngineSystem[] m_SystemOrder = [];
    private readonly Dictionary<Type, EngineSystem> m_SystemsByType = [];
    private float m_FixedAccumulator;
    private bool m_Quit;

    public GameEngine(IInputSource? input = null, int seed = 1)
    {
        Current = this;
        Serial = Interlocked.Increment(ref s_Made);
        Made?.Invoke();
        Time.Reset();
        Rand.InitState(seed);
        SceneManager.Reset();
        Application.Reset();
        InputSource = input ?? new ScriptedInput();
        GameInput.Rig.Reset();
    }

    /// <summary>
    /// Run by every new engine as it starts. What sits above the core and keeps something for the
    /// running engine (the physics and navigation worlds, the enabled camera shakers) clears it
    /// here, so an earlier night is not kept alive; each adds itself when it is first used.
    /// </summary>
    internal static event Action? Made;

    /// <summary>Run at the end of <see cref="Quit"/>, when the scenes are gone: the stored preferences save here.</summary>
    internal static event Action? Quitting;

    private static long s_Made;

    /// <summary>
    /// Which engine this is, counting from 1 in this process. Game code that does a thing once per
    /// engine keeps this number rather than the engine, so no old night stays in memory through it.
    /// </summary>
    public long Serial { get; }

    /// <summary>The running engine, if any.</summary>
    public static GameEngine? Current { get; private set; }

    internal static GameEngine RequireCurrent => Current ?? throw new InvalidOperationException("No engine is running");

    public IInputSource InputSource { get; set; }

    internal RoutineScheduler Routines { get; } = new();

    internal InvokeScheduler Invokes { get; } = new();

    internal List<Component> PendingStart { get; } = [];

    internal List<object> DestroyQueue { get; } = [];

    public MainThreadDispatcher Dispatcher { get; } = new();

    public int RoutineCount => Routines.Count;

    /// <summary>The subsystem of this type, created and registered on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (m_SystemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>()
        where T : EngineSystem => m_SystemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        m_SystemsByType[system.GetType()] = system;
        m_Systems.Add(system);
        m_Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        m_SystemOrder = [.. m_Systems];
    }

    /// <summary>
    /// One frame, in this order:
    ///  1. poll input;
    ///  2. advance time (the frame is clamped to <see cref="Time.MaximumDeltaTime"/>);
    ///  3. activate a loaded scene: Awake/OnEnable of its objects;
    ///  4. Start of components enabled since the last frame;
    ///  5. physics steps for the accumulated scaled time (none while paused): FixedUpdate,
    ///     routines waiting for the step, the physics system, contact callbacks;
    ///  6. Update;
    ///  7. routines, delayed calls, work posted from other threads;
    ///  8. animation, navigation agents, tweens;
    ///  9. LateUpdate;
    /// 10. audio mix;
    /// 11. draw list (3D, UI) and OnGUI;
    /// 12. end-of-frame routines;
    /// 13. deferred destroys.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        if (Current != this)
        {
            Current = this;
        }

        // 1
        var dt = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, Time.MaximumDeltaTime) : 0f;
        GameInput.Rig.BeginFrame(InputSource, dt);

        // 2
        Time.frameCount++;
        Time.unscaledDeltaTime = dt;
        Time.unscaledTime += dt;
        var scaled = dt * Time.timeScale;
        Time.deltaTime = scaled;
        Time.time += scaled;

        // 3
        SceneManager.ProcessLoads();

        // 4
        RunStarts();

        // 5
        m_FixedAccumulator += scaled;
        var steps = 0;
        var fixedDt = Time.fixedDeltaTime;
        while (m_FixedAccumulator >= fixedDt && steps < 8)
        {
            m_FixedAccumulator -= fixedDt;
            steps++;
            Time.inFixedTimeStep = true;
            m_Fixed.Run(static c => c.FixedUpdate());
            Routines.RunFixedPass();
            foreach (var s in m_SystemOrder)
            {
                s.FixedStep(fixedDt);
            }

            Time.fixedTime += fixedDt;
            Time.inFixedTimeStep = false;
        }

        if (steps == 8)
        {
            m_FixedAccumulator = 0f;
        }

        // 6
        m_Update.Run(static c => c.Update());

        // 7
        Routines.RunUpdatePass();
        Invokes.Run();
        Dispatcher.Drain();

        // 8
        foreach (var s in m_SystemOrder)
        {
            s.AfterUpdate(scaled, dt);
        }

        // 9
        m_Late.Run(static c => c.LateUpdate());

        // 10
        foreach (var s in m_SystemOrder)
        {
            s.Mix(dt);
        }

        // 11
        foreach (var s in m_SystemOrder)
        {
            s.BuildDrawList();
        }

        m_Gui.Run(static c => c.OnGUI());

        // 12
        Routines.RunEndOfFramePass();

        // 13
        RunDestroys();
    }

    private void RunStarts()
    {
        if (PendingStart.Count == 0)
        {
            return;
        }

        // Components enabled by a Start wait for the next frame, as Start must run before Update.
        var batch = PendingStart.ToArray();
        PendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || !c.EnabledCalled || c.DestroyRequested)
            {
                continue;
            }

            c.Started = true;
            Lifecycle.Call(c, static x => x.Start());
            if (c.EnabledCalled && !c.DestroyRequested)
            {
                Register(c);
            }
        }
    }

    private void RunDestroys()
    {
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var item in batch)
            {
                switch (item)
                {
                    case SceneObject o:
                        Lifecycle.TearDown(o);
                        break;
                    case Component c:
                        Lifecycle.TearDown(c);
                        break;
                }
            }
        }
    }

    internal void Register(Component c)
    {
        var h = c.Hooks;
        if ((h & HookMask.Update) != 0)
        {
            m_Update.Add(c);
        }

        if ((h & HookMask.LateUpdate) != 0)
        {
            m_Late.Add(c);
        }

        if ((h & HookMask.FixedUpdate) != 0)
        {
            m_Fixed.Add(c);
        }

        if ((h & HookMask.OnGUI) != 0)
        {
            m_Gui.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        m_Update.Remove(c);
        m_Late.Remove(c);
        m_Fixed.Remove(c);
        m_Gui.Remove(c);
    }

    internal void OnSceneChanged(Scene oldScene, Scene newScene)
    {
        m_FixedAccumulator = 0f;
        foreach (var s in m_SystemOrder)
        {
            s.SceneChanged(oldScene, newScene);
        }
    }

    /// <summary>
    /// Ends the run: every live component gets OnApplicationQuit, then the scenes are torn down and
    /// stored preferences are saved. Safe to call twice.
    /// </summary>
    public void Quit()
    {
        if (m_Quit)
        {
            return;
        }

        m_Quit = true;
        foreach (var o in SceneManager.AllRunningObjects().ToList())
        {
            foreach (var c in o.ComponentsSnapshot())
            {
                if (c.Awoken)
                {
                    Lifecycle.Call(c, static x => x.OnApplicationQuit());
                }
            }
        }

        SceneManager.UnloadAll();
        Quitting?.Invoke();
    }
}
