/*
 * Forms the tree of objects that scenes hold, each with a transform and components. An object
 * without a parent sits in its scene's root list, a child in its parent's list, and reparenting
 * and teardown must keep those links in step. The active state is cached per object and refreshed
 * from the top of a subtree downwards. Destroy only marks and queues, while Lifecycle is called
 * for waking, activation changes and queued destruction.
 */
using System.Numerics;

namespace Mawpole.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a
/// transform and a list of components. Created into the scene being built, or into the running one.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> m_Children = [];
    private readonly List<Component> m_Components = [];
    private bool m_ActiveSelf = true;
    /// <summary>
    /// Cached result of this object's own switch combined with the parent's cached flag. It must be
    /// refreshed through RecomputeActive when either changes.
    /// </summary>
    private bool m_ActiveInHierarchy;

    /// <summary>
    /// The engine current at creation; IsAlive compares it with the present one, so objects kept
    /// from an earlier engine read as dead.
    /// </summary>
    private readonly GameEngine? m_Engine = GameEngine.Current;

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name ?? string.Empty;
        Transform = new Transform(this);
        // A parent that is marked for destruction or belongs to another engine is ignored, and the
        // object becomes a root of the scene being built or, failing that, the active one.
        if (parent is not null && parent.IsAlive)
        {
            Scene = parent.Scene;
            Parent = parent;
            parent.m_Children.Add(this);
            Transform.MarkDirty();
        }
        else
        {
            Scene = SceneManager.SceneForNewObjects;
            Scene.AddRoot(this);
        }

        // Set directly, without Lifecycle, because the new object has no components or children to
        // notify yet.
        m_ActiveInHierarchy = Parent is null ? m_ActiveSelf : Parent.m_ActiveInHierarchy && m_ActiveSelf;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => m_Layer;
        // A value outside the range is ignored and the old layer stays: setting 32 on layer 5
        // leaves 5.
        set => m_Layer = value is >= 0 and < 32 ? value : m_Layer;
    }

    private int m_Layer;

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => m_Children;

    public IReadOnlyList<Component> Components => m_Components;

    public bool ActiveSelf => m_ActiveSelf;

    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    /// <summary>
    /// False once <see cref="Destroy(SceneObject)"/> was asked for, even before the teardown at frame
    /// end, and for anything left over from an engine that is no longer running.
    /// </summary>
    public bool IsAlive => !DestroyRequested && m_Engine == GameEngine.Current;

    internal bool DestroyRequested { get; private set; }

    /// <summary>
    /// Set later than DestroyRequested: between the two the object is no longer alive, yet IsLive
    /// can still be true.
    /// </summary>
    internal bool TornDown { get; private set; }

    /// <summary>True when this object takes part in play: alive, active and in a running scene.</summary>
    internal bool IsLive => m_ActiveInHierarchy && !TornDown && Scene.IsRunning;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- components ----

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // A type that is not a Component fails on the cast, after its instance has been created.
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"Cannot create component {type.Name}", nameof(type)));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        // The owner and list entry are set before waking, so the component's own code can already
        // reach its object and its siblings. On an inactive object, or in a scene not yet running,
        // the component is only stored and is not woken here.
        c.SceneObject = this;
        m_Components.Add(c);
        if (IsLive)
        {
            Lifecycle.WakeComponent(c);
        }
    }

    internal void RemoveComponent(Component c) => m_Components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in m_Components)
        {
            // A component marked for destruction can still be in the list, so it is filtered out
            // here. The first match in the order of adding wins.
            if (c is T t && !c.DestroyRequested)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On a miss the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components)
        {
            if (c is T t && !c.DestroyRequested)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object makes its whole subtree inactive, so the search can stop here without
        // looking at the children.
        if (!includeInactive && !m_ActiveInHierarchy)
        {
            return null;
        }

        // This object is asked first, then each child's subtree in order, so a match deep under
        // the first child beats one directly on the second.
        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in m_Children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        // One list is passed down the recursion, giving parents' components before those of their
        // children.
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in m_Components)
        {
            if (c is T t && !c.DestroyRequested)
            {
                list.Add(t);
            }
        }

        foreach (var child in m_Children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts with this object itself and looks at inactive ancestors too.
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // ---- hierarchy and activation ----

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || parent == this || TornDown)
        {
            return;
        }

        // Walks from the new parent to its root. Meeting this object on the way means the move
        // would close a loop, on which the recursive and upward walks would never end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                Log.Warning($"Refused to parent \"{Name}\" under its own child \"{parent!.Name}\"");
                return;
            }
        }

        // World values and the active flag must be read before relinking, because afterwards they
        // would be worked out against the new parent.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var wasActive = m_ActiveInHierarchy;

        if (Parent is not null)
        {
            Parent.m_Children.Remove(this);
        }
        else
        {
            // Scene still names the old scene here, so the object leaves the right root list; it
            // is changed only further down.
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent.m_Children.Add(this);
            if (parent.Scene != Scene)
            {
                SetSceneRecursive(parent.Scene);
            }
        }
        else
        {
            // An object taken out of its parent becomes a root of the scene it is already in,
            // which need not be the active one.
            Scene.AddRoot(this);
        }

        Transform.MarkDirty();
        // The transform is marked dirty first, so the saved values are applied relative to the new
        // parent. Only position and rotation are written back.
        if (worldPositionStays)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }

        // Moving an active object under an inactive parent gives false against true, so Lifecycle
        // is told; a move between two active parents changes nothing and skips it.
        var nowActive = parent is null ? m_ActiveSelf : parent.m_ActiveInHierarchy && m_ActiveSelf;
        if (nowActive != wasActive)
        {
            Lifecycle.UpdateHierarchyActivation(this);
        }
    }

    /// <summary>
    /// Changes only the scene reference through the subtree; the caller must keep the root lists
    /// right.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in m_Children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || TornDown)
        {
            return;
        }

        m_ActiveSelf = value;
        // Under an inactive parent only the own switch changes: the combined flag stays false
        // until the parent becomes active.
        Lifecycle.UpdateHierarchyActivation(this);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree; returns the objects whose flag changed.</summary>
    internal void RecomputeActive(List<SceneObject> changed)
    {
        // Reads the parent's cached flag, so parents must be done before children, and the changed
        // list has that order too. Switching off a root with children A, on, and B, already off by
        // its own switch, lists the root and A but not B.
        var now = (Parent is null || Parent.m_ActiveInHierarchy) && m_ActiveSelf;
        if (now != m_ActiveInHierarchy)
        {
            m_ActiveInHierarchy = now;
            changed.Add(this);
        }

        foreach (var child in m_Children)
        {
            child.RecomputeActive(changed);
        }
    }

    internal void MarkDestroyRequested()
    {
        DestroyRequested = true;
        // Marks the whole subtree at once, so descendants stop being alive immediately and a later
        // Destroy on one of them returns early without queueing it again.
        foreach (var c in m_Children)
        {
            c.MarkDestroyRequested();
        }
    }

    internal void MarkTornDown()
    {
        TornDown = true;
        // Also set here for objects torn down without a Destroy call, as in a scene change.
        // Children are not touched.
        DestroyRequested = true;
    }

    /// <summary>
    /// Unlinks the object from whichever list holds it. Callers looping over that list need a
    /// snapshot, as removal during enumeration would throw.
    /// </summary>
    internal void DetachAfterTeardown()
    {
        if (Parent is not null)
        {
            Parent.m_Children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    internal List<Component> ComponentsSnapshot() => [.. m_Components];

    internal List<SceneObject> ChildrenSnapshot() => [.. m_Children];

    // ---- statics of the running world ----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.DestroyRequested)
        {
            return;
        }

        obj.MarkDestroyRequested();
        // Only the top object is queued, although its descendants are marked as well.
        Lifecycle.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.DestroyRequested)
        {
            return;
        }

        component.DestroyRequested = true;
        Lifecycle.QueueDestroy(component);
    }

    /// <summary>Keeps an object (moved to the top of the hierarchy) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            // Detaching first makes the object a root of its present scene, which the root removal
            // below relies on.
            obj.SetParent(null);
        }

        if (obj.Scene == SceneManager.Persistent)
        {
            return;
        }

        // Must come before the scene reference changes, or the removal would look in the surviving
        // scene's list and leave the object among the old roots, to be torn down with them.
        obj.Scene.RemoveRoot(obj);
        obj.SetSceneRecursive(SceneManager.Persistent);
        SceneManager.Persistent.AddRoot(obj);
    }

    /// <summary>First active object with the name in the running scenes, or null.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var o in SceneManager.AllRunningObjects())
        {
            // Both tests are needed: an object marked for destruction this frame can still be
            // active in the hierarchy. The walk covers the running objects until a match, so its
            // cost grows with their number.
            if (o.Name == name && o.ActiveInHierarchy && o.IsAlive)
            {
                return o;
            }
        }

        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in SceneManager.AllRunningObjects())
        {
            if (o.Tag == tag && o.ActiveInHierarchy && o.IsAlive)
            {
                return o;
            }
        }

        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var o in SceneManager.AllRunningObjects())
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            // Inactivity is tested per object, not per subtree, because the walk already visits
            // the children separately.
            foreach (var c in o.m_Components)
            {
                if (c is T t && !c.DestroyRequested)
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    public static T? FindObjectOfType<T>()
        where T : class
    {
        // Gathers every match before taking the first, so it costs as much as the full search.
        var all = FindObjectsOfType<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Creates an object at a world position with an optional parent: the usual way builders place things.</summary>
    public static SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        // Set after the parent is linked, so the position is taken as a world position and not as
        // an offset from the parent.
        o.Transform.Position = position;
        return o;
    }
}
