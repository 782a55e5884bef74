/*
 * Walks the shop and the achievements with key presses on a game started in television mode,
 * checking after the moves which control is lit. BootTelevision must come first, as it fills the
 * Screen that the tests read; Press then sends a key and lets the screen settle, and Lit names the
 * selected control. Coins and achievement progress are written straight into the data, while
 * buying, equipping and claiming go through the keys.
 */
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Progression;

/// <summary>The shop and the achievements on a television: arrows, Enter and Escape alone.</summary>
public class ProgressionByKeysTests : RunTest
{
    /// <summary>
    /// Registers the setting before Start and waits for a ready screen. The how-to-play is skipped
    /// and two more seconds run, after which the tests expect Play to be lit.
    /// </summary>
    private void BootTelevision()
    {
        GameBootstrap.Register(new Settings([new(Helper.TelevisionSetting, "true")]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        SkipHowToPlay(Host, Screen = (GameScreen)ScreenBase.GetInstance()!);
        Host.StepSeconds(2, Frame);
    }

    /// <summary>
    /// Hides the base class's property, so in this class the name means this one, which is null
    /// until BootTelevision sets it.
    /// </summary>
    private new GameScreen Screen { get; set; } = null!;

    private void Press(Key key)
    {
        Host.Tap(key);
        Host.StepSeconds(0.5f, Frame);
    }

    /// <summary>
    /// Fails when no selector is active or when several are, so each call also checks that exactly
    /// one control is lit.
    /// </summary>
    private static string Lit() => Assert.Single(SceneObject.FindAll<MenuSelector>(), s => s.IsSelectActive).Name;

    [Fact]
    public void A_purchase_and_an_equip_in_the_shop_and_back_to_the_menu_by_keys_alone()
    {
        BootTelevision();
        DataSelf.Instance!.User.TovikCoin = 700;
        Assert.Equal("Play", Lit());

        Press(Key.Down);
        Assert.Equal("Leaderboard", Lit());
        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal("Shop", Lit());
        Press(Key.Confirm);
        var shop = (ShopUI)Screen.Panel(GamePanelKeys.Shop);
        Assert.Same(shop, Screen.TopPanel());
        Assert.Equal("Weapon1Card", Lit());

        Press(Key.Right);
        Assert.Equal("Weapon2Card", Lit());
        // Count is the zero-based place of the current card, so the second weapon gives 1.
        Assert.Equal(1, shop.ShopBoxs.WeaponBox.Count);
        Press(Key.Confirm);
        var question = Assert.IsType<PopupConfirmBuy>(Assert.Single(PopupBase.PopupStack));
        Assert.False(DataSelf.Instance!.User.ShopDictionary[ShopId.Weapon2].IsPurchased, "one press opens the question and nothing more");

        // No is lit first, so a second press would buy nothing; yes stands on its left.
        Press(Key.Left);
        Press(Key.Confirm);
        Assert.Empty(PopupBase.PopupStack);
        Assert.False(question.IsPopupActive);
        Assert.True(DataSelf.Instance!.User.ShopDictionary[ShopId.Weapon2].IsPurchased);
        // 700 coins less the price of 500.
        Assert.Equal(200, DataSelf.Instance!.User.TovikCoin);

        // The light is back on the same card, which is now owned, so Confirm equips it instead of
        // asking again.
        Press(Key.Confirm);
        Assert.Equal(ShopId.Weapon2, DataSelf.Instance!.User.CurrentWeapon);
        Assert.Equal(Status.Equipped, shop.ShopBoxs.WeaponBox.TransformContent[ShopId.Weapon2].StatusItem);

        // Up to the tab, right to the characters, Enter shows them.
        Press(Key.Up);
        Assert.Equal("Category0", Lit());
        Press(Key.Right);
        Press(Key.Confirm);
        Assert.Equal(1, shop.LastCategoryType);

        Press(Key.Back);
        Assert.False(shop.IsOpen);
        Assert.True(Screen.MainMenu.ActiveSelf);
        Assert.Same(Screen.Menu, Screen.TopPanel());
    }

    [Fact]
    public void The_achievements_open_and_close_by_keys_and_Enter_on_a_lit_complete_box_claims_it()
    {
        BootTelevision();
        var panel = (AchievementSettings)Screen.Panel(GamePanelKeys.Achievements);
        // Covers both starting points: from Play the light has to be moved down and left, while
        // after an earlier visit it already stands on the button and further moves would lead
        // away.
        void OpenByKeys(bool fromPlay)
        {
            if (fromPlay)
            {
                Assert.Equal("Play", Lit());
                Press(Key.Down);
                Press(Key.Left);
            }

            // Back from the panel left the light on its button.
            Assert.Equal("Achievements", Lit());
            Press(Key.Confirm);
            Assert.True(panel.IsOpen);
            Assert.Equal("Box0", Lit());
        }

        OpenByKeys(fromPlay: true);
        Press(Key.Down);
        Assert.Equal("Box1", Lit());

        // Up past the first box to the tabs; the awards tab shows the games service's achievements, and back down returns to the box.
        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal("DailyTab", Lit());
        Press(Key.Right);
        Press(Key.Confirm);
        Assert.True(panel.IsShowingAwards);
        Press(Key.Left);
        Press(Key.Confirm);
        Assert.False(panel.IsShowingAwards);
        Press(Key.Down);
        Assert.Equal("Box0", Lit());
        Press(Key.Back);
        Assert.False(panel.IsOpen);
        Assert.True(Screen.MainMenu.ActiveSelf);

        var record = DataSelf.Instance!.Achievement;
        var first = record.TodayAchievement[0];
        // Progress and the completed list are both set by hand, since no run is played here. The
        // panel is closed meanwhile and is opened again afterwards, with today's first achievement
        // in Box0.
        record.AchievementDictionary[first] = DataStatic.Instance!.Tables.Achievement(first).Achievementgoal;
        record.CompletedAchievement.Add(first);
        OpenByKeys(fromPlay: false);
        Press(Key.Confirm);
        Assert.Contains(first, record.ClaimedAchievement);
        Assert.IsType<PopupNotification>(Assert.Single(PopupBase.PopupStack));
        // The claim leaves a notification on top, and this press closes it.
        Press(Key.Confirm);
        Assert.Empty(PopupBase.PopupStack);
        Assert.True(panel.Boxes[0].ClaimedObject.ActiveSelf);
    }
}
