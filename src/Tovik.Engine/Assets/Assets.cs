/*
 * Static shortcuts that pass their arguments unchanged to the asset store of the current engine
 * run. The store is looked up on every call and not kept here, so loads and releases made this way
 * share the store's own counts.
 */
namespace Tovik.Engine;

/// <summary>The asset store of the running engine.</summary>
public static class Assets
{
    public static AssetStore Store => EngineRuntime.Require().Assets;

    public static Task<T?> LoadAsync<T>(string key)
        where T : class => Store.LoadAsync<T>(key);

    /// <inheritdoc cref="AssetStore.LoadFor{T}"/>
    public static void LoadFor<T>(Component owner, string key, Action<T?> use, Action<Exception>? failed = null)
        where T : class => Store.LoadFor(owner, key, use, failed);

    public static void Release(string key) => Store.Release(key);

    public static void RegisterLoader<T>(string extension, Func<AssetFile, T> load)
        where T : class => Store.RegisterLoader(extension, load);

    public static void Register<T>(string key, Func<T> build)
        where T : class => Store.Register(key, build);
}
