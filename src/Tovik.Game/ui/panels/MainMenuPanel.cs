using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>
/// The main menu: it opens and closes with its animator's "open" and "close", steps back behind a panel
/// opened over it ("deactive") and comes forward again ("active"); the back key asks before leaving the game.
/// </summary>
public sealed class MainMenuPanel : GamePanel
{
    /// <summary>Plays the triggers "open", "close", "active" and "deactive".</summary>
    public Animator Animator = null!;

    /// <summary>Root of the menu's remote-control navigation; switched on once loading has finished.</summary>
    public SceneObject? SelectorMenu;

    public override string Key => GamePanelKeys.Menu;

    public override void Open() => Animator.SetTrigger("open");

    public override void Close() => Animator.SetTrigger("close");

    /// <summary>Steps back behind a panel opened over the menu.</summary>
    public void Cover() => Animator.SetTrigger("deactive");

    /// <summary>Comes forward again when that panel closes.</summary>
    public void Uncover() => Animator.SetTrigger("active");

    public override void Back()
    {
        Manager.Instance!.Audio.PlayOneShot(Enum.Sound.CloseButton);
        Manager.Instance!.Popup.Selection
            .SetQuestionText("Popup/ExitGame")
            .SetConfirmListener(Application.Quit)
            .SetQuestionSize(20)
            .SetReverse(false)
            .Show();
    }
}
