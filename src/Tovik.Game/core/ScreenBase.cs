using Tovik.Engine;

namespace Tovik;

/// <summary>Base of the game's screens; the most recently created one is reachable through <see cref="GetInstance"/>.</summary>
public class ScreenBase : Component
{
    protected static ScreenBase? _instance;

    static ScreenBase() => GameStatics.Register(() => _instance = null);

    /// <summary>True once the screen has finished its start.</summary>
    public bool IsInitialize { get; private set; }

    public static ScreenBase? GetInstance() => _instance;

    protected override void Awake() => _instance = this;

    protected override async void Start() => await StartAsync();

    /// <summary>The screen's start: marks the current screen initialised and asks for 60 frames a second without vertical sync.</summary>
    protected virtual Task StartAsync()
    {
        if (_instance != null)
        {
            _instance.IsInitialize = true;
        }

        Time.VSyncCount = 0;
        Time.TargetFrameRate = 60;
        return Task.CompletedTask;
    }
}
