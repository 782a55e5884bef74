using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A reward message: title, amount, icon and a close button.</summary>
public class PopupNotification : PopupBase
{
    /// <summary>The title label.</summary>
    public Text? TitleText;

    /// <summary>The amount label.</summary>
    public Text? RewardText;

    /// <summary>The reward's icon.</summary>
    public Image? Icon;

    /// <summary>The close button's label.</summary>
    public Text? CloseButtonText;

    /// <summary>Title "Popup/YouGet", no amount, button "Popup/Ok", no run-time listeners; the icon stays.</summary>
    public PopupNotification SetDefault()
    {
        SetTitleText("Popup/YouGet");
        SetRewardText(string.Empty);
        SetCloseButtonText("Popup/Ok");
        CloseButton?.OnClick.RemoveAllListeners();
        return this;
    }

    /// <summary>The title shows the translation of <paramref name="term"/>.</summary>
    public PopupNotification SetTitleText(string term)
    {
        PopupText.SetTerm(TitleText, term);
        return this;
    }

    /// <summary>The close button shows the translation of <paramref name="term"/>.</summary>
    public PopupNotification SetCloseButtonText(string term)
    {
        PopupText.SetTerm(CloseButtonText, term);
        return this;
    }

    /// <summary>The amount, shown as it stands.</summary>
    public PopupNotification SetRewardText(string text)
    {
        PopupText.SetPlain(RewardText, text);
        return this;
    }

    /// <summary>The icon's picture from the icon table.</summary>
    public PopupNotification SetIcon(Enum.Icon icon)
    {
        PopupText.SetIcon(Icon, icon);
        return this;
    }

    /// <summary>Adds <paramref name="action"/> to the close button when it is set.</summary>
    public PopupNotification SetButtonListener(Action? action)
    {
        PopupText.AddListener(CloseButton, action);
        return this;
    }

    /// <summary>Opens the popup.</summary>
    public void Show() => ActivatePopup();

    /// <summary>Closes the popup.</summary>
    public void Close() => DeactivatePopup();
}
