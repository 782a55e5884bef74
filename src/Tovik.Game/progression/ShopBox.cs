/*
 * Builds one shop category as a row of cards cloned from a sample, and carries out buying and
 * equipping for its items. Set-up has an order: InitBox empties the lists, MakeItem adds one card
 * per item, then HideSample links the cards and marks the equipped one. A purchase passes from
 * BuyItem through the confirm popup to ConfirmBuy, while EquipItem acts at once. Signed in, both
 * wait for the server's answer; otherwise ShopTrade decides and the offline journal records it.
 * Success ends in Bought or Equipped, which save the profile and update the cards. Scrolling and
 * the tab's link follow one index, _count.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// One category of the shop: a horizontal list of cards, the purchase and equip of its items (with the
/// server when the player is signed in, on the device otherwise) and the list's position for the remote.
/// </summary>
public sealed class ShopBox : Component
{
    public DefaultSelector DefaultSelector = null!;

    public CrosshairSettings? CrosshairSettings;

    public CharacterController? CharacterController;

    public ScrollRect Scrollrect = null!;

    /// <summary>The row's arrows and fitting around the scroll view.</summary>
    public ScrollList? List;

    public Dictionary<ShopId, ShopItem> TransformContent = [];

    /// <summary>The card the others are made from; hidden once they exist.</summary>
    public ShopItem SampleShopItem = null!;

    /// <summary>How far apart the cards stand, and the margin at each end of the list.</summary>
    public float CardStep = 420f;

    public float ListMargin = 30f;

    /// <summary>The category tab above the cards.</summary>
    public MenuSelector DefaultCategorySelector = null!;

    /// <summary>
    /// Kept in the order the cards stand in the row, so an index here is also a card's place;
    /// _count, the neighbour links and the scroll position depend on that.
    /// </summary>
    private List<MenuSelector> _itemSelector = [];
    private ShopType _currentCategory;
    /// <summary>
    /// The item whose card is marked as equipped, kept apart from the profile so that the old card
    /// can still be found after the profile has changed.
    /// </summary>
    private ShopId _currentItem;
    private int _count;

    public ShopType Category => _currentCategory;

    public ShopId CurrentItem => _currentItem;

    /// <summary>The card the list stands at, for the remote.</summary>
    public int Count => _count;

    public IReadOnlyList<MenuSelector> ItemSelectors => _itemSelector;

    /// <summary>The horizontal position the list was last asked to scroll to (0 the left end, 1 the right).</summary>
    public float ListPosition { get; private set; }

    /// <summary>
    /// The cast holds only while the game screen is the current one; buying and equipping go
    /// through here to learn whether the player is signed in.
    /// </summary>
    private static GameScreen Screen => (GameScreen)ScreenBase.GetInstance()!;

    public void InitBox()
    {
        _itemSelector = [];
        TransformContent = [];
    }

    /// <summary>
    /// Calls must be awaited one after another: the card's place is read before the await and its
    /// selector is added after it, so two overlapping calls would put both cards in the same place.
    /// </summary>
    public async Task MakeItem(ShopId id, ShopBox shopBox, Transform locationContent)
    {
        // An item with no entry in the profile counts as not purchased.
        var isPurchased = DataSelf.Instance!.User.ShopDictionary.TryGetValue(id, out var owned) && owned.IsPurchased;
        var card = SceneObject.Instantiate(SampleShopItem.SceneObject, locationContent).GetComponent<ShopItem>()!;
        card.SceneObject.Name = id + "Card";
        card.SceneObject.SetActive(true);
        var index = _itemSelector.Count;
        card.SceneObject.RectTransform!.AnchoredPosition = SampleShopItem.SceneObject.RectTransform!.AnchoredPosition + new Vector2(index * CardStep, 0f);
        var content = locationContent.SceneObject.RectTransform!;
        // The content grows with each card so the scroll view can reach it. With a step of 420 and
        // a margin of 30, the third card (index 2) stands 840 right of the sample and the content
        // becomes 3 * 420 + 30 = 1290 wide.
        content.SizeDelta = new Vector2(((index + 1) * CardStep) + ListMargin, content.SizeDelta.Y);
        DefaultSelector.AddToOther(card.Selector);
        await card.SetType(id, isPurchased, shopBox);
        // Add throws on an id that already has a card, so an item may be made only once between
        // two calls of InitBox.
        TransformContent.Add(id, card);
        _itemSelector.Add(card.Selector);
    }

    /// <summary>
    /// Runs after the last MakeItem, because each card is linked to its neighbours and the last one
    /// must be known to get no link to the right.
    /// </summary>
    public void HideSample(ShopType type)
    {
        SetItemSelector();
        _currentCategory = type;
        var user = DataSelf.Instance!.User;
        _currentItem = type switch
        {
            ShopType.Weapon => user.CurrentWeapon,
            ShopType.Character => user.CurrentCharacter,
            _ => user.CurrentCrosshair,
        };
        // The equipped item may have no card in this row, in which case nothing is marked.
        if (TransformContent.TryGetValue(_currentItem, out var equipped))
        {
            equipped.SelectButtons(Status.Equipped);
        }

        SampleShopItem.SceneObject.SetActive(false);
    }

    public void BuyItem(ShopId item, Picture? img)
    {
        var user = DataSelf.Instance!.User;
        if (user.ShopDictionary[item].IsPurchased)
        {
            return;
        }

        var row = DataStatic.Instance!.Tables.Item(item);
        var price = row.Price;
        Log.Info("Price: " + NumberText.Of(price));
        // Ownership is passed as false because it was ruled out above; only the refusal is read,
        // so this trial purchase takes no coins.
        var enough = ShopTrade.Buy(row, false, user.TovikCoin).Refusal != Error.Type.InsufficientCoin;
        Log.Info("Enough coins: " + (enough ? "True" : "False"));
        var popup = Manager.Instance!.Popup;
        if (!enough)
        {
            popup.Info.SetTermText("Shop/NotEnoughMoney").Show();
            return;
        }

        popup.ConfirmBuy
            .SetDefault()
            .SetCoinPrice(NumberText.Of(price))
            .SetImage(img)
            .SetConfirmText("Popup/Yes")
            .SetRejectText("Popup/No")
            .SetConfirmListener(() => ConfirmBuy(item, price))
            .SetRejectListener(null)
            .SetReverse(false)
            .Show();
    }

    /// <summary>
    /// Runs when the player confirms. Signed in, only the item's id is sent and the balance is
    /// taken from the answer; on the device the trade is worked out again from the ownership and
    /// coins of this moment, not from the check made before the popup.
    /// </summary>
    public void ConfirmBuy(ShopId item, int price)
    {
        var screen = Screen;
        if (screen.IsPlatformLogin())
        {
            Manager.Instance!.Request.Post<ShopReturnData>(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData(item), answer =>
            {
                switch (answer.Error)
                {
                    case 0:
                        DataSelf.Instance!.User.TovikCoin = answer.UserTovikCoin;
                        Bought(item);
                        break;
                    case (int)Error.Type.InsufficientCoin:
                        Manager.Instance!.Popup.Info.SetTermText("Shop/NotEnoughMoney").Show();
                        break;
                    case (int)Error.Type.ItemAlreadyPurchased:
                        Manager.Instance!.Popup.Info.SetTermText("Shop/AlreadyPurchased").Show();
                        break;
                }
            });
            return;
        }

        var user = DataSelf.Instance!.User;
        var purchase = ShopTrade.Buy(DataStatic.Instance!.Tables.Item(item), user.ShopDictionary[item].IsPurchased, user.TovikCoin);
        switch (purchase.Refusal)
        {
            case Error.Type.NoError:
                user.TovikCoin = (int)purchase.CoinsAfter;
                // The journal entry and the new balance come before Bought, which marks the item
                // as owned and saves the profile.
                Manager.Instance!.PlayerPref.Journal.Record(OfflineEntry.Item(OfflineEntry.BuyKind, item, OfflineJournal.Now()));
                Bought(item);
                break;
            case Error.Type.InsufficientCoin:
                Manager.Instance!.Popup.Info.SetTermText("Shop/NotEnoughMoney").Show();
                break;
            default:
                Manager.Instance!.Popup.Info.SetTermText("Shop/AlreadyPurchased").Show();
                break;
        }
    }

    public void EquipItem(ShopId item)
    {
        if (item == _currentItem)
        {
            return;
        }

        if (Screen.IsPlatformLogin())
        {
            Manager.Instance!.Request.Post<ShopReturnData>(RequestType.USER_CHANGE_INVENTORY, new ShopRequestData(item), answer =>
            {
                // A refused change leaves the profile and the marked card as they were.
                if (answer.Error != 0)
                {
                    return;
                }

                // All three slots are taken from the answer, not just the one this item belongs
                // to, so the profile matches the server's.
                var user = DataSelf.Instance!.User;
                user.CurrentWeapon = answer.CurrentWeapon;
                user.CurrentCharacter = answer.CurrentCharacter;
                user.CurrentCrosshair = answer.CurrentCrosshair;
                Equipped(item);
            });
            return;
        }

        var local = DataSelf.Instance!.User;
        var equip = ShopTrade.Equip(
            new Equipment(local.CurrentWeapon, local.CurrentCharacter, local.CurrentCrosshair),
            DataStatic.Instance!.Tables.Item(item),
            local.ShopDictionary.TryGetValue(item, out var owned) && owned.IsPurchased);
        // Nothing has been written yet at this point, so a refusal needs no undoing.
        if (equip.IsRefused)
        {
            return;
        }

        (local.CurrentWeapon, local.CurrentCharacter, local.CurrentCrosshair) = (equip.After.Weapon, equip.After.Character, equip.After.Crosshair);
        Manager.Instance!.PlayerPref.Journal.Record(OfflineEntry.Item(OfflineEntry.EquipKind, item, OfflineJournal.Now()));
        Equipped(item);
    }

    /// <summary>Shows or hides the category; the list goes back to its first card.</summary>
    public void SetActive(bool check)
    {
        SceneObject.SetActive(check);
        _count = 0;
        PositionObject(0);
        if (_itemSelector.Count > 0)
        {
            DefaultCategorySelector.SetLink(Enum.SelectDirection.Down, _itemSelector[0]);
        }
    }

    /// <summary>Down from the tab (and Up from a card) lead to the card the list stands at.</summary>
    public void SetLastSelect()
    {
        // An empty row has no card to lead to, so the tab keeps the link it had.
        if (_count < _itemSelector.Count)
        {
            DefaultCategorySelector.SetLink(Enum.SelectDirection.Down, _itemSelector[_count]);
        }
    }

    public void LeftButton()
    {
        if (_count != 0)
        {
            _count--;
            PositionObject(_count);
        }
    }

    public void RightButton()
    {
        // Stops at the last card: with four cards, _count goes no further than 3.
        if (_count + 1 != _itemSelector.Count)
        {
            _count++;
            PositionObject(_count);
        }
    }

    /// <summary>Scrolls so that card <paramref name="typeInt"/> is in view: the ends stay at the ends, the middle ones in proportion.</summary>
    public void PositionObject(int typeInt)
    {
        var n = _itemSelector.Count;
        // The tests run in this order, so a short or empty row gives 0 for the first two places
        // and never reaches the division. With six cards, places 0 and 1 give 0, place 2 gives 2 /
        // 5 = 0.4, place 3 gives 0.6, and places 4 and 5 give 1.
        ListPosition = typeInt < 2 ? 0f : typeInt >= n - 2 ? 1f : typeInt / (float)(n - 1);
        List?.Fit();
        Scrollrect.HorizontalNormalizedPosition = ListPosition;

        // Coming back to the category lights the card the list stands at.
        if (typeInt < n)
        {
            DefaultSelector.Default = _itemSelector[typeInt];
            DefaultSelector.Forget();
        }
    }

    /// <summary>
    /// The row does not wrap round: the first card has no left neighbour and the last no right one.
    /// Up leads from every card to the category tab.
    /// </summary>
    private void SetItemSelector()
    {
        for (var i = 0; i < _itemSelector.Count; i++)
        {
            var card = _itemSelector[i];
            card.SetLink(Enum.SelectDirection.Left, i > 0 ? _itemSelector[i - 1] : null);
            card.SetLink(Enum.SelectDirection.Up, DefaultCategorySelector);
            card.SetLink(Enum.SelectDirection.Right, i + 1 < _itemSelector.Count ? _itemSelector[i + 1] : null);
        }
    }

    /// <summary>
    /// Shared end of both purchase paths. The balance must already be updated, because the save and
    /// the coin display follow; ownership is set before the achievement check, which reads it.
    /// </summary>
    private void Bought(ShopId item)
    {
        DataSelf.Instance!.User.ShopDictionary[item].IsPurchased = true;
        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        TransformContent[item].SelectButtons(Status.AlreadyBuy);
        Screen.RefreshTovikCoin();
        CheckAchievementGooglePlay();
    }

    /// <summary>
    /// Shared end of both equip paths, called once the profile's slots hold the new item, since the
    /// profile is saved here.
    /// </summary>
    private void Equipped(ShopId item)
    {
        Manager.Instance!.Audio.PlayOneShot(_currentCategory == ShopType.Character ? Enum.Sound.EquipCharacter : Enum.Sound.EquipWeapon);
        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        // The old card goes back to owned but not equipped; this has to happen before _currentItem
        // is overwritten below.
        if (TransformContent.TryGetValue(_currentItem, out var previous))
        {
            previous.SelectButtons(Status.AlreadyBuy);
        }

        TransformContent[item].SelectButtons(Status.Equipped);
        _currentItem = item;
        CharacterController?.SetCharacter();
        CrosshairSettings?.SetCrosshair();
    }

    /// <summary>Unlocks the rich-people achievement once every weapon is owned; other categories do not _count.</summary>
    private static void CheckAchievementGooglePlay()
    {
        var user = DataSelf.Instance!.User;
        foreach (var row in DataStatic.Instance!.StaticShop.dataArray)
        {
            // A weapon missing from the profile counts as not owned, and the first such weapon
            // ends the check.
            if (row.SHOPTYPE == ShopType.Weapon && !(user.ShopDictionary.TryGetValue(row.SHOPID, out var item) && item.IsPurchased))
            {
                return;
            }
        }

        // Reached after a purchase in any category if all weapons are owned, so the full 100 can
        // be reported more than once.
        Screen.Reports?.ReportProgress(GPGSIds.achievement_rich_people, 100);
    }
}
