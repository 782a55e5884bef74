using Tovik.Engine;

namespace Tovik;

/// <summary>The player's coins above the main menu and the shop; it moves between the two anchors and counts to the balance.</summary>
public sealed class CoinBarUI : Component
{
    public SceneObject CoinBarObject = null!;

    public SlidingNumber CoinText = null!;

    /// <summary>Where the bar stands over the main menu.</summary>
    public Transform MenuPosition = null!;

    /// <summary>Where the bar stands over the shop.</summary>
    public Transform ShopPosition = null!;

    public bool IsShown => CoinBarObject.ActiveSelf;

    public void SetActive(bool check) => CoinBarObject.SetActive(check);

    public void SetMenuPosition() => CoinBarObject.Transform.SetParent(MenuPosition, keepWorldPosition: false);

    public void SetShopPosition() => CoinBarObject.Transform.SetParent(ShopPosition, keepWorldPosition: false);

    /// <summary>Counts from the amount on show to the player's current coins.</summary>
    public void RefreshTovikCoin()
    {
        if (DataSelf.Instance?.User is { } user)
        {
            CoinText.SetNumber(user.TovikCoin);
        }
    }
}
