using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The confirm and reject buttons the question and the purchase popups share, whose places can be swapped.
/// Each setter hands back the popup itself, so calls chain.
/// </summary>
public abstract class PopupButtonPair<TSelf> : PopupBase
    where TSelf : PopupButtonPair<TSelf>
{
    /// <summary>The confirm button's label.</summary>
    public Text? ConfirmText;

    /// <summary>The reject button's label.</summary>
    public Text? RejectText;

    /// <summary>The confirm button.</summary>
    public Button? ConfirmButton;

    /// <summary>The reject button.</summary>
    public Button? RejectButton;

    /// <summary>The two button places; the confirm button stands at element 0 by default.</summary>
    public RectTransform?[] Positions = new RectTransform?[2];

    /// <summary>The remote-control selectors of the two buttons: element 0 belongs to the confirm button.</summary>
    public MenuSelector?[] Selectors = new MenuSelector?[2];

    /// <summary>The popup's default selector.</summary>
    public DefaultSelector? DefaultSelector;

    private TSelf Self => (TSelf)this;

    /// <summary>The confirm button shows the translation of <paramref name="term"/>.</summary>
    public TSelf SetConfirmText(string term)
    {
        PopupText.SetTerm(ConfirmText, term);
        return Self;
    }

    /// <summary>The reject button shows the translation of <paramref name="term"/>.</summary>
    public TSelf SetRejectText(string term)
    {
        PopupText.SetTerm(RejectText, term);
        return Self;
    }

    /// <summary>Adds <paramref name="action"/> to the confirm button when it is set.</summary>
    public TSelf SetConfirmListener(Action? action)
    {
        PopupText.AddListener(ConfirmButton, action);
        return Self;
    }

    /// <summary>Adds <paramref name="action"/> to the reject button when it is set.</summary>
    public TSelf SetRejectListener(Action? action)
    {
        PopupText.AddListener(RejectButton, action);
        return Self;
    }

    /// <summary>
    /// Puts the confirm button at <see cref="Positions"/>[1] when reversed, else at [0], and the reject
    /// button at the other place, and relinks the selectors and the pre-selection (the keys walk every popup).
    /// </summary>
    public TSelf SetReverse(bool isReverse)
    {
        if (Positions.Length >= 2)
        {
            MoveTo(ConfirmButton, Positions[isReverse ? 1 : 0]);
            MoveTo(RejectButton, Positions[isReverse ? 0 : 1]);
        }

        if (Selectors.Length < 2)
        {
            return Self;
        }

        var first = Selectors[0];
        var second = Selectors[1];
        first?.SetLink(Enum.SelectDirection.Left, isReverse ? second : null);
        first?.SetLink(Enum.SelectDirection.Right, isReverse ? null : second);
        second?.SetLink(Enum.SelectDirection.Right, isReverse ? first : null);
        second?.SetLink(Enum.SelectDirection.Left, isReverse ? null : first);

        if (DefaultSelector != null)
        {
            var preselected = isReverse ? first : second;
            var other = isReverse ? second : first;
            DefaultSelector.SetDefault(preselected, other == null ? [] : [other]);
        }

        return Self;
    }

    /// <summary>Opens the popup.</summary>
    public void Show() => ActivatePopup();

    /// <summary>Closes the popup.</summary>
    public void Close() => DeactivatePopup();

    /// <summary>Labels "Popup/Yes" and "Popup/No", no run-time listeners, the confirm button first.</summary>
    protected void SetDefaultButtons()
    {
        SetConfirmText("Popup/Yes");
        SetRejectText("Popup/No");
        ConfirmButton?.OnClick.RemoveAllListeners();
        RejectButton?.OnClick.RemoveAllListeners();
        SetReverse(false);
    }

    private static void MoveTo(Button? button, RectTransform? place)
    {
        if (button?.RectTransform is { } rect && place != null)
        {
            rect.AnchoredPosition = place.AnchoredPosition;
        }
    }
}
