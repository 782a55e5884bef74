using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// One panel of the game screen (the main menu, the run view, the pause panel, the shop, ...). It opens,
/// closes and answers the back key while it is the top open panel, and its default selector lights its
/// first element on a television each time its view is shown. A new panel is a subclass of this and a
/// builder that makes its view and adds it to the game screen with <see cref="GameScreen.AddPanel"/>.
/// </summary>
public abstract class GamePanel : Component
{
    /// <summary>What the panel shows; active exactly while the panel is open.</summary>
    public SceneObject View = null!;

    /// <summary>Lights the first element on a television whenever the view is shown; on the view or below it.</summary>
    public DefaultSelector? DefaultSelector;

    /// <summary>The name the game screen and the visual test scene know the panel by (see <see cref="GamePanelKeys"/>).</summary>
    public abstract string Key { get; }

    /// <summary>The screen the panel belongs to; set when it is added.</summary>
    public GameScreen Screen { get; internal set; } = null!;

    /// <summary>True for the panels of a run (the run view, the pause panel), which close when the run view goes.</summary>
    public virtual bool BelongsToRun => false;

    /// <summary>True for the panel that opens with the run view itself.</summary>
    public virtual bool OpensWithRun => false;

    /// <summary>Whether the coin bar shows while this panel is open over the main menu.</summary>
    public virtual bool ShowsCoinBar => false;

    /// <summary>Whether the menu stays on screen behind this panel (a popup-like panel that dims it) instead of stepping back.</summary>
    public virtual bool ShowsMenuBehind => false;

    public virtual bool IsOpen => View.ActiveInHierarchy;

    /// <summary>The button the confirm key presses when no element is lit (pointer mode): the default element's.</summary>
    public Button? DefaultButton => DefaultSelector?.Default?.GetClickButton();

    public virtual void Open() => View.SetActive(true);

    public virtual void Close() => View.SetActive(false);

    /// <summary>The back key, while this is the top open panel and no popup is up; a panel over the menu closes back to it.</summary>
    public virtual void Back() => Screen.ShowOverMenu(Key, false);
}
