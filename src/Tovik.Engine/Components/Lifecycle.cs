/*
 * Drives each component from attachment to destruction. Attached parks a component while a build
 * scope is open and otherwise passes it to Wake, which parks it again if its scene is not loaded
 * and else calls Refresh. Refresh turns changes of the active, enabled and dying state into Awake,
 * OnEnable and OnDisable, and into membership of the per-frame lists. The frame loop then calls
 * the Run methods at their points of the frame. Hooks go through Call, which reports an exception
 * instead of letting it escape.
 */
namespace Tovik.Engine;

/// <summary>
/// Decides when each component's hooks run: wakes components (also after a build scope or a held scene),
/// keeps the per-frame lists, runs the start, update, fixed-update and destroy points of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _runtime;
    private readonly List<Component> _built = [];
    /// <summary>
    /// Each queue is a pair of lists that swap roles when run, so a hook can queue more work
    /// without changing the list being walked.
    /// </summary>
    private List<Component> _startQueue = new(64);
    private List<Component> _startRunning = new(64);
    private List<SceneObject> _destroyObjects = new(16);
    private List<SceneObject> _destroyObjectsRunning = new(16);
    private List<Component> _destroyComponents = new(16);
    private List<Component> _destroyComponentsRunning = new(16);
    private int _buildDepth;

    public Lifecycle(EngineRuntime runtime) => _runtime = runtime;

    public ComponentList Updates { get; } = new(isFixed: false);

    public ComponentList FixedUpdates { get; } = new(isFixed: true);

    public bool IsBuilding => _buildDepth > 0;

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // Only the outermost scope flushes: depth 2 drops to 1 and returns, 1 drops to 0 and wakes
        // the batch. A call without an open scope does nothing.
        if (_buildDepth == 0 || --_buildDepth > 0)
        {
            return;
        }

        // Waking may build again; take the batch first so a nested build flushes only its own components.
        var batch = _built.ToArray();
        _built.Clear();
        foreach (var component in batch)
        {
            Wake(component);
        }
    }

    public void Attached(Component component)
    {
        if (_buildDepth > 0)
        {
            // While Held is set, Refresh returns at once, so activating or enabling the object
            // during the build runs no hooks.
            component.State.Held = true;
            _built.Add(component);
            return;
        }

        Wake(component);
    }

    /// <summary>Lets a held scene's components run their creation and enable hooks, in creation order.</summary>
    public void WakeScene(Scene scene)
    {
        // Wake puts a component back into Sleeping while its scene is not loaded, so the scene
        // must already count as loaded when this is called.
        var sleeping = scene.Sleeping.ToArray();
        scene.Sleeping.Clear();
        foreach (var component in sleeping)
        {
            Wake(component);
        }
    }

    /// <summary>Brings the component's hooks in line with its object's active state and its enabled flag.</summary>
    public void Refresh(Component component)
    {
        ref var state = ref component.State;
        if (state.Held || state.IsDestroyed)
        {
            return;
        }

        var obj = component.SceneObject;
        if (obj.ActiveInHierarchy && !state.IsAwake && !state.Dying)
        {
            // Set before the hook, so a Refresh triggered from inside Awake does not run Awake a
            // second time.
            state.IsAwake = true;
            Call(component, Hook.Awake);
        }

        // Worked out after Awake, because that hook may have disabled the component, deactivated
        // its object or destroyed it.
        var live = obj.ActiveInHierarchy && component.Enabled && state.IsAwake && !state.Dying && !state.IsDestroyed;
        if (live && !state.IsLive)
        {
            state.IsLive = true;
            if (state.Hooks.Update)
            {
                Updates.Add(component);
            }

            if (state.Hooks.FixedUpdate)
            {
                FixedUpdates.Add(component);
            }

            // IsStarted survives disabling, so going live again does not repeat Start; StartQueued
            // keeps a component toggled before the start point from being queued twice.
            if (!state.IsStarted && !state.StartQueued)
            {
                state.StartQueued = true;
                _startQueue.Add(component);
            }

            Call(component, Hook.OnEnable);
        }
        else if (!live && !state.IsLive && state.RoutineCount > 0)
        {
            // Routines started in Awake of a component that did not go live.
            _runtime.Routines.StopAll(component);
        }
        else if (!live && state.IsLive)
        {
            // The flag, lists and routines are settled before OnDisable runs, so a hook that
            // enables the component again enters the live branch from a consistent state.
            state.IsLive = false;
            Updates.Remove(component);
            FixedUpdates.Remove(component);
            _runtime.Routines.StopAll(component);
            Call(component, Hook.OnDisable);
        }
    }

    /// <summary>
    /// A component that goes live inside a Start hook lands in the other list and waits for the
    /// next call.
    /// </summary>
    public void RunStarts()
    {
        (_startQueue, _startRunning) = (_startRunning, _startQueue);
        for (var i = 0; i < _startRunning.Count; i++)
        {
            var component = _startRunning[i];
            // Cleared even when Start is skipped, so a component disabled before this point can be
            // queued again once it goes live.
            component.State.StartQueued = false;
            if (component.State.IsLive && !component.State.IsStarted)
            {
                component.State.IsStarted = true;
                Call(component, Hook.Start);
            }
        }

        _startRunning.Clear();
    }

    public void RunUpdates() => Run(Updates, Hook.Update);

    public void RunFixedUpdates() => Run(FixedUpdates, Hook.FixedUpdate);

    public void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);

    public void QueueDestroy(Component component) => _destroyComponents.Add(component);

    /// <summary>The destroy point: runs every destroy queued so far, and those that OnDestroy hooks queue in turn.</summary>
    public void RunDestroys()
    {
        // Each round takes components before objects and repeats until both queues are empty; an
        // entry destroyed in the meantime is skipped by DestroyNow.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            (_destroyComponents, _destroyComponentsRunning) = (_destroyComponentsRunning, _destroyComponents);
            for (var i = 0; i < _destroyComponentsRunning.Count; i++)
            {
                DestroyNow(_destroyComponentsRunning[i]);
            }

            _destroyComponentsRunning.Clear();
            (_destroyObjects, _destroyObjectsRunning) = (_destroyObjectsRunning, _destroyObjects);
            for (var i = 0; i < _destroyObjectsRunning.Count; i++)
            {
                DestroyNow(_destroyObjectsRunning[i]);
            }

            _destroyObjectsRunning.Clear();
        }
    }

    /// <summary>Destroys a tree now: every component is disabled first, then every awake one gets OnDestroy.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // The tree is listed once up front, so both passes and the final marking cover the same
        // objects even if a hook moves some of them.
        var tree = new List<SceneObject>();
        CollectTree(obj, tree);
        foreach (var node in tree)
        {
            foreach (var component in node.Components.ToArray())
            {
                // Dying forces the live test in Refresh to false, which runs OnDisable on a live
                // component and keeps a sleeping one from waking.
                component.State.Dying = true;
                Refresh(component);
            }
        }

        foreach (var node in tree)
        {
            foreach (var component in node.Components.ToArray())
            {
                Finish(component);
            }
        }

        // Detached only after the hooks, so OnDisable and OnDestroy run before the tree is cut
        // from its parent.
        obj.Transform.Detach();
        foreach (var node in tree)
        {
            node.MarkDestroyed();
        }
    }

    public void DestroyNow(Component component)
    {
        if (component.State.IsDestroyed)
        {
            return;
        }

        component.State.Dying = true;
        Refresh(component);
        Finish(component);
        component.SceneObject.RemoveComponent(component);
    }

    /// <summary>The quit point: OnApplicationQuit on every live component, then every loaded object is destroyed.</summary>
    public void RunQuit(IReadOnlyList<Scene> scenes)
    {
        var live = new List<Component>();
        foreach (var scene in scenes)
        {
            foreach (var root in scene.Roots)
            {
                root.CollectInChildren(live);
            }
        }

        foreach (var component in live)
        {
            // Checked again here, since an earlier quit hook may have disabled or destroyed this
            // component.
            if (component.State.IsLive)
            {
                Call(component, Hook.OnApplicationQuit);
            }
        }

        foreach (var scene in scenes.ToArray())
        {
            DestroyRoots(scene);
        }
    }

    public void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            DestroyNow(root);
        }
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> tree)
    {
        // Parents come before their children: A with children B and D, where B holds C, gives A,
        // B, C, D.
        tree.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectTree(obj.Transform.GetChild(i).SceneObject, tree);
        }
    }

    private void Wake(Component component)
    {
        // A component can be destroyed while it waits in a build batch or a sleeping scene.
        if (component.State.IsDestroyed)
        {
            return;
        }

        var scene = component.SceneObject.Scene;
        if (!scene.IsLoaded)
        {
            component.State.Held = true;
            scene.Sleeping.Add(component);
            return;
        }

        // Must be cleared first, or Refresh would return without running any hook.
        component.State.Held = false;
        Refresh(component);
    }

    private void Finish(Component component)
    {
        if (component.State.IsDestroyed)
        {
            return;
        }

        // A component that never woke is marked destroyed without OnDestroy.
        if (component.State.IsAwake)
        {
            Call(component, Hook.OnDestroy);
        }

        component.State.IsDestroyed = true;
    }

    private void Run(ComponentList list, Hook hook)
    {
        // Fixed before the walk: with 3 entries, one added by a hook gets index 3 and waits for
        // the next pass. Removals only null their slot, so indexes hold until Compact.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            // Fixed updates come before starts in a frame, so a newly live component is passed
            // over here until its Start has run.
            if (component is null || !component.State.IsStarted)
            {
                continue;
            }

            Call(component, hook);
        }

        list.Compact();
    }

    private void Call(Component component, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: component.InvokeAwake(); break;
                case Hook.OnEnable: component.InvokeOnEnable(); break;
                case Hook.Start: component.InvokeStart(); break;
                case Hook.Update: component.InvokeUpdate(); break;
                case Hook.FixedUpdate: component.InvokeFixedUpdate(); break;
                case Hook.OnDisable: component.InvokeOnDisable(); break;
                case Hook.OnDestroy: component.InvokeOnDestroy(); break;
                case Hook.OnApplicationQuit: component.InvokeOnApplicationQuit(); break;
            }
        }
        catch (Exception error)
        {
            // One failing hook does not stop the others, and the caller carries on as if it had
            // returned, so a failed Awake or Start is not retried.
            _runtime.ReportError($"{hook} of {component}", error);
        }
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }
}
