using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The developer test panel: a popup of its own, so the screen beneath stays still while it is
/// open; F1 or its corner button opens it, back or its close button closes it.
/// </summary>
public class UnitTestPanel : PopupBase
{
    /// <summary>The setting that makes the game screen carry the panel.</summary>
    public const string Setting = "DEV_PANEL";

    /// <summary>The corner button that opens the panel with the pointer.</summary>
    public Button? OpenButton;

    /// <summary>Whether the settings ask for the panel.</summary>
    public static bool IsEnabled()
    {
        var value = GameSettings.Get(Setting, "false");
        return bool.TryParse(value, out var enabled) && enabled;
    }

    /// <summary>Opens the panel.</summary>
    public void Show() => ActivatePopup();

    /// <summary>Closes the panel.</summary>
    public void Close() => DeactivatePopup();

    /// <inheritdoc/>
    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(Key.F1) && !IsPopupActive && !BlocksScreen)
        {
            Show();
        }
    }
}
