using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// The game's state inside one engine runtime: the singleton instances, the current screen, the popup
/// stack, the worker, the settings and the translation source. The static accessors (Manager.Instance,
/// ScreenBase.GetInstance, PopupBase.PopupStack, WorkerManager.Worker, GameSettings.Source, ...) read the
/// state of the runtime current on the calling flow, so two engines in one process keep apart and a
/// new engine starts clean without anyone resetting anything.
/// </summary>
internal sealed class GameRuntimeState : IEngineModule
{
    private readonly Dictionary<Type, SingletonSlot> _singletons = [];
    private volatile WorkerManager? _worker;

    /// <summary>The state of the current runtime; throws when no engine runs on the calling flow.</summary>
    public static GameRuntimeState Current => EngineRuntime.Require().Module<GameRuntimeState>();

    /// <summary>The state of the current runtime, or null when no engine runs on the calling flow.</summary>
    public static GameRuntimeState? Find() => EngineRuntime.Current?.Module<GameRuntimeState>();

    /// <summary>Set once a singleton saw the application quit; never cleared.</summary>
    public bool Quitting { get; set; }

    public ScreenBase? Screen { get; set; }

    public Stack<PopupBase> Popups { get; } = new();

    public bool AlredyTriggerClose { get; set; }

    /// <summary>Without a television, set once the player walks the screen with the keys; a click clears it.</summary>
    public bool KeysInUse { get; set; }

    /// <summary>Read from the threads that hand jobs to the frame thread.</summary>
    public WorkerManager? Worker
    {
        get => _worker;
        set => _worker = value;
    }

    public IapApplicationQuitTempFix? IapFix { get; set; }

    public Func<string, string?>? Terms { get; set; }

    public Func<string, string?>? SettingsSource { get; set; }

    public Settings Settings { get; set; } = Settings.Empty;

    public Func<int>? ServicesProbe { get; set; }

    /// <summary>The address of the server the host is starting for this game, if any.</summary>
    public Task<Uri?>? ServerStarting { get; set; }

    /// <summary>The instance slot of the singleton type <paramref name="type"/>.</summary>
    public SingletonSlot SlotOf(Type type)
    {
        lock (_singletons)
        {
            if (!_singletons.TryGetValue(type, out var slot))
            {
                _singletons[type] = slot = new SingletonSlot();
            }

            return slot;
        }
    }

    public void Attach(EngineRuntime runtime)
    {
    }
}
