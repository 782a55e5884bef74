using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Starts the game as usual and, once its menu is up and the first start's questions are answered, plays one
/// record (<c>--replay FILE</c>); leaving the record goes to the menu.
/// </summary>
public sealed class ReplayStart : Component
{
    public RunRecord Record = null!;

    /// <summary>True once the record plays.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake() => SceneObject.MarkPersistent();

    protected override void Start() => StartRoutine(WatchWhenReady());

    private IEnumerator WatchWhenReady()
    {
        yield return Wait.Until(() => ScreenBase.GetInstance() is GameScreen { IsReady: true } screen && !screen.LoadingUI.SceneObject.ActiveSelf && !PopupBase.BlocksScreen);
        var screen = (GameScreen)ScreenBase.GetInstance()!;

        // The how-to-play pages wait for the next start: the player asked to watch.
        if (DataSelf.Instance!.User is { HasDoneTutorial: false } && screen.TryGetPanel(GamePanelKeys.Tutorial) is TutorialPanel tutorial)
        {
            tutorial.Skip();
            yield return Wait.Until(() => !PopupBase.BlocksScreen);
        }

        IsPlaying = screen.ReplayView?.Play(Record, null, null, "Replay/Saved") ?? false;
        SceneObject.Destroy(SceneObject);
    }
}
