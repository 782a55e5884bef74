namespace Tovik.Engine;

/// <summary>A builder under a key that makes a fresh object tree each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    internal Template(string key, Func<SceneObject> build)
    {
        Key = key;
        _build = build;
    }

    public string Key { get; }

    /// <summary>Builds the tree with its hooks held back until it is complete, names its root after the key and places it under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        SceneObject root;
        using (BuildScope.Begin())
        {
            root = _build() ?? throw new InvalidOperationException($"The template '{Key}' built nothing.");
            root.Name = Key;
            root.Template = this;
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPosition: false);
            }
        }

        return root;
    }

    public override string ToString() => Key;
}
