using Tovik.Engine;

namespace Tovik;

/// <summary>Base of the game's screens; the most recently created one in this runtime is reachable through <see cref="GetInstance"/>.</summary>
public class ScreenBase : Component
{
    /// <summary>True once the screen has finished its start.</summary>
    public bool IsInitialize { get; private set; }

    /// <summary>The current screen of the running engine.</summary>
    protected static ScreenBase? CurrentScreen
    {
        get => GameRuntimeState.Find()?.Screen;
        set => GameRuntimeState.Current.Screen = value;
    }

    public static ScreenBase? GetInstance() => CurrentScreen;

    protected override void Awake() => CurrentScreen = this;

    protected override async void Start() => await StartAsync();

    /// <summary>The screen's start: marks the current screen initialised and asks for 60 frames a second without vertical sync.</summary>
    protected virtual Task StartAsync()
    {
        if (CurrentScreen is { } current)
        {
            current.IsInitialize = true;
        }

        Time.VSyncCount = 0;
        Time.TargetFrameRate = 60;
        return Task.CompletedTask;
    }
}
