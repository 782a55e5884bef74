/*
 * Exercises the shop panel: its cards, buying, equipping, and the scrolling of each category's
 * row. OpenShop boots the game and shows the panel, and coins are then set on the user before a
 * purchase. A click on a card depends on its state: one not yet bought opens a question or a
 * refusal, an owned one is equipped, and the equipped one does nothing. The scrolling tests tell
 * apart Count, the place of the current card, and ListPosition, which runs from 0 at the start of
 * the row to 1 at its end.
 */
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Progression;

public class ShopTests : RunTest
{
    private ShopUI Shop => (ShopUI)Screen.Panel(GamePanelKeys.Shop);

    /// <summary>
    /// Looks through weapons, then characters, then crosshairs. The last lookup uses the indexer,
    /// so an id without a card throws instead of giving null.
    /// </summary>
    private ShopItem Card(ShopId id) => Shop.ShopBoxs.WeaponBox.TransformContent.GetValueOrDefault(id)
        ?? Shop.ShopBoxs.CharacterBox.TransformContent.GetValueOrDefault(id)
        ?? Shop.ShopBoxs.CrosshairBox.TransformContent[id];

    private static UserData User => DataSelf.Instance!.User;

    private void OpenShop()
    {
        Boot();
        Screen.ShowShop(true);
        Host.StepSeconds(0.5f, Frame);
    }

    /// <summary>Clicks the card (of any category) and says yes to the purchase question.</summary>
    private void Buy(ShopId id)
    {
        // Calls the card's action directly, so a card in a category that is not on show can be
        // bought too. The user needs enough coins and no popup may be open, or the check for a
        // single question fails.
        Card(id).ClickAction();
        Host.StepSeconds(0.5f, Frame);
        var question = Assert.IsType<PopupConfirmBuy>(Assert.Single(PopupBase.PopupStack));
        question.ConfirmButton!.OnClick.Invoke();
        Host.StepSeconds(0.5f, Frame);
    }

    [Fact]
    public void Every_item_has_a_card_with_its_own_picture_in_its_category_and_the_starters_are_equipped()
    {
        OpenShop();

        Assert.Equal(5, Shop.ShopBoxs.WeaponBox.TransformContent.Count);
        Assert.Equal(3, Shop.ShopBoxs.CharacterBox.TransformContent.Count);
        Assert.Equal(5, Shop.ShopBoxs.CrosshairBox.TransformContent.Count);
        var pictures = System.Enum.GetValues<ShopId>().Select(id => Card(id).ItemImage.Picture).ToList();
        Assert.All(pictures, Assert.NotNull);
        // 5 weapons, 3 characters and 5 crosshairs make 13, so no two cards may share a drawing.
        Assert.Equal(13, pictures.Select(p => p!.Svg).Distinct().Count());
        // Each card names its item and says what it changes: every item only changes how the run looks.
        Assert.Equal(13, System.Enum.GetValues<ShopId>().Select(id => Card(id).NameText.Content).Where(n => n.Length > 0).Distinct().Count());
        Assert.Equal(("Double barrel", "Your gun's look; play stays the same"), (Card(ShopId.Weapon2).NameText.Content, Card(ShopId.Weapon2).EffectText.Content));
        Assert.Equal("Your sight's look; the same hit zone", Card(ShopId.Crosshair5).EffectText.Content);
        Assert.Equal(Status.Equipped, Card(ShopId.Weapon1).StatusItem);
        Assert.Equal(Status.Equipped, Card(ShopId.Character1).StatusItem);
        Assert.Equal(Status.Equipped, Card(ShopId.Crosshair1).StatusItem);
        Assert.Equal(Status.HaveNotBuy, Card(ShopId.Weapon2).StatusItem);
        Assert.Equal("500", Card(ShopId.Weapon2).PriceText.Content);
        Assert.True(Screen.CoinBarUI!.IsShown);
    }

    /// <summary>
    /// The price is 500, so the rows test the exact amount, which leaves 0, and one coin less,
    /// which buys nothing.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Buying_offline_takes_the_price_when_the_coins_reach_it_and_says_not_enough_otherwise(int coins, bool bought)
    {
        OpenShop();
        User.TovikCoin = coins;

        Card(ShopId.Weapon2).ShownButton.Press();
        Host.StepSeconds(0.5f, Frame);

        var popup = Assert.Single(PopupBase.PopupStack);
        if (!bought)
        {
            Assert.Equal(TermLookup.Translate("Popup/Shop/NotEnoughMoney"), Assert.IsType<PopupInfo>(popup).InfoText!.Content);
            Assert.False(User.ShopDictionary[ShopId.Weapon2].IsPurchased);
            return;
        }

        Assert.IsType<PopupConfirmBuy>(popup).ConfirmButton!.OnClick.Invoke();
        // Gives the coin bar time to arrive at the new balance before its text is read.
        Host.StepSeconds(2, Frame);
        Assert.Equal(0, User.TovikCoin);
        Assert.True(User.ShopDictionary[ShopId.Weapon2].IsPurchased);
        Assert.Equal(Status.AlreadyBuy, Card(ShopId.Weapon2).StatusItem);
        Assert.Equal("0", Screen.CoinBarUI!.CoinText.Text.Content);
        var stored = Manager.Instance!.PlayerPref.LoadTable<UserData>()!;
        Assert.True(stored.ShopDictionary[ShopId.Weapon2].IsPurchased);
        Assert.Equal(0, stored.TovikCoin);
    }

    [Fact]
    public void Equipping_an_owned_card_applies_it_to_the_run_and_the_equipped_card_does_nothing()
    {
        OpenShop();
        User.TovikCoin = 10_000;
        Buy(ShopId.Crosshair3);
        Buy(ShopId.Character2);

        // Both cards were bought above, so this second click equips them.
        Card(ShopId.Crosshair3).ClickAction();
        Card(ShopId.Character2).ClickAction();
        Host.Step(2);

        Assert.Equal(ShopId.Crosshair3, User.CurrentCrosshair);
        Assert.Equal(ShopId.Character2, User.CurrentCharacter);
        Assert.Equal(Status.Equipped, Card(ShopId.Crosshair3).StatusItem);
        Assert.Equal(Status.AlreadyBuy, Card(ShopId.Crosshair1).StatusItem);
        // The picture key joins character and weapon; no weapon was bought, so Weapon1 is still
        // the other half.
        Assert.Equal(CharacterController.KeyOf(ShopId.Character2, ShopId.Weapon1), Screen.CharacterController.CurrentKey);
        Assert.Equal(ShopId.Crosshair3, Manager.Instance!.PlayerPref.LoadTable<UserData>()!.CurrentCrosshair);

        var coins = User.TovikCoin;
        // Category 2 holds the crosshairs. The equipped card is then tried both through its
        // visible button and through its action, and neither may open a popup or cost coins.
        Shop.SetActiveCategory(2);
        Card(ShopId.Crosshair3).ShownButton.Press();
        Card(ShopId.Crosshair3).ClickAction();
        Host.Step(2);
        Assert.Empty(PopupBase.PopupStack);
        Assert.Equal(ShopId.Crosshair3, User.CurrentCrosshair);
        Assert.Equal(Status.Equipped, Card(ShopId.Crosshair3).StatusItem);
        Assert.Equal(coins, User.TovikCoin);
    }

    [Fact]
    public void The_last_weapon_bought_unlocks_the_rich_people_achievement_and_the_last_crosshair_does_not()
    {
        OpenShop();
        var reports = new ReportLog();
        Screen.Reports = reports;
        User.TovikCoin = 100_000;

        // Completes the crosshairs first and then leaves one weapon missing. Weapon1 is owned from
        // the start, so Weapon5 is the last one to buy.
        foreach (var id in (ShopId[])[ShopId.Crosshair2, ShopId.Crosshair3, ShopId.Crosshair4, ShopId.Crosshair5, ShopId.Weapon2, ShopId.Weapon3, ShopId.Weapon4])
        {
            Buy(id);
        }

        Assert.DoesNotContain(reports.Progress, r => r.Id == GPGSIds.achievement_rich_people);
        Buy(ShopId.Weapon5);
        // Comparing the whole list also shows that the achievement was reported once, at 100, and
        // that nothing else was.
        Assert.Equal([(GPGSIds.achievement_rich_people, 100d)], reports.Progress);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    public void Three_cards_scroll_to_the_start_for_the_first_two_and_to_the_end_for_the_last(int index, float expected)
    {
        OpenShop();
        var characters = Shop.ShopBoxs.CharacterBox;
        Shop.SetActiveCategory(1);

        characters.PositionObject(index);

        Assert.Equal(expected, characters.ListPosition);
    }

    /// <summary>
    /// The list opens on card 0. The presses lead to cards 1, 2, 3, 4 and 4 again, with positions
    /// 0, 0.5, 1, 1 and 1: the row reaches its end one card before the last, and the fifth press
    /// has nowhere to go.
    /// </summary>
    [Fact]
    public void Five_cards_walk_right_through_the_list_positions_and_stop_at_the_ends()
    {
        OpenShop();
        var weapons = Shop.ShopBoxs.WeaponBox;
        var positions = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            weapons.RightButton();
            positions.Add(weapons.ListPosition);
        }

        Assert.Equal([0f, 0.5f, 1f, 1f, 1f], positions);
        Assert.Equal(1f, weapons.Scrollrect.HorizontalNormalizedPosition, 3);
        Assert.Equal(4, weapons.Count);
        weapons.LeftButton();
        Assert.Equal(3, weapons.Count);
    }

    /// <summary>
    /// Three steps right put the list on card 3. Closed with weapons showing, it opens there again;
    /// closed with the crosshairs showing (category 2), it opens on card 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 0)]
    public void Opening_the_shop_keeps_the_weapon_list_where_it_was_only_when_weapons_were_shown_last(int lastCategory, int scrolledTo, int expected)
    {
        OpenShop();
        var weapons = Shop.ShopBoxs.WeaponBox;
        for (var i = 0; i < scrolledTo; i++)
        {
            weapons.RightButton();
        }

        Shop.SetActiveCategory(lastCategory);
        Screen.ShowShop(false);
        Host.StepSeconds(0.5f, Frame);
        Screen.ShowShop(true);
        Host.StepSeconds(0.5f, Frame);

        // The shop opens on the weapons in both cases, even when another category was shown last.
        Assert.Equal(0, Shop.LastCategoryType);
        Assert.True(weapons.SceneObject.ActiveSelf);
        Assert.Equal(expected, weapons.Count);
        // The default selector has to follow the list, so that the keys start on the card in view.
        Assert.Same(weapons.ItemSelectors[expected], weapons.DefaultSelector.Default);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    [InlineData("keys")]
    [InlineData("arrow")]
    public void A_row_wider_than_the_window_scrolls_to_its_last_card_and_shows_that_more_lies_beyond(string by)
    {
        OpenShop();
        var weapons = Shop.ShopBoxs.WeaponBox;
        var view = weapons.Scrollrect.CanvasRect;
        var last = weapons.TransformContent[ShopId.Weapon5].SceneObject.GetComponent<Engine.UI.Image>()!;
        // Guards the test itself: if the last card were visible from the start, the checks at the
        // end would pass without any scrolling.
        Assert.True(last.CanvasRect.XMax > view.XMax, "the fifth weapon fits already: the row proves nothing");
        Assert.False(weapons.List!.Before!.ActiveSelf);
        Assert.True(weapons.List.After!.ActiveSelf);

        var middle = view.Center;
        switch (by)
        {
            case "wheel":
                // A negative amount scrolls towards the end of the row.
                Host.Scroll(middle, -10f);
                Host.Step(2);
                break;
            case "drag":
                Host.PointerDown(middle);
                Host.Step();
                // The offsets are measured from the middle and not from the previous point, so the
                // drag ends 900 to the left of where it began.
                foreach (var x in (float[])[-40f, -400f, -900f])
                {
                    Host.PointerMove(middle + new System.Numerics.Vector2(x, 0f));
                    Host.Step();
                }

                Host.PointerUp();
                Host.Step(2);
                break;
            case "keys":
                // Four moves lead from the first card to the fifth; the extra presses must leave
                // the row at its end.
                for (var i = 0; i < 6; i++)
                {
                    Host.Tap(Engine.Key.Right);
                    Host.Step(3);
                }

                break;
            default:
                for (var i = 0; i < 3; i++)
                {
                    weapons.List.After.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
                    Host.Step();
                }

                break;
        }

        // The last card must lie inside the window, with half a unit of slack at the right edge.
        Assert.InRange(last.CanvasRect.XMax, view.XMin, view.XMax + 0.5f);
        Assert.InRange(last.CanvasRect.XMin, view.XMin, view.XMax);
        Assert.True(weapons.List.Before.ActiveSelf);
        Assert.False(weapons.List.After.ActiveSelf);
        // Had a drag or a key press also counted as a click on a card for sale, a purchase
        // question would be open here.
        Assert.Empty(PopupBase.PopupStack);
        Assert.True(User.ShopDictionary[ShopId.Weapon1].IsPurchased);
        Assert.False(User.ShopDictionary[ShopId.Weapon2].IsPurchased);
    }

    [Fact]
    public void A_row_that_fits_stands_in_the_middle_without_arrows()
    {
        OpenShop();
        Shop.SetActiveCategory(1);
        Host.Step(2);
        var characters = Shop.ShopBoxs.CharacterBox;
        var view = characters.Scrollrect.CanvasRect;
        var content = characters.Scrollrect.Content!.Rect;

        // The content's centre is in the scroll area's local space and the window is in canvas
        // space, so the local left edge is taken off and the window's left edge added. With a
        // local edge of -300, a content centre of 0 and a window from 100 to 700, that gives 100 +
        // 0 + 300 = 400, the window's middle.
        Assert.Equal(view.Center.X, view.XMin + content.Center.X - characters.Scrollrect.RectTransform!.Rect.XMin, 1);
        Assert.False(characters.List!.Before!.ActiveSelf);
        Assert.False(characters.List.After!.ActiveSelf);
    }
}
