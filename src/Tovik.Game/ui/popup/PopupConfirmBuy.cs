using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The purchase confirmation with the item's picture and price.</summary>
public class PopupConfirmBuy : PopupBase
{
    /// <summary>The item's picture.</summary>
    public Image? ImageDetail;

    /// <summary>The price label.</summary>
    public Text? CoinText;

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

    /// <summary>Restores the labels, listeners and button order; picture and price stay.</summary>
    public PopupConfirmBuy SetDefault()
    {
        SetConfirmText("Popup/Yes");
        SetRejectText("Popup/No");
        ConfirmButton?.OnClick.RemoveAllListeners();
        RejectButton?.OnClick.RemoveAllListeners();
        SetReverse(false);
        return this;
    }

    /// <summary>The item's picture.</summary>
    public PopupConfirmBuy SetImage(Picture? sprite)
    {
        if (ImageDetail != null)
        {
            ImageDetail.Picture = sprite;
        }

        return this;
    }

    /// <summary>The price, shown as it stands.</summary>
    public PopupConfirmBuy SetCoinPrice(string text)
    {
        PopupText.SetPlain(CoinText, text);
        return this;
    }

    /// <summary>The confirm button shows the translation of <paramref name="term"/>.</summary>
    public PopupConfirmBuy SetConfirmText(string term)
    {
        PopupText.SetTerm(ConfirmText, term);
        return this;
    }

    /// <summary>The reject button shows the translation of <paramref name="term"/>.</summary>
    public PopupConfirmBuy SetRejectText(string term)
    {
        PopupText.SetTerm(RejectText, term);
        return this;
    }

    /// <summary>Adds <paramref name="action"/> to the confirm button when it is set.</summary>
    public PopupConfirmBuy SetConfirmListener(Action? action)
    {
        PopupText.AddListener(ConfirmButton, action);
        return this;
    }

    /// <summary>Adds <paramref name="action"/> to the reject button when it is set.</summary>
    public PopupConfirmBuy SetRejectListener(Action? action)
    {
        PopupText.AddListener(RejectButton, action);
        return this;
    }

    /// <summary>Swaps the buttons' places and, on a television, their remote-control links.</summary>
    public PopupConfirmBuy SetReverse(bool isReverse)
    {
        ButtonPairLayout.SetReverse(isReverse, ConfirmButton, RejectButton, Positions, Selectors, DefaultSelector);
        return this;
    }

    /// <summary>Opens the popup.</summary>
    public void Show() => ActivatePopup();

    /// <summary>Closes the popup.</summary>
    public void Close() => DeactivatePopup();
}
