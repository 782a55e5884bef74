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

    /// <summary>True once every start-up load has finished.</summary>
    public bool IsDone => _isDone;

    /// <summary>The start-up loads, awaited one after another; a failure ends the chain.</summary>
    protected virtual Task LoadAsync() => LoadStartupAsync();

    /// <summary>The service root's assets, then the player's and the static data; the visual test scene loads the same.</summary>
    internal static async Task LoadStartupAsync()
    {
        var manager = Manager.Instance
            ?? throw new InvalidOperationException("The service root is not available while the game quits.");
        await manager.LoadAssetsAsync();
        await manager.Request.ConnectAsync();
        await (DataSelf.Instance ?? throw new InvalidOperationException("The player data is not available while the game quits.")).InitializeAsync();
        await (DataStatic.Instance ?? throw new InvalidOperationException("The static data is not available while the game quits.")).InitializeAsync();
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

    private IEnumerator FadeRoutine()
    {
        while (Background.Color.A < 1f)
        {
            Background.ModifyAlpha(Time.DeltaTime / BackgroundFadeInDuration);
            yield return null;
        }

        while (Logo.Color.A < 1f)
        {
            Logo.ModifyAlpha(Time.DeltaTime / LogoFadeInDuration);
            Tagline?.SetAlpha(Logo.Color.A);
            yield return null;
        }

        yield return Wait.Seconds(ShowDuration);
        while (!_isDone)
        {
            yield return null;
        }

        while (Background.Color.A > 0f && Logo.Color.A > 0f)
        {
            var step = Time.DeltaTime / FadeOutDuration;
            Background.ModifyAlpha(-step);
            Logo.ModifyAlpha(-step);
            Tagline?.SetAlpha(Logo.Color.A);
            yield return null;
        }

        Scenes.Load((int)Enum.Scene.Game);
    }
}
