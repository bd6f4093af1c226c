namespace Mawpole.Engine.Core;

/// <summary>
/// The rules of a component's life: Awake once when its object first becomes live, OnEnable and
/// OnDisable as it goes in and out of play, Start once before its first Update, OnDestroy at teardown.
/// </summary>
internal static class Lifecycle
{
    private static GameEngine E => GameEngine.RequireCurrent;

    /// <summary>Brings a component into play on a live object: Awake, then OnEnable if enabled.</summary>
    public static void WakeComponent(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
        }

        if (c.Enabled && c.SceneObject.IsLive && !c.DestroyRequested && !c.EnabledCalled)
        {
            Enable(c);
        }
    }

    private static void Enable(Component c)
    {
        c.EnabledCalled = true;
        Call(c, static x => x.OnEnable());
        if (!c.EnabledCalled)
        {
            return;
        }

        if (c.Started)
        {
            E.Register(c);
        }
        else
        {
            E.PendingStart.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        c.EnabledCalled = false;
        E.Unregister(c);
        Call(c, static x => x.OnDisable());
    }

    public static void UpdateComponentEnabled(Component c)
    {
        if (GameEngine.Current is null || !c.SceneObject.IsLive)
        {
            return;
        }

        if (c.Enabled && !c.EnabledCalled && !c.DestroyRequested)
        {
            WakeComponent(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            Disable(c);
        }
    }

    /// <summary>After an active flag or parent changed: wake what came into play, disable what left it.</summary>
    public static void UpdateHierarchyActivation(SceneObject root)
    {
        var changed = new List<SceneObject>();
        root.RecomputeActive(changed);
        if (GameEngine.Current is null || !root.Scene.IsRunning)
        {
            return;
        }

        foreach (var o in changed)
        {
            if (o.TornDown)
            {
                continue;
            }

            if (o.ActiveInHierarchy)
            {
                foreach (var c in o.ComponentsSnapshot())
                {
                    if (!c.DestroyRequested && o.ActiveInHierarchy)
                    {
                        WakeComponent(c);
                    }
                }
            }
            else
            {
                foreach (var c in o.ComponentsSnapshot())
                {
                    c.StopAllRoutines();
                    if (c.EnabledCalled)
                    {
                        Disable(c);
                    }
                }
            }
        }
    }

    /// <summary>A scene starts running: every active object wakes, in creation order, parents first.</summary>
    public static void ActivateScene(Scene scene)
    {
        foreach (var root in scene.RootsSnapshot())
        {
            ActivateSubtree(root);
        }
    }

    private static void ActivateSubtree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.TornDown)
        {
            return;
        }

        foreach (var c in o.ComponentsSnapshot())
        {
            if (!c.DestroyRequested && o.ActiveInHierarchy)
            {
                WakeComponent(c);
            }
        }

        foreach (var child in o.ChildrenSnapshot())
        {
            ActivateSubtree(child);
        }
    }

    public static void QueueDestroy(SceneObject o)
    {
        if (GameEngine.Current is { } e && o.Scene.IsRunning)
        {
            e.DestroyQueue.Add(o);
        }
        else
        {
            TearDown(o);
        }
    }

    public static void QueueDestroy(Component c)
    {
        if (GameEngine.Current is { } e && c.SceneObject.Scene.IsRunning)
        {
            e.DestroyQueue.Add(c);
        }
        else
        {
            TearDown(c);
        }
    }

    /// <summary>Ends an object and its children now: OnDisable, OnDestroy, removal from the world.</summary>
    public static void TearDown(SceneObject o)
    {
        if (o.TornDown)
        {
            return;
        }

        o.MarkDestroyRequested();
        foreach (var child in o.ChildrenSnapshot())
        {
            TearDown(child);
        }

        foreach (var c in o.ComponentsSnapshot())
        {
            EndComponent(c);
        }

        o.MarkTornDown();
        o.DetachAfterTeardown();
    }

    public static void TearDown(Component c)
    {
        EndComponent(c);
        c.SceneObject.RemoveComponent(c);
    }

    private static void EndComponent(Component c)
    {
        c.DestroyRequested = true;
        c.StopAllRoutines();
        if (GameEngine.Current is { } e)
        {
            e.Invokes.Cancel(c, null);
            e.PendingStart.Remove(c);
        }

        if (c.EnabledCalled)
        {
            Disable(c);
        }

        if (c.Awoken)
        {
            c.Awoken = false;
            Call(c, static x => x.OnDestroy());
        }
    }

    public static void Call(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Report(c, e);
        }
    }

    /// <summary>A failing component is logged and the frame goes on, as a player would want.</summary>
    public static void Report(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on \"{c.SceneObject?.Name}\": {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
