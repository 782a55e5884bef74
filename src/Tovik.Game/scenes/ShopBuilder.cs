/*
 * Builds the shop panel and the card template its lists are filled from. Build creates the header
 * and tabs first, because each List call needs its tab and the shared fixed selectors, and then
 * gathers the results into the ShopUI component. List makes one clipped horizontal row with its
 * arrows and puts a sample card in it from the template, so CardKey must be registered before
 * Build runs. BuildCard wires a card so that the pointer and the keys end in the same
 * ShopItem.ClickAction.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The shop: back button, title, three category tabs and under them one horizontal card list per
/// category, each card made from the card template when the shop loads.
/// </summary>
public static class ShopBuilder
{
    public const string CardKey = "ShopCard";

    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    private static readonly Vector2 _cardSize = new(380, 560);
    private static readonly Vector2 _statusSize = new(320, 100);
    private static readonly Vector2 _listSize = new(1720, 600);

    // Room at each end of a row for the arrow that says more cards lie that way.
    private const float RowMargin = 140;

    public static ShopUI Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("ShopUI", canvas.Transform);
        PanelFrame.Backdrop(view);
        PanelFrame.Title(view, "Shop/Title");
        var back = PanelFrame.BackButton(view, () => screen.ShowShop(false));

        // Comes before the tabs, whose click handlers capture it.
        var shop = view.AddComponent<ShopUI>();
        var weaponTab = Tab(view, 0, "Shop/Weapons", shop);
        var characterTab = Tab(view, 1, "Shop/Characters", shop);
        var crosshairTab = Tab(view, 2, "Shop/Crosshairs", shop);
        UiBuild.Chain(Enum.SelectDirection.Right, weaponTab, characterTab, crosshairTab);
        foreach (var tab in (MenuSelector[])[weaponTab, characterTab, crosshairTab])
        {
            tab.SetLink(Enum.SelectDirection.Up, back);
        }

        // Selectors that stay put whichever list is open; every list gets them as further defaults
        // after its own sample card.
        MenuSelector[] fixedOnes = [back, weaponTab, characterTab, crosshairTab];
        var weapons = List(view, "WeaponBox", weaponTab, fixedOnes, screen, out var weaponContent);
        var characters = List(view, "CharacterBox", characterTab, fixedOnes, screen, out var characterContent);
        var crosshairs = List(view, "CrosshairBox", crosshairTab, fixedOnes, screen, out var crosshairContent);

        shop.View = view;
        shop.BackButton = back;
        // The weapon list supplies the selector the shop starts on.
        shop.DefaultSelector = weapons.DefaultSelector;
        shop.ShopBoxs = new ShopUI.ShopBoxObject
        {
            CategoryWeapon = weaponTab,
            CategoryCharacter = characterTab,
            CategoryCrosshair = crosshairTab,
            WeaponBox = weapons,
            CharacterBox = characters,
            CrosshairBox = crosshairs,
            WeaponTransform = weaponContent,
            CharacterTransform = characterContent,
            CrosshairTransform = crosshairContent,
        };
        PanelFrame.KeepUnderHeader(view);
        view.SetActive(false);
        return shop;
    }

    /// <summary>One card: the item's picture on a plate and its three status buttons in one place, one shown at a time.</summary>
    public static SceneObject BuildCard()
    {
        var card = new SceneObject(CardKey, rect: true);
        var rect = card.RectTransform!;
        // With anchors and pivot at the left middle, the position below is the gap from the
        // content's left edge to the card's left edge: 30 units.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 0.5f);
        rect.AnchoredPosition = new Vector2(30, 0);
        rect.SizeDelta = _cardSize;
        UiBuild.Panel(card, Theme.PaperCard);
        var item = card.AddComponent<ShopItem>();
        var picture = UiBuild.Rect("ItemImage", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(280, 280));
        item.ItemImage = picture.AddComponent<Image>();
        item.ItemImage.PreserveAspect = true;
        // The picture is decoration and must not catch pointer hits.
        item.ItemImage.RaycastTarget = false;
        item.NameText = UiBuild.FitOneLine(UiBuild.Label(UiBuild.Rect("Name", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -328), new Vector2(350, 50)), "", 40, Theme.Ink));
        item.EffectText = UiBuild.Label(UiBuild.Rect("Effect", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -385), new Vector2(350, 60)), "", 25, Theme.Muted);

        // The three status buttons share one place, size and handler, so ClickAction has to tell
        // from the item's state what a press means.
        var buy = UiBuild.Button("Buy", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 90), _statusSize, "", Theme.Reward, item.ClickAction);
        UiBuild.Picture(UiBuild.Rect("Coin", buy.Transform, new Vector2(0, 0.5f), new Vector2(60, 3), new Vector2(64, 64)), "Icon_TovikCoin");
        item.PriceText = UiBuild.Plain(UiBuild.Rect("Price", buy.Transform, new Vector2(0.5f, 0.5f), new Vector2(35, 3), new Vector2(210, 80)), 50, Theme.OnPlate);
        var equip = UiBuild.Button("Equip", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 90), _statusSize, "Shop/Equip", Theme.Go, item.ClickAction);
        var equipped = UiBuild.Button("Equipped", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 90), _statusSize, "Shop/Equipped", Theme.Worn, item.ClickAction);

        // At 420 by 600 the ring reaches 20 units beyond the card on each side.
        var ring = UiBuild.Rect("Highlight", card.Transform, _centre, Vector2.Zero, _cardSize + new Vector2(40, 40));
        PictureByKey.Show(ring, "SelectHighlight").RaycastTarget = false;
        ring.SetActive(false);
        var selector = card.AddComponent<MenuSelector>();
        selector.SelectObject = ring;
        selector.ScalingFactor = 1.05f;

        var trigger = card.AddComponent<ShopBoxTrigger>();
        trigger.ButtonBox = selector;
        trigger.CenterEvent.AddBoundListener(item.ClickAction);
        trigger.StatusButton = [Marked(buy), Marked(equip), Marked(equipped)];
        // Off until the selector reports that the card is lit, and off again when it is not, so a
        // key press does not act on a card that is not selected.
        trigger.Enabled = false;
        selector.OnSelect = lit => trigger.Enabled = lit;
        item.ShopBoxTrigger = trigger;
        // Ties each status to its button; all three share the card's one selector, so a change of
        // status leaves the key navigation as it is.
        item.Buttons =
        [
            new StatusButton { Type = Status.HaveNotBuy, Button = buy, Selector = selector },
            new StatusButton { Type = Status.AlreadyBuy, Button = equip, Selector = selector },
            new StatusButton { Type = Status.Equipped, Button = equipped, Selector = selector },
        ];
        return card;
    }

    private static SelectorButtonBox Marked(Button button)
    {
        var mark = UiBuild.Rect("Selected", button.Transform, _centre, Vector2.Zero, _statusSize + new Vector2(24, 24));
        PictureByKey.Show(mark, "SelectHighlight").RaycastTarget = false;
        // First among the button's children, so the mark lies beneath the label, coin and price
        // rather than over them.
        mark.Transform.SetAsFirstSibling();
        mark.SetActive(false);
        return new SelectorButtonBox { Button = button, SelectedImage = mark };
    }

    /// <summary>
    /// The type sets both place and category: 0, 1 and 2 give x = -440, 0 and 440, which leaves 40
    /// units between tabs 400 wide. The numbers must match what SetActiveCategory expects.
    /// </summary>
    private static MenuSelector Tab(SceneObject view, int type, string term, ShopUI shop) =>
        UiBuild.Tab("Category" + type, view.Transform, new Vector2((type - 1) * 440, -230), new Vector2(400, 100), term, () => shop.SetActiveCategory(type));

    private static ShopBox List(SceneObject view, string name, MenuSelector tab, MenuSelector[] fixedOnes, GameScreen screen, out Transform content)
    {
        // The row spans the panel's width, whatever the window's shape, leaving room at its ends for the arrows.
        var list = UiBuild.Rect(name, view.Transform, _centre, new Vector2(0, -130), _listSize);
        list.RectTransform!.AnchorMin = new Vector2(0, 0.5f);
        list.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        // With the anchors stretched, the width is relative to the parent: a 1920 wide panel gives
        // 1920 - 280 = 1640. The arrows' centres stand 60 outside the row and reach 42 further, so
        // 102 of the 140 margin is used.
        list.RectTransform.SizeDelta = new Vector2(-2 * RowMargin, _listSize.Y);
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        // Must be set before ScrollListBuilder.Build below, which reads it to choose left and
        // right arrows over upper and lower ones.
        scroll.Vertical = false;
        scroll.CentreShortContent = true;
        // Pinned by its left edge, so a change of width extends the row to the right and leaves
        // the first card in place.
        var row = UiBuild.Rect("Content", list.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(_listSize.X, _listSize.Y), new Vector2(0, 0.5f));
        scroll.Content = row.RectTransform;

        var box = list.AddComponent<ShopBox>();
        box.Scrollrect = scroll;
        box.List = ScrollListBuilder.Build(scroll, box.CardStep);
        box.DefaultCategorySelector = tab;
        box.CharacterController = screen.CharacterController;
        box.CrosshairSettings = screen.CrosshairSettings;
        // Must come before the defaults, which take this card's selector.
        box.SampleShopItem = Templates.Instantiate(CardKey, row.Transform).GetComponent<ShopItem>()!;
        box.DefaultSelector = UiBuild.Defaults(list, box.SampleShopItem.Selector, fixedOnes);
        content = row.Transform;
        return box;
    }
}
