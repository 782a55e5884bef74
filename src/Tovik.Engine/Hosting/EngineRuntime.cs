namespace Tovik.Engine.Hosting;

/// <summary>
/// Everything one run of the engine owns. A host creates it, calls <see cref="RunFrame"/> once per frame on
/// its frame thread and disposes it; the static services (Time, Input, Log, Store, ...) read the current one.
/// Several runtimes can live in one process: "current" belongs to the calling flow of execution (it follows
/// awaits and work started from a frame onto other threads), never to the whole process.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> _current = new();

    private readonly Lock _modulesGate = new();
    private readonly List<Exception> _errors = [];
    private readonly int _frameThread;
    private readonly EngineRuntime? _outerRuntime;
    private readonly SynchronizationContext? _outerContext;

    // Replaced, never changed in place, so other threads may read it while the frame thread attaches a module.
    private Dictionary<Type, IEngineModule> _modules = [];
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

        // The creator's flow works with the new runtime from here on, until it is disposed.
        _outerRuntime = _current.Value;
        _outerContext = SynchronizationContext.Current;
        _current.Value = this;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>The runtime of the calling flow: the one whose frame is running, or the one last created or entered here.</summary>
    public static EngineRuntime? Current => _current.Value;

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

    /// <summary>The module of type T, attached on first use; safe to ask from any thread.</summary>
    public T Module<T>()
        where T : class, IEngineModule, new()
    {
        if (_modules.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        lock (_modulesGate)
        {
            if (_modules.TryGetValue(typeof(T), out existing))
            {
                return (T)existing;
            }

            var module = new T();
            _modules = new Dictionary<Type, IEngineModule>(_modules) { [typeof(T)] = module };
            module.Attach(this);
            return module;
        }
    }

    /// <summary>
    /// Makes this runtime current on the calling flow and its synchronization context the thread's, until the
    /// scope is disposed: how a test or tool that holds two engines talks to one of them between frames.
    /// </summary>
    public RuntimeScope Enter()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var scope = new RuntimeScope(_current.Value, SynchronizationContext.Current);
        _current.Value = this;
        SynchronizationContext.SetSynchronizationContext(Context);
        return scope;
    }

    /// <summary>The most engine frames one host frame runs for a <see cref="StepSource"/>.</summary>
    public const int MaxStepsPerHostFrame = 16;

    /// <summary>While set, decides the frames and steps of each host frame instead of the host's measured time; a quit asked for still runs its frame.</summary>
    public IFrameStepSource? StepSource { get; set; }

    /// <summary>Runs one host frame of <paramref name="deltaTime"/> real seconds; <paramref name="realTimeSinceStartup"/> is the host's real clock.</summary>
    public void RunFrame(float deltaTime, double realTimeSinceStartup)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Application.HasQuit)
        {
            return;
        }

        // With one runtime in the process it is current already, and setting it again costs nothing.
        var outer = _current.Value;
        _current.Value = this;
        try
        {
            if (StepSource is { } source && !Application.QuitRequested)
            {
                RunSteps(source, realTimeSinceStartup, deltaTime);
            }
            else
            {
                Loop.Run(deltaTime, realTimeSinceStartup, draw: true);
            }
        }
        finally
        {
            _current.Value = outer;
        }
    }

    /// <summary>The frames <paramref name="source"/> asks for, drawn once at the last: faster play shows every few frames.</summary>
    private void RunSteps(IFrameStepSource source, double realTimeSinceStartup, float deltaTime)
    {
        var count = Math.Clamp(source.BeginHostFrame(deltaTime), 0, MaxStepsPerHostFrame);
        if (count == 0)
        {
            Loop.Rest.NotDrawn();
            return;
        }

        for (var i = 0; i < count && !Application.HasQuit; i++)
        {
            Loop.Run(source.NextStep(), realTimeSinceStartup, draw: i == count - 1);

            // The frame may have handed the clock back (the record ended): the rest of this host frame is real time.
            if (StepSource != source)
            {
                break;
            }
        }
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

        using (Enter())
        {
            Application.RunQuit();
        }

        RetryFailedCommit();
        foreach (var module in _modules.Values)
        {
            (module as IDisposable)?.Dispose();
        }

        _disposed = true;

        // Hand the creator's flow and thread back to what they had before, passing over runtimes gone meanwhile.
        if (ReferenceEquals(_current.Value, this))
        {
            _current.Value = LiveOuterRuntime();
        }

        if (ReferenceEquals(SynchronizationContext.Current, Context))
        {
            SynchronizationContext.SetSynchronizationContext(LiveOuterContext());
        }
    }

    /// <summary>The current runtime; throws when none is running on the calling flow.</summary>
    public static EngineRuntime Require() =>
        Current ?? throw new InvalidOperationException("No engine is running here: create a host (the headless host or the desktop host) first, or enter its runtime.");

    internal static void Restore(EngineRuntime? runtime) => _current.Value = runtime;

    internal void ReportError(string where, Exception error)
    {
        Log.Write(LogLevel.Error, $"{where} failed: {error}");
        if (Options.CollectErrors)
        {
            _errors.Add(error);
        }
    }

    private EngineRuntime? LiveOuterRuntime()
    {
        var outer = _outerRuntime;
        while (outer is { _disposed: true })
        {
            outer = outer._outerRuntime;
        }

        return outer;
    }

    private SynchronizationContext? LiveOuterContext()
    {
        var outer = _outerContext;
        while (outer is FrameSynchronizationContext { Runtime._disposed: true } frame)
        {
            outer = frame.Runtime._outerContext;
        }

        return outer;
    }

    /// <summary>A save the disk refused during the run gets one more try as the game closes.</summary>
    private void RetryFailedCommit()
    {
        if (_store is { HasFailedCommit: true } store && !store.TryCommit(out var error))
        {
            Log.Write(LogLevel.Error, $"The stored data could not be saved as the game closed: {error!.Message}");
        }
    }

    private KeyValueStore OpenStore()
    {
        if (Options.DataDir is null)
        {
            return KeyValueStore.InMemory();
        }

        OwnerOnly.CreateFolder(Options.DataDir);
        return KeyValueStore.OpenOrSetAside(Path.Combine(Options.DataDir, "store.json"), message => Log.Write(LogLevel.Error, message));
    }
}
