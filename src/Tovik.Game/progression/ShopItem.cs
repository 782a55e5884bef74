using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>One card of the shop: the item's picture and the one button of its status (buy with the price, equip, equipped).</summary>
public sealed class ShopItem : Component
{
    public ShopBoxTrigger ShopBoxTrigger = null!;

    public ShopBox ShopBox = null!;

    public Image ItemImage = null!;

    public Text PriceText = null!;

    /// <summary>The item's name, and what owning it changes.</summary>
    public Text NameText = null!;

    public Text EffectText = null!;

    /// <summary>One button per status, in the order of <see cref="Status"/>.</summary>
    public StatusButton[] Buttons = [];

    private ShopId _type;
    private bool _isPurchased;
    private Status _statusItem;
    private Picture? _img;

    /// <summary>The card's selector (its left, right and up links make the list).</summary>
    public MenuSelector Selector => GetComponent<MenuSelector>()!;

    public ShopId Type => _type;

    public Status StatusItem => _statusItem;

    /// <summary>Whether the item was owned when the card was made.</summary>
    public bool WasPurchased => _isPurchased;

    /// <summary>The button on show, the one a click or the confirm key presses.</summary>
    public Button ShownButton => Buttons[(int)_statusItem].Button;

    /// <summary>The asset key of the picture on <paramref name="item"/>'s card.</summary>
    public static string PictureKey(ShopId item) => item + "shop";

    public async Task SetType(ShopId type, bool isPurchased, ShopBox shopBoxsItem)
    {
        ShopBox = shopBoxsItem;
        ShopBoxTrigger.LeftEvent.AddListener(ShopBox.LeftButton);
        ShopBoxTrigger.RightEvent.AddListener(ShopBox.RightButton);
        ShopBoxTrigger.UpEvent.AddListener(ShopBox.SetLastSelect);
        _type = type;
        _isPurchased = isPurchased;
        SelectButtons(isPurchased ? Status.AlreadyBuy : Status.HaveNotBuy);
        LocalizedText.Show(NameText, "ShopItem/" + type);
        LocalizedText.Show(EffectText, "ShopEffect/" + StaticShop.TypeOf(type));

        var key = PictureKey(type);
        _img = await Manager.Instance!.Addressable.LoadAssetAsync<Picture>(key)
            ?? throw new InvalidDataException($"The shop picture '{key}' is not among the assets.");
        ItemImage.Picture = _img;
    }

    public void SelectButtons(Status activeStatus)
    {
        _statusItem = activeStatus;
        for (var i = 0; i < 3; i++)
        {
            Buttons[i].Button.SceneObject.SetActive(Buttons[i].Type == activeStatus);
        }

        if (activeStatus == Status.HaveNotBuy)
        {
            LocalizedText.ShowPlain(PriceText, NumberText.Of(DataStatic.Instance!.Tables.Item(_type).Price));
        }
    }

    /// <summary>The card's button: buy what is not owned, equip what is, nothing for the equipped one.</summary>
    public void ClickAction()
    {
        switch (_statusItem)
        {
            case Status.AlreadyBuy:
                ShopBox.EquipItem(_type);
                break;
            case Status.HaveNotBuy:
                ShopBox.BuyItem(_type, _img);
                break;
        }
    }
}
