using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A one-button message: title, text and a close button.</summary>
public class PopupInfo : PopupBase
{
    /// <summary>The title label.</summary>
    public Text? TitleText;

    /// <summary>The message label.</summary>
    public Text? InfoText;

    /// <summary>The close button's label.</summary>
    public Text? CloseButtonText;

    /// <summary>Clears the texts, labels the button "Popup/Ok" and removes the run-time listeners of the close button.</summary>
    public PopupInfo SetDefault()
    {
        SetTitleText(string.Empty);
        SetInfoText(string.Empty);
        SetButtonText("Popup/Ok");
        CloseButton?.OnClick.RemoveAllListeners();
        return this;
    }

    /// <summary>Title "PopupTitle/" + key and text "Popup/" + key.</summary>
    public PopupInfo SetTermText(string key)
    {
        SetTitleText("PopupTitle/" + key);
        SetInfoText("Popup/" + key);
        return this;
    }

    /// <summary>The title shows the translation of <paramref name="term"/>.</summary>
    public PopupInfo SetTitleText(string term)
    {
        PopupText.SetTerm(TitleText, term);
        return this;
    }

    /// <summary>The message shows the translation of <paramref name="term"/>.</summary>
    public PopupInfo SetInfoText(string term)
    {
        PopupText.SetTerm(InfoText, term);
        return this;
    }

    /// <summary>The close button shows the translation of <paramref name="term"/>.</summary>
    public PopupInfo SetButtonText(string term)
    {
        PopupText.SetTerm(CloseButtonText, term);
        return this;
    }

    /// <summary>Adds <paramref name="action"/> to the close button; an unset action adds nothing.</summary>
    public PopupInfo SetButtonListener(Action? action)
    {
        PopupText.AddListener(CloseButton, action);
        return this;
    }

    /// <summary>Opens the popup.</summary>
    public void Show() => ActivatePopup();

    /// <summary>Closes the popup.</summary>
    public void Close() => DeactivatePopup();
}
