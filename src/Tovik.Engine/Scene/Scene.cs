namespace Tovik.Engine;

/// <summary>A set of root objects loaded together; one scene is active, one more holds the persistent objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The index the scene was registered under; -1 for the start-up scene and the persistent scene.</summary>
    public int BuildIndex { get; }

    /// <summary>False while the scene is built but not yet activated, and after it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    internal List<SceneObject> Roots { get; } = [];

    /// <summary>Components created while the scene waited for activation; they wake up when it activates.</summary>
    internal List<Component> Sleeping { get; } = [];

    public int RootCount => Roots.Count;

    public SceneObject GetRoot(int index) => Roots[index];

    public override string ToString() => $"{Name} ({BuildIndex})";
}
