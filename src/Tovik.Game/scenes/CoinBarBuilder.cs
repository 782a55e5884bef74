/*
 * Creates the coin bar and two empty anchors, at the canvas's top left and top right, and gives
 * them to a CoinBarUI that can move the bar between them. The bar is returned hidden.
 */
using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>The coin bar: a plate with the coin and the balance, and its two anchors (over the menu, over the shop).</summary>
public static class CoinBarBuilder
{
    private static readonly Vector2 _size = new(360, 100);

    public static CoinBarUI Build(SceneObject canvas)
    {
        var menuPosition = UiBuild.Rect("CoinBarMenuPosition", canvas.Transform, new Vector2(0, 1), new Vector2(250, -80), _size);
        var shopPosition = UiBuild.Rect("CoinBarShopPosition", canvas.Transform, new Vector2(1, 1), new Vector2(-250, -80), _size);

        // The bar is centred on its anchor with no offset and has the anchor's size, so placing it
        // the same way under the other anchor needs no further adjustment.
        var bar = UiBuild.Rect("CoinBar", menuPosition.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, _size);
        UiBuild.Picture(bar, "CoinBarPlate", preserveAspect: false);
        UiBuild.Picture(UiBuild.Rect("Coin", bar.Transform, new Vector2(0, 0.5f), new Vector2(52, 3), new Vector2(76, 76)), "Icon_TovikCoin");
        var number = UiBuild.Number(UiBuild.Rect("Amount", bar.Transform, new Vector2(0, 0.5f), new Vector2(210, 3), new Vector2(220, 80)), 56, Theme.Sun, Engine.UI.TextAlignment.MiddleRight);
        number.AnimationTime = 3f;

        // Added to the canvas rather than to the bar, so hiding the bar does not deactivate the
        // component that controls it.
        var coinBar = canvas.AddComponent<CoinBarUI>();
        coinBar.CoinBarObject = bar;
        coinBar.CoinText = number;
        coinBar.MenuPosition = menuPosition.Transform;
        coinBar.ShopPosition = shopPosition.Transform;
        bar.SetActive(false);
        return coinBar;
    }
}
