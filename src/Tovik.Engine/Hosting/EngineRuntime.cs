namespace Tovik.Engine.Hosting;

/// <summary>
/// Everything one run of the engine owns. A host creates it, calls <see cref="RunFrame"/> once per frame on
/// its frame thread and disposes it; the static services (Time, Input, Log, Store, ...) read the current one.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private readonly Dictionary<Type, IEngineModule> _modules = [];
    private readonly List<Exception> _errors = [];
    private readonly int _frameThread;
    private readonly SynchronizationContext? _outerContext;
    private KeyValueStore? _store;
    private bool _disposed;

    public EngineRuntime(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        _frameThread = Environment.CurrentManagedThreadId;
        Log = new Logger();
        Time = new TimeState(options.StartTimeUtc, options.FixedDeltaTime);
        Input = new InputState(options.Input);
        Random = new RandomSource(options.Seed);
        CosmeticRandom = new RandomSource(unchecked((options.Seed * 31) + 0x5EED));
        Context = new FrameSynchronizationContext(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry();
        Assets = new AssetStore(this, options.AssetsDir);
        Scenes = new SceneGraph(this);
        Application = new ApplicationState(this, options);
        Loop = new FrameLoop(this);

        Current?.Detach();
        Current = this;
        _outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Started?.Invoke(this);
    }

    /// <summary>Raised whenever a new runtime becomes current, so static caches of the game can start afresh.</summary>
    public static event Action<EngineRuntime>? Started;

    public static EngineRuntime? Current { get; private set; }

    public EngineOptions Options { get; }

    public Logger Log { get; }

    public TimeState Time { get; }

    public InputState Input { get; }

    public RandomSource Random { get; }

    public RandomSource CosmeticRandom { get; }

    public FrameSynchronizationContext Context { get; }

    public TemplateRegistry Templates { get; }

    public AssetStore Assets { get; }

    public SceneGraph Scenes { get; }

    public ApplicationState Application { get; }

    public FrameLoop Loop { get; }

    /// <summary>The stored data, opened on first use; an unreadable file is set aside (see <see cref="KeyValueStore.OpenOrSetAside"/>).</summary>
    public KeyValueStore Store => _store ??= OpenStore();

    /// <summary>Hook failures kept when <see cref="EngineOptions.CollectErrors"/> is set.</summary>
    public IReadOnlyList<Exception> Errors => _errors;

    public bool IsFrameThread => Environment.CurrentManagedThreadId == _frameThread;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    public int RunningRoutines => Routines.RunningCount;

    /// <summary>The module of type T, attached on first use.</summary>
    public T Module<T>()
        where T : class, IEngineModule, new()
    {
        if (_modules.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var module = new T();
        _modules[typeof(T)] = module;
        module.Attach(this);
        return module;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds; <paramref name="realTimeSinceStartup"/> is the host's real clock.</summary>
    public void RunFrame(float deltaTime, double realTimeSinceStartup)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Application.HasQuit)
        {
            return;
        }

        Loop.Run(deltaTime, realTimeSinceStartup);
    }

    public List<Exception> TakeErrors()
    {
        var taken = new List<Exception>(_errors);
        _errors.Clear();
        return taken;
    }

    /// <summary>Runs the quit sequence if it has not run, then releases the modules and stops being current.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Application.RunQuit();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }

        foreach (var module in _modules.Values)
        {
            (module as IDisposable)?.Dispose();
        }

        _disposed = true;
        if (ReferenceEquals(Current, this))
        {
            Current = null;
            if (ReferenceEquals(SynchronizationContext.Current, Context))
            {
                SynchronizationContext.SetSynchronizationContext(_outerContext);
            }
        }
    }

    internal static EngineRuntime Require() =>
        Current ?? throw new InvalidOperationException("No engine is running: create a host (the headless host or the desktop host) first.");

    internal void ReportError(string where, Exception error)
    {
        Log.Write(LogLevel.Error, $"{where} failed: {error}");
        if (Options.CollectErrors)
        {
            _errors.Add(error);
        }
    }

    private void Detach() => Current = null;

    private KeyValueStore OpenStore()
    {
        if (Options.DataDir is null)
        {
            return KeyValueStore.InMemory();
        }

        Directory.CreateDirectory(Options.DataDir);
        return KeyValueStore.OpenOrSetAside(Path.Combine(Options.DataDir, "store.json"), message => Log.Write(LogLevel.Error, message));
    }
}
