using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The visual test scene: loads what the splash would, brings the game scene up without playing, lays a
/// neutral background over the menu and opens one entry of <see cref="ShowCatalog"/>.
/// </summary>
public sealed class ShowStage : Component
{
    /// <summary>Under the game screen's panels and popups, over its menu.</summary>
    public const int BackdropSortOrder = 7;

    public ShowEntry Entry = null!;

    /// <summary>The game screen, once the game scene is up.</summary>
    public GameScreen Screen { get; private set; } = null!;

    /// <summary>Opens the shared popups with sample content.</summary>
    public UnitTestPopup Samples { get; private set; } = null!;

    /// <summary>The neutral background, unless the entry is shown over the menu.</summary>
    public SceneObject? Backdrop { get; private set; }

    /// <summary>True once the entry is open.</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        SceneObject.MarkPersistent();
        Samples = SceneObject.AddComponent<UnitTestPopup>();
    }

    protected override void Start() => StartRoutine(ShowRoutine());

    // A run view opened from what is shown (a run watched from the leaderboard) shows its world, not the plain background.
    protected override void Update() => Backdrop?.SetActive(!(IsShown && Screen.IsInRun));

    private IEnumerator ShowRoutine()
    {
        var loading = SplashScreen.LoadStartupAsync();
        yield return Wait.Until(() => loading.IsCompleted);
        if (!loading.IsCompletedSuccessfully)
        {
            Log.Error($"The visual test scene could not load the game for '{Entry.Name}'", loading.Exception!.GetBaseException());
            yield break;
        }

        Scenes.Load((int)Enum.Scene.Game);
        yield return Wait.Until(() => ScreenBase.GetInstance() is GameScreen { IsReady: true } screen && !screen.LoadingUI.SceneObject.ActiveSelf);
        Screen = (GameScreen)ScreenBase.GetInstance()!;

        // A new player's how-to-play pages would cover what is shown; only the tutorial's own rows keep them.
        if (Entry.Name != GamePanelKeys.Tutorial && Screen.TryGetPanel(GamePanelKeys.Tutorial) is TutorialPanel tutorial)
        {
            tutorial.Skip();
        }

        if (!Entry.OnMenu)
        {
            Screen.MainMenu.SetActive(false);
            Backdrop = SceneParts.Canvas("ShowBackdrop", BackdropSortOrder);
            UiBuild.Panel(UiBuild.Stretch("Neutral", Backdrop.Transform), Theme.Neutral);
        }

        Log.Info($"Showing '{Entry.Name}': {Entry.About}.");
        Entry.Open(this);
        IsShown = true;
    }
}
