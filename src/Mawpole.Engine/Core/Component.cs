using System.Collections;

namespace Mawpole.Engine.Core;

/// <summary>
/// Game logic attached to a scene object. The engine calls the hooks below at fixed moments of the
/// frame (see <see cref="GameEngine.Frame"/>), and only those a class overrides. The contact hooks
/// are declared with the physics that calls them (Physics/Component.Contacts.cs).
/// </summary>
public abstract partial class Component
{
    private bool m_Enabled = true;
    internal List<Routine>? m_Routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Switches the per-frame hooks; the object's own active flag is separate.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }

            m_Enabled = value;
            Lifecycle.UpdateComponentEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => m_Enabled && SceneObject.ActiveInHierarchy && !DestroyRequested;

    /// <summary>False once this component or its object was destroyed (or asked to be).</summary>
    public bool IsAlive => !DestroyRequested && SceneObject is { IsAlive: true };

    internal bool DestroyRequested { get; set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool EnabledCalled { get; set; }

    internal int[] ListIndex { get; } = [-1, -1, -1, -1];

    internal HookMask Hooks => m_Hooks ??= HookCache.For(GetType());

    private HookMask? m_Hooks;

    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- hooks ----

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    // ---- lookups ----

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    protected static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    protected static void Destroy(Component? component) => SceneObject.Destroy(component);

    // ---- routines ----

    /// <summary>
    /// Starts a timed routine: it runs at once up to its first wait, then continues as its waits end.
    /// Deactivating the object, or <see cref="StopAllRoutines"/>, ends it.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (routine is null)
        {
            return Routine.Finished;
        }

        if (!SceneObject.ActiveInHierarchy || DestroyRequested)
        {
            Log.Warning($"Routine not started: \"{Name}\" is inactive");
            return Routine.Finished;
        }

        return GameEngine.RequireCurrent.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (m_Routines is null)
        {
            return;
        }

        foreach (var r in m_Routines.ToArray())
        {
            r.Stop();
        }

        m_Routines.Clear();
    }

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => GameEngine.RequireCurrent.Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        GameEngine.RequireCurrent.Invokes.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke() => GameEngine.Current?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameEngine.Current?.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameEngine.Current?.Invokes.IsInvoking(this, methodName) ?? false;

    public bool IsInvoking() => GameEngine.Current?.Invokes.IsInvoking(this, null) ?? false;
}
