using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The shop: three category tabs over their card lists (weapons, characters, crosshairs), with the coin
/// bar at the shop's anchor while it is open. The back key and the back button return to the menu.
/// </summary>
public sealed class ShopUI : GamePanel
{
    public ShopBoxObject ShopBoxs;

    public MenuSelector BackButton = null!;

    private MenuSelector? _selectorMenu;
    private int _lastCategoryType = 99;

    public override string Key => GamePanelKeys.Shop;

    public override bool ShowsCoinBar => true;

    /// <summary>The category shown last (99 before any).</summary>
    public int LastCategoryType => _lastCategoryType;

    public override void Open()
    {
        View.SetActive(true);
        Screen.CoinBarUI?.SetShopPosition();
        ShowShop();
    }

    /// <summary>Makes every card from the shop table, each in the list of its category.</summary>
    public async Task Init()
    {
        ShopBoxs.WeaponBox.InitBox();
        ShopBoxs.CharacterBox.InitBox();
        ShopBoxs.CrosshairBox.InitBox();
        foreach (var row in DataStatic.Instance!.StaticShop.dataArray)
        {
            var (box, content) = row.SHOPTYPE switch
            {
                ShopType.Weapon => (ShopBoxs.WeaponBox, ShopBoxs.WeaponTransform),
                ShopType.Character => (ShopBoxs.CharacterBox, ShopBoxs.CharacterTransform),
                ShopType.Crosshair => (ShopBoxs.CrosshairBox, ShopBoxs.CrosshairTransform),
                _ => (null, null),
            };
            if (box != null)
            {
                await box.MakeItem(row.SHOPID, box, content!);
            }
        }

        ShopBoxs.WeaponBox.HideSample(ShopType.Weapon);
        ShopBoxs.CharacterBox.HideSample(ShopType.Character);
        ShopBoxs.CrosshairBox.HideSample(ShopType.Crosshair);
        SetActiveCategory(0);
    }

    public void ShowShop() => SetActiveCategory(0);

    /// <summary>Shows category <paramref name="type"/> (0 weapons, 1 characters, 2 crosshairs); the one on show keeps its place.</summary>
    public void SetActiveCategory(int type)
    {
        var tab = Tab(type);
        BackButton.SetLink(Enum.SelectDirection.Down, tab);
        if (type == _lastCategoryType)
        {
            return;
        }

        _lastCategoryType = type;
        ShopBoxs.WeaponBox.SetActive(false);
        ShopBoxs.CharacterBox.SetActive(false);
        ShopBoxs.CrosshairBox.SetActive(false);
        _selectorMenu?.SetCategory(false);
        _selectorMenu = null;

        Box(type).SetActive(true);
        _selectorMenu = tab;
        tab.Transform.SetAsLastSibling();
        tab.SetCategory(true);
    }

    public ShopBox Box(int type) => type switch
    {
        0 => ShopBoxs.WeaponBox,
        1 => ShopBoxs.CharacterBox,
        _ => ShopBoxs.CrosshairBox,
    };

    private MenuSelector Tab(int type) => type switch
    {
        0 => ShopBoxs.CategoryWeapon,
        1 => ShopBoxs.CategoryCharacter,
        _ => ShopBoxs.CategoryCrosshair,
    };

    /// <summary>The parts of the shop the scene sets: the tabs, the three lists and where their cards go.</summary>
    public struct ShopBoxObject
    {
        public MenuSelector CategoryWeapon;
        public MenuSelector CategoryCharacter;
        public MenuSelector CategoryCrosshair;
        public ShopBox WeaponBox;
        public ShopBox CharacterBox;
        public ShopBox CrosshairBox;
        public Transform WeaponTransform;
        public Transform CharacterTransform;
        public Transform CrosshairTransform;
    }
}
