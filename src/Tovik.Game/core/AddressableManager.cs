using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Loads assets by key, keeps every result (an empty one too, so a missing key is tried and reported
/// once), instantiates template objects under their key as name, and frees an asset when the last
/// object made from it is released.
/// </summary>
public class AddressableManager : Component
{
    private Dictionary<string, object?> _objectsInMemory = [];
    private Dictionary<string, List<SceneObject>> _instantiatedObjects = [];

    /// <summary>The asset under <paramref name="name"/>, or null when the key loads nothing.</summary>
    /// <exception cref="InvalidCastException">The key holds an asset of another type.</exception>
    public async Task<T?> LoadAssetAsync<T>(string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_objectsInMemory.TryGetValue(name, out var cached))
        {
            return cached == null
                ? null
                : cached as T ?? throw new InvalidCastException($"The asset '{name}' is a {cached.GetType().Name}, not a {typeof(T).Name}.");
        }

        var result = await Assets.LoadAsync<T>(name);
        _objectsInMemory[name] = result;
        if (result == null)
        {
            Log.Error("Operation Failed. Key: " + name);
        }

        return result;
    }

    /// <summary>Builds the template under <paramref name="name"/> as a child of <paramref name="parent"/>, named after the key.</summary>
    /// <exception cref="InvalidOperationException">The key holds no template.</exception>
    public async Task<SceneObject> InstantiateAsync(string name, Transform? parent)
    {
        var template = await LoadAssetAsync<Template>(name)
            ?? throw new InvalidOperationException($"There is no template under the key '{name}' to instantiate.");
        if (!_instantiatedObjects.TryGetValue(name, out var instances))
        {
            instances = [];
            _instantiatedObjects[name] = instances;
        }

        var instance = template.Instantiate(parent);
        instance.Name = name;
        instances.Add(instance);
        return instance;
    }

    /// <summary>Instantiates like <see cref="InstantiateAsync(string, Transform?)"/> and yields the new object's <typeparamref name="T"/>.</summary>
    public async Task<T?> InstantiateAsync<T>(string name, Transform? parent)
        where T : class => (await InstantiateAsync(name, parent)).GetComponent<T>();

    /// <summary>Destroys an instantiated object; the asset of its key is freed when no instance is left.</summary>
    public void Release(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var key = obj.Name;
        SceneObject.Destroy(obj);
        if (!_instantiatedObjects.TryGetValue(key, out var instances))
        {
            Log.Warning($"Released '{key}', which was not instantiated by key.");
            return;
        }

        instances.Remove(obj);
        if (instances.Count == 0 && _objectsInMemory.Remove(key))
        {
            Assets.Release(key);
        }
    }

    protected override void Awake()
    {
        _objectsInMemory = [];
        _instantiatedObjects = [];
    }
}
