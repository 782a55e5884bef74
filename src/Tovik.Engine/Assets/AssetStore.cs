namespace Tovik.Engine;

/// <summary>
/// Loads assets by key and keeps them, counting loads against releases. A key is looked up among the assets
/// built in code, then the templates, then the files under the assets folder (key = file name without extension),
/// read by the loader registered for the file's extension. Loads always complete later, at the jobs point of a frame.
/// </summary>
public sealed class AssetStore
{
    private readonly EngineRuntime _runtime;
    private readonly string? _folder;
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _builders = new(StringComparer.Ordinal);
    private readonly List<Loader> _loaders = [];
    private Dictionary<string, List<string>>? _files;

    internal AssetStore(EngineRuntime runtime, string? folder)
    {
        _runtime = runtime;
        _folder = folder;
        RegisterLoader(".txt", file => new TextAsset(file.Key, file.ReadAllText()));
        RegisterLoader(".json", file => new TextAsset(file.Key, file.ReadAllText()));
        RegisterLoader(".csv", file => new TextAsset(file.Key, file.ReadAllText()));
        RegisterLoader(".svg", Picture.Load);
        RegisterLoader(".ttf", FontAsset.Load);
        RegisterLoader(".otf", FontAsset.Load);
    }

    /// <summary>Teaches the store to read files with <paramref name="extension"/> (".svg") as a <typeparamref name="T"/>.</summary>
    public void RegisterLoader<T>(string extension, Func<AssetFile, T> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        _loaders.Add(new Loader(extension.ToLowerInvariant(), typeof(T), file => load(file)));
    }

    /// <summary>Registers an asset made in code (a synthesised sound, a data table) under <paramref name="key"/>.</summary>
    public void Register<T>(string key, Func<T> build)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[key] = build;
    }

    /// <summary>
    /// Loads the asset under <paramref name="key"/>; completes at the jobs point of a later frame. A key that names
    /// nothing yields null; an asset of another type, or a file that cannot be read, fails the task naming the key.
    /// </summary>
    public Task<T?> LoadAsync<T>(string key)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        var completion = new TaskCompletionSource<T?>();
        _runtime.Context.Post(_ => Complete(key, completion), null);
        return completion.Task;
    }

    /// <summary>
    /// Loads <paramref name="key"/> for <paramref name="owner"/> and hands it (null when the key names nothing) to
    /// <paramref name="use"/> on the frame thread. Nothing awaits the load, so no context current at the call is left
    /// waiting on it. If the owner is gone or going by then, the asset is given back instead. A failed load goes to
    /// <paramref name="failed"/>, or is reported as an engine error; so is anything <paramref name="use"/> throws.
    /// </summary>
    public void LoadFor<T>(Component owner, string key, Action<T?> use, Action<Exception>? failed = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(use);
        LoadAsync<T>(key).ContinueWith(
            load =>
            {
                if (_runtime.IsFrameThread)
                {
                    Deliver(owner, key, load, use, failed);
                }
                else
                {
                    _runtime.Context.Post(_ => Deliver(owner, key, load, use, failed), null);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public bool IsLoaded(string key) => _cache.ContainsKey(key);

    public int ReferenceCount(string key) => _cache.TryGetValue(key, out var entry) ? entry.References : 0;

    /// <summary>Gives back one load of <paramref name="key"/>; the last release frees the asset.</summary>
    public void Release(string key)
    {
        if (!_cache.TryGetValue(key, out var entry))
        {
            _runtime.Log.Write(LogLevel.Warning, $"Released the asset '{key}', which is not loaded.");
            return;
        }

        if (--entry.References > 0)
        {
            return;
        }

        _cache.Remove(key);
        (entry.Asset as IDisposable)?.Dispose();
    }

    private void Complete<T>(string key, TaskCompletionSource<T?> completion)
        where T : class
    {
        try
        {
            completion.SetResult(Acquire<T>(key));
        }
        catch (Exception error)
        {
            completion.SetException(error);
        }
    }

    private void Deliver<T>(Component owner, string key, Task<T?> load, Action<T?> use, Action<Exception>? failed)
        where T : class
    {
        var where = $"Loading '{key}' for '{owner.Name}'";
        if (!load.IsCompletedSuccessfully)
        {
            var error = load.Exception?.GetBaseException() ?? new OperationCanceledException(where);
            if (failed is null)
            {
                _runtime.ReportError(where, error);
            }
            else
            {
                failed(error);
            }

            return;
        }

        var asset = load.GetAwaiter().GetResult();
        if (IsGoing(owner))
        {
            if (asset is not null)
            {
                Release(key);
            }

            return;
        }

        try
        {
            use(asset);
        }
        catch (Exception error)
        {
            _runtime.ReportError(where, error);
        }
    }

    /// <summary>Destroyed, or due to be at this frame's destroy point (itself or an object above it).</summary>
    private static bool IsGoing(Component owner)
    {
        if (owner.IsDestroyed || owner.State.DestroyPending || owner.State.Dying)
        {
            return true;
        }

        for (var at = owner.Transform; at is not null; at = at.Parent)
        {
            if (at.SceneObject.IsDestroyed || at.SceneObject.DestroyPending)
            {
                return true;
            }
        }

        return false;
    }

    private T? Acquire<T>(string key)
        where T : class
    {
        if (!_cache.TryGetValue(key, out var entry))
        {
            var asset = Resolve(key, typeof(T));
            if (asset is null)
            {
                return null;
            }

            entry = new Entry(asset);
            _cache[key] = entry;
        }

        if (entry.Asset is not T typed)
        {
            throw new AssetLoadException($"The asset '{key}' is a {entry.Asset.GetType().Name}, not a {typeof(T).Name}.");
        }

        entry.References++;
        return typed;
    }

    private object? Resolve(string key, Type wanted)
    {
        if (_builders.TryGetValue(key, out var build))
        {
            return build();
        }

        if (_runtime.Templates.Find(key) is { } template)
        {
            return template;
        }

        if (!Files().TryGetValue(key, out var paths))
        {
            return null;
        }

        foreach (var loader in _loaders)
        {
            if (!wanted.IsAssignableFrom(loader.Produces) && wanted != typeof(object))
            {
                continue;
            }

            var path = Single(key, paths, loader.Extension);
            if (path is null)
            {
                continue;
            }

            try
            {
                return loader.Load(new AssetFile(key, path));
            }
            catch (Exception error)
            {
                throw new AssetLoadException($"The asset '{key}' ('{path}') could not be read as a {loader.Produces.Name}: {error.Message}", error);
            }
        }

        throw new AssetLoadException($"The asset '{key}' ({string.Join(", ", paths)}) has no loader that makes a {wanted.Name}.");
    }

    private static string? Single(string key, List<string> paths, string extension)
    {
        string? found = null;
        foreach (var path in paths)
        {
            if (!string.Equals(Path.GetExtension(path), extension, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (found is not null)
            {
                throw new AssetLoadException($"Two asset files share the key '{key}': '{found}' and '{path}'.");
            }

            found = path;
        }

        return found;
    }

    private Dictionary<string, List<string>> Files()
    {
        if (_files is not null)
        {
            return _files;
        }

        _files = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (_folder is not null && Directory.Exists(_folder))
        {
            foreach (var path in Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories))
            {
                var key = Path.GetFileNameWithoutExtension(path);
                if (!_files.TryGetValue(key, out var list))
                {
                    _files[key] = list = [];
                }

                list.Add(path);
            }

            foreach (var list in _files.Values)
            {
                list.Sort(StringComparer.Ordinal);
            }
        }

        return _files;
    }

    private sealed class Entry(object asset)
    {
        public object Asset { get; } = asset;

        public int References { get; set; }
    }

    private sealed record Loader(string Extension, Type Produces, Func<AssetFile, object> Load);
}
