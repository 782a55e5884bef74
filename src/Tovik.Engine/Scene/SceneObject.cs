namespace Tovik.Engine;

/// <summary>A named node of the scene graph: a transform, an active flag and a list of components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _destroyPending;
    private Scene? _rootScene;

    /// <summary>Creates the object at the root of the scene being built (the active scene outside scene loads), or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, bool rect = false, Transform? parent = null)
    {
        Runtime = EngineRuntime.Require();
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        ActiveInHierarchy = true;
        if (parent is null)
        {
            Runtime.Scenes.AddRoot(this, Runtime.Scenes.CreationScene);
        }
        else
        {
            Transform.AttachInitial(parent);
        }
    }

    internal EngineRuntime Runtime { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The rect transform of a UI object, or null for a plain object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The template this object was built from, so that cloning it can build it again.</summary>
    public Template? Template { get; internal set; }

    public Scene Scene => Transform.Root.SceneObject._rootScene!;

    public bool IsPersistent => ReferenceEquals(Scene, Runtime.Scenes.Persistent);

    internal Scene? RootScene
    {
        get => _rootScene;
        set => _rootScene = value;
    }

    internal bool DestroyPending => _destroyPending;

    internal List<Component> Components => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    /// <summary>Keeps the object's whole tree alive across scene changes (the mark applies to its root).</summary>
    public void MarkPersistent() => Runtime.Scenes.MakePersistent(Transform.Root.SceneObject);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.Attached(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object, in the order they were added.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }

        return result;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> without allocating a new list.</summary>
    public void CollectInChildren<T>(List<T> result, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the destroy point of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj._destroyPending)
        {
            return;
        }

        obj._destroyPending = true;
        obj.Runtime.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Builds a fresh copy of an object made from a template, by running the template again.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Template is null)
        {
            throw new InvalidOperationException(
                $"'{original.Name}' was not built from a template, so it cannot be cloned; register a template for it.");
        }

        return original.Template.Instantiate(parent);
    }

    /// <summary>All components of type T on active objects of the loaded scenes, the persistent scene included.</summary>
    public static List<T> FindAll<T>()
        where T : class
    {
        var result = new List<T>();
        var scenes = EngineRuntime.Require().Scenes;
        foreach (var scene in scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                root.CollectInChildren(result);
            }
        }

        return result;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and runs the enable/disable hooks that follow.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        for (var i = 0; i < _components.Count; i++)
        {
            Runtime.Lifecycle.Refresh(_components[i]);
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshActive();
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }
    }
}
