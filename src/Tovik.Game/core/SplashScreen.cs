using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The first scene's screen: fades the background and then the logo in, lets the service root load
/// what the game needs meanwhile, holds the logo until both the show time and the loading are over,
/// fades out and loads the game scene.
/// </summary>
public class SplashScreen : Component
{
    /// <summary>The in-game log viewer shipped with the first scene; switched off at start.</summary>
    public SceneObject? LogViewer;
    public Image Background = null!;
    public Image Logo = null!;

    /// <summary>The words under the logo, faded with it; they show once the terms are loaded.</summary>
    public Text? Tagline;
    public float BackgroundFadeInDuration = 1.0f;
    public float LogoFadeInDuration = 1.5f;
    public float ShowDuration = 1.5f;
    public float FadeOutDuration = 1.0f;

    private bool _isDone;
    private SceneLoadOperation? _game;
    private bool _loginWaits;

    /// <summary>True once every start-up load has finished.</summary>
    public bool IsDone => _isDone;

    /// <summary>The start-up loads, awaited one after another; a failure ends the chain.</summary>
    protected virtual async Task LoadAsync()
    {
        await LoadStartupAsync();
        _loginWaits = true;
        await GameScenePreload.LoadAsync();
    }

    /// <summary>The service root's assets, then the player's and the static data; the visual test scene loads the same.</summary>
    internal static async Task LoadStartupAsync()
    {
        var manager = Manager.Instance
            ?? throw new InvalidOperationException("The service root is not available while the game quits.");
        await manager.LoadAssetsAsync();
        await manager.Request.ConnectAsync();
        await (DataSelf.Instance ?? throw new InvalidOperationException("The player data is not available while the game quits.")).InitializeAsync();
        await (DataStatic.Instance ?? throw new InvalidOperationException("The static data is not available while the game quits.")).InitializeAsync();

        // The games-service sign-in goes on while the logo still shows; the login takes its answer.
        manager.Login.SignInEarly();
    }

    protected override void Awake()
    {
        Background.SetAlpha(0f);
        Logo.SetAlpha(0f);
        Tagline?.SetAlpha(0f);
    }

    protected override async void Start()
    {
        LogViewer?.SetActive(false);
        StartRoutine(FadeRoutine());
        try
        {
            await LoadAsync();
            _isDone = true;
        }
        catch (Exception error)
        {
            // The splash stays up: nothing after a failed load may run on half-loaded data.
            Log.Error("Start-up loading failed", error);
        }
    }

    /// <summary>
    /// Fades in, holds and fades out on the real clock from the splash's first frame, so that slow first frames
    /// (pictures drawn for the first time) do not stretch the splash past its own durations. Once loading is done,
    /// a key or a click goes straight on to the game.
    /// </summary>
    private IEnumerator FadeRoutine()
    {
        var start = Time.RealTimeSinceStartup;
        var logoStart = start + BackgroundFadeInDuration;
        var holdEnd = logoStart + LogoFadeInDuration + ShowDuration;
        while (Background.Color.A < 1f)
        {
            Background.SetAlpha(Elapsed(start, BackgroundFadeInDuration));
            yield return null;
            if (SkipAsked())
            {
                yield break;
            }
        }

        while (Logo.Color.A < 1f)
        {
            Logo.SetAlpha(Elapsed(logoStart, LogoFadeInDuration));
            Tagline?.SetAlpha(Logo.Color.A);
            yield return null;
            if (SkipAsked())
            {
                yield break;
            }
        }

        // While the logo holds still, the first login starts (the game screen takes it over) and the game scene is
        // built, asleep: the frames their work takes are not seen, and the scene only has to wake once the splash
        // has faded.
        float? readyAt = null;
        while (true)
        {
            if (_isDone && _game is ({ Progress: >= 0.9f } or { IsDone: true }))
            {
                readyAt ??= Time.RealTimeSinceStartup;
                if (Time.RealTimeSinceStartup >= holdEnd)
                {
                    break;
                }
            }

            if (_loginWaits)
            {
                _loginWaits = false;
                Manager.Instance?.Login.StartEarly();
            }

            if (_isDone && _game is null)
            {
                _game = Scenes.LoadAsync((int)Enum.Scene.Game, allowActivation: false);
            }

            yield return null;
            if (SkipAsked())
            {
                yield break;
            }
        }

        // The fade-out runs from the hold's end (a frame that comes late there does not lengthen the hold), or from
        // the frame that found the loading done after it; the frame it reaches nothing is the game scene's first.
        var fadeStart = MathF.Max(holdEnd, readyAt.Value);
        var (background, logo) = (Background.Color.A, Logo.Color.A);
        while (true)
        {
            var faded = Elapsed(fadeStart, FadeOutDuration);
            Background.SetAlpha(MathF.Max(0f, background - faded));
            Logo.SetAlpha(MathF.Max(0f, logo - faded));
            Tagline?.SetAlpha(Logo.Color.A);
            if (Background.Color.A <= 0f || Logo.Color.A <= 0f)
            {
                break;
            }

            yield return null;
        }

        EnterGame();
    }

    /// <summary>Wakes the game scene built during the hold, or builds it now.</summary>
    private void EnterGame()
    {
        if (_game is { IsDone: false } built)
        {
            built.AllowActivation = true;
        }
        else
        {
            Scenes.Load((int)Enum.Scene.Game);
        }
    }

    /// <summary>After loading, a key or a click leaves the splash at once.</summary>
    private bool SkipAsked()
    {
        if (!_isDone || !(Input.GetPointerDown() || Input.GetKeyDown(Key.Confirm) || Input.GetKeyDown(Key.Back)))
        {
            return false;
        }

        EnterGame();
        return true;
    }

    private static float Elapsed(float since, float duration) =>
        duration <= 0f ? 1f : Math.Clamp((Time.RealTimeSinceStartup - since) / duration, 0f, 1f);
}
