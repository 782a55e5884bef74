using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The purchase confirmation with the item's picture and price.</summary>
public class PopupConfirmBuy : PopupButtonPair<PopupConfirmBuy>
{
    /// <summary>The item's picture.</summary>
    public Image? ImageDetail;

    /// <summary>The price label.</summary>
    public Text? CoinText;

    /// <summary>Restores the labels, listeners and button order; picture and price stay.</summary>
    public PopupConfirmBuy SetDefault()
    {
        SetDefaultButtons();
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
}
