/*
 * Holds the online and the offline form of each game rule to the same outcome. A `Case` gives the
 * starting coins, items and achievements, one action and the coins expected; the test sets that
 * start up twice, on the server for a signed-in game and directly in the data of an offline one,
 * and runs the action through `Act`. Each result is put into a `Profile`, read from the server for
 * the first and from the device for the second, and the two are compared part by part. A rule
 * changed on one side alone fails here.
 */
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>
/// Each rule run twice from the same profile: by a game signed in to the real server, and by a
/// game playing offline that settles it on the device. Both end in the same coins, figures, items,
/// equipment and achievements, and the coins are the ones the rule gives.
/// </summary>
public sealed class RuleBookTests : IAsyncLifetime
{
    /// <summary>
    /// The day's list both sides start from, with nothing done yet. A case that needs progress
    /// swaps one entry through `With` and keeps the rest.
    /// </summary>
    private static readonly (AchievementType Type, int Progress, bool Claimed)[] _today =
    [
        (AchievementType.Clay30, 0, false),
        (AchievementType.Bomb1, 0, false),
        (AchievementType.Score3000, 0, false),
        (AchievementType.Score5000, 0, false),
        (AchievementType.DoubleReward3, 0, false),
    ];

    /// <summary>
    /// A run pays a tenth of its score: 22940 + 40000 = 62940 gives 6294 coins, and a score of 600
    /// gives 60, or 120 when doubled. Coins and expected coins are functions of the tables because
    /// prices are looked up during the test, after a game has started, and not when this dictionary
    /// is built.
    /// </summary>
    private static readonly Dictionary<string, Case> _cases = new()
    {
        ["a run to wave 12 that ends on a bomb"] = new(
            _ => 100, [], _today, game => Play(game, 12, 22940 + (200 * 200), 345, 1), _ => 100 + 6294),
        ["a doubled run"] = new(
            _ => 100, [], _today, game => Double(Play(game, 1, 600, 6, 0)), _ => 100 + 60 + 60),
        ["a purchase with exactly the price"] = new(
            t => Price(t, ShopId.Weapon2), [], _today, game => Box(game, ShopType.Weapon).ConfirmBuy(ShopId.Weapon2, Price(DataStatic.Instance!.Tables, ShopId.Weapon2)), _ => 0),
        ["a purchase one coin short"] = new(
            t => Price(t, ShopId.Weapon2) - 1, [], _today, game => Box(game, ShopType.Weapon).ConfirmBuy(ShopId.Weapon2, Price(DataStatic.Instance!.Tables, ShopId.Weapon2)), t => Price(t, ShopId.Weapon2) - 1),
        ["a purchase of an item owned already"] = new(
            _ => 5000, [ShopId.Character2], _today, game => Box(game, ShopType.Character).ConfirmBuy(ShopId.Character2, Price(DataStatic.Instance!.Tables, ShopId.Character2)), _ => 5000),
        ["an owned weapon equipped"] = new(
            _ => 100, [ShopId.Weapon3], _today, game => Box(game, ShopType.Weapon).EquipItem(ShopId.Weapon3), _ => 100),
        ["a crosshair not owned equipped"] = new(
            _ => 100, [], _today, game => Box(game, ShopType.Crosshair).EquipItem(ShopId.Crosshair3), _ => 100),
        ["a complete achievement claimed"] = new(
            _ => 100, [], With(AchievementType.Clay30, 30, false), game => Claim(game, AchievementType.Clay30), t => 100 + t.Achievement(AchievementType.Clay30).Achievementprize),
        ["a claimed achievement claimed again"] = new(
            _ => 100, [], With(AchievementType.Clay30, 30, true), game => Claim(game, AchievementType.Clay30), _ => 100),
        ["an achievement short of its goal claimed"] = new(
            _ => 100, [], With(AchievementType.Clay30, 29, false), game => Claim(game, AchievementType.Clay30), _ => 100),
    };

    /// <summary>
    /// Each `Start` makes a fresh directory and notes it here, so that clean-up finds them all.
    /// </summary>
    private readonly List<string> _dirs = [];
    private RealServer _server = null!;

    /// <summary>
    /// Only the names go to xUnit, since the cases hold lambdas that cannot be written out as test
    /// data. The test looks its case up by name.
    /// </summary>
    public static TheoryData<string> Cases() => [.. _cases.Keys];

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        foreach (var dir in _dirs)
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Online_and_offline_the_rule_gives_the_same_profile(string name)
    {
        var rule = _cases[name];

        Profile online;
        using (var game = Start(_server.Address))
        {
            var email = game.Data.User.UserId;
            var tables = DataStatic.Instance!.Tables;
            // The three starting items are listed along with the case's own, so that the server's
            // inventory matches what a new offline profile owns already.
            _server.SetWallet(email, rule.Coins(tables), [ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1, .. rule.Owned]);
            _server.SetToday(email, rule.Today);
            // Makes sure the game is really signed in; otherwise the rule might be settled on the
            // device and the test would compare offline with offline.
            Assert.True(game.Screen.IsPlatformLogin(), game.LogText());
            Act(game, rule);
            // The outcome is read from the server and not from the game, as the server's word is
            // the online result. Owned items are sorted on both sides because the comparison of
            // lists depends on order.
            var stored = _server.Player(email)!;
            var inventory = _server.Inventory(email);
            online = new Profile(
                stored.Coins, stored.HighScore, stored.TotalSkeet, stored.TotalBomb, [.. inventory.Owned.Order()],
                new Equipment(inventory.Weapon, inventory.Character, inventory.Crosshair), [.. _server.Today(email)]);
            // Checked against the expected coins only here. The offline result is compared with
            // this one below, which holds it to the same number.
            Assert.Equal(rule.ExpectedCoins(tables), online.Coins);
        }

        // A null address gives a game without a server, with a new directory and so an untouched
        // profile.
        using (var game = Start(null))
        {
            var data = game.Data;
            var user = data.User;
            user.TovikCoin = rule.Coins(DataStatic.Instance!.Tables);
            foreach (var item in rule.Owned)
            {
                user.ShopDictionary[item].IsPurchased = true;
            }

            var achievement = data.Achievement;
            // Empties the list the game drew for itself, so that exactly the five entries of the
            // case remain.
            achievement.TodayAchievement.Clear();
            achievement.CompletedAchievement.Clear();
            achievement.ClaimedAchievement.Clear();
            // Dates the list as today's, so that it stands for the current day.
            achievement.CurrentDay = data.Time.CurrentTime.DayOfYear;
            foreach (var (type, progress, claimed) in rule.Today)
            {
                achievement.TodayAchievement.Add(type);
                achievement.AchievementDictionary[type] = progress;
                // The device keeps completion in a list apart from progress, so it is worked out
                // from the goal: 30 clays enter it, 29 do not. The server is given progress and
                // claims alone.
                if (progress >= DataStatic.Instance.Tables.Achievement(type).Achievementgoal)
                {
                    achievement.CompletedAchievement.Add(type);
                }

                if (claimed)
                {
                    achievement.ClaimedAchievement.Add(type);
                }
            }

            Act(game, rule);
            // Built from live data in the same shape as the online profile; the items come from
            // the purchase flags and are sorted as above.
            var offline = new Profile(
                user.TovikCoin, user.HighScore, user.TotalSkeet, user.TotalBomb,
                [.. user.ShopDictionary.Values.Where(i => i.IsPurchased).Select(i => i.ShopId).Order()],
                new Equipment(user.CurrentWeapon, user.CurrentCharacter, user.CurrentCrosshair),
                [.. achievement.TodayAchievement.Select(t => (t, achievement[t], achievement.ClaimedAchievement.Contains(t)))]);

            // Compared member by member: the equality of a record compares its lists by reference,
            // so two equal profiles would never match as a whole. It also lets a failure name the
            // part that differs.
            Assert.Equal(online.Coins, offline.Coins);
            Assert.Equal((online.HighScore, online.TotalSkeet, online.TotalBomb), (offline.HighScore, offline.TotalSkeet, offline.TotalBomb));
            Assert.Equal(online.Owned, offline.Owned);
            Assert.Equal(online.Equipped, offline.Equipped);
            Assert.Equal(online.Today, offline.Today);
        }
    }

    private GameClient Start(Uri? server)
    {
        var dir = Directory.CreateTempSubdirectory("tovik-e2e-rules-").FullName;
        _dirs.Add(dir);
        var game = new GameClient(dir, server).ToMenu();
        var tutorial = (TutorialPanel)game.Screen.Panel(GamePanelKeys.Tutorial);
        // Needs no check for a finished tutorial, because the directory is always new and the
        // pages always come.
        Assert.True(game.Until(() => tutorial.IsBusy), "The how-to-play pages never came up:\n" + game.LogText());
        tutorial.Skip();
        Assert.True(game.Until(() => !tutorial.IsBusy && !PopupBase.AlredyTriggerClose), game.LogText());
        return game;
    }

    /// <summary>Runs the case's action and steps until every request it made is answered.</summary>
    private static void Act(GameClient game, Case rule)
    {
        rule.Act(game);
        // The first steps let the action open its request; without them the count could still be 0
        // and the wait would end at once. The steps after the wait let the answer take effect.
        game.Step(5);
        Assert.True(game.Until(() => game.Root.Request.OpenRequests == 0), game.LogText());
        game.Step(5);
    }

    /// <summary>A run as the game counts it: every clay and bomb as it goes, then the result.</summary>
    private static PopupGameOver Play(GameClient game, int wave, int score, int clays, int bombs)
    {
        var count = game.Screen.ScoreCountSetting;
        // Clears what an earlier count may have left, so that the totals come from this run alone.
        count.ResetPoint();
        for (var i = 0; i < clays; i++)
        {
            // Adds a clay worth no points: the loop is there for the count, while the score goes
            // to `EndRun` as a whole.
            count.AddPoint(0);
        }

        for (var i = 0; i < bombs; i++)
        {
            count.AddBomb();
        }

        return game.EndRun(wave, score, clays, bombs);
    }

    /// <summary>Doubles the run as a rewarded video watched to the end does.</summary>
    private static void Double(PopupGameOver popup)
    {
        // Stands in for the video and must be set before `DoubleCoin` asks for it. The reward is
        // given before the close, the order of a video watched to its end.
        popup.ShowRewardedVideo = (reward, close) =>
        {
            reward();
            close();
        };
        popup.DoubleCoin();
    }

    private static void Claim(GameClient game, AchievementType type)
    {
        var panel = (AchievementSettings)game.Screen.Panel(GamePanelKeys.Achievements);
        game.Screen.ShowAchievement(true);
        // Opening the panel may itself send requests, so the claim waits until none is open.
        Assert.True(game.Until(() => panel.IsOpen && game.Root.Request.OpenRequests == 0), game.LogText());
        // `Single` throws if the type is not in today's list, so a case can claim only what its
        // list holds.
        var box = panel.Boxes.Single(b => b.Type == type);

        // As a press on a claim button the screen still showed: the rule itself must refuse.
        box.ReadyClaimObject.SetActive(true);
        box.Claim();
    }

    private static ShopBox Box(GameClient game, ShopType type)
    {
        var boxes = ((ShopUI)game.Screen.Panel(GamePanelKeys.Shop)).ShopBoxs;
        // Anything that is neither weapon nor character falls to the crosshair box, so a new shop
        // type would need an arm of its own.
        return type switch
        {
            ShopType.Weapon => boxes.WeaponBox,
            ShopType.Character => boxes.CharacterBox,
            _ => boxes.CrosshairBox,
        };
    }

    private static int Price(GameTables tables, ShopId item) => tables.Item(item).Price;

    /// <summary>
    /// Keeps the order and the other four entries. A type missing from the list changes nothing, so
    /// cases must name one of the five.
    /// </summary>
    private static (AchievementType, int, bool)[] With(AchievementType type, int progress, bool claimed) =>
        [.. _today.Select(e => e.Type == type ? (type, progress, claimed) : e)];

    /// <summary>
    /// `Owned` lists only what is added to the starting items, and `Act` may leave requests open,
    /// as the test's own `Act` waits for them.
    /// </summary>
    private sealed record Case(
        Func<GameTables, int> Coins,
        ShopId[] Owned,
        (AchievementType Type, int Progress, bool Claimed)[] Today,
        Action<GameClient> Act,
        Func<GameTables, int> ExpectedCoins);

    /// <summary>
    /// The common shape of both results. `Today` keeps the order of the day's list, so the order
    /// must agree as well as the values.
    /// </summary>
    private sealed record Profile(
        long Coins, long HighScore, long TotalSkeet, long TotalBomb, List<ShopId> Owned, Equipment Equipped,
        List<(AchievementType Type, int Progress, bool Claimed)> Today);
}
