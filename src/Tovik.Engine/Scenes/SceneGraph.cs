namespace Tovik.Engine;

/// <summary>The loaded scenes of one engine run, the registered scene builders and the loads in progress.</summary>
public sealed class SceneGraph
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<int, (string Name, Action Build)> _registered = [];
    private readonly List<SceneLoadOperation> _operations = [];
    private readonly List<Scene> _loaded = [];
    private Scene? _buildTarget;

    internal SceneGraph(EngineRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("Persistent", -1) { IsLoaded = true };
        ActiveScene = new Scene("Start", -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
        _loaded.Add(Persistent);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked persistent; it is never unloaded.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    public Scene CreationScene => _buildTarget ?? ActiveScene;

    public void Register(int buildIndex, string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _registered[buildIndex] = (name, build);
    }

    /// <summary>Starts loading the scene registered under <paramref name="buildIndex"/>; loads run one after another.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex, bool allowActivation = true)
    {
        if (!_registered.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentException($"No scene is registered under build index {buildIndex}.", nameof(buildIndex));
        }

        var operation = new SceneLoadOperation(buildIndex, entry.Name, entry.Build, allowActivation);
        _operations.Add(operation);
        return operation;
    }

    /// <summary>The scene part of the tree-changes point: builds the next queued scene and activates it once allowed.</summary>
    internal void Advance()
    {
        while (_operations.Count > 0)
        {
            var operation = _operations[0];
            if (operation.Scene is null && !BuildHeld(operation))
            {
                _operations.RemoveAt(0);
                continue;
            }

            if (!operation.AllowActivation)
            {
                return;
            }

            _operations.RemoveAt(0);
            Activate(operation);
        }
    }

    internal void AddRoot(SceneObject obj, Scene scene)
    {
        obj.RootScene = scene;
        scene.Roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        obj.RootScene?.Roots.Remove(obj);
        obj.RootScene = null;
    }

    internal void MakePersistent(SceneObject root)
    {
        if (ReferenceEquals(root.RootScene, Persistent))
        {
            return;
        }

        RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    private bool BuildHeld(SceneLoadOperation operation)
    {
        var scene = new Scene(operation.Name, operation.BuildIndex);
        operation.Scene = scene;
        var previous = _buildTarget;
        _buildTarget = scene;
        try
        {
            using (BuildScope.Begin())
            {
                operation.Build();
            }
        }
        catch (Exception error)
        {
            _runtime.Lifecycle.DestroyRoots(scene);
            _runtime.ReportError($"Building the scene '{operation.Name}' ({operation.BuildIndex})", error);
            operation.Fail(error);
            return false;
        }
        finally
        {
            _buildTarget = previous;
        }

        operation.Progress = 0.9f;
        return true;
    }

    private void Activate(SceneLoadOperation operation)
    {
        var previous = ActiveScene;
        var next = operation.Scene!;

        // The new scene is the creation target first, so objects made by the old scene's destroy hooks are not lost with it.
        ActiveScene = next;
        _loaded[0] = next;
        _runtime.Lifecycle.DestroyRoots(previous);
        previous.IsLoaded = false;
        next.IsLoaded = true;
        _runtime.Lifecycle.WakeScene(next);
        operation.Succeed();
    }
}
