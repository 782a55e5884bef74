/*
 * Calls the rules of RunSettlement, ShopTrade and DailyAchievements directly and compares their
 * results by value. State goes in as arguments, such as a balance, an equipment set or a progress
 * count, and its successor comes back, for most rules beside a refusal code. A refused call must
 * hand back the state it was given. The tests share only the two table rows below, so they can run
 * in any order.
 */
namespace Tovik.Protocol.Tests.Rules;

/// <summary>The edges of the shared rules; the table in the end-to-end tests runs them through game and server.</summary>
public class RuleBookTests
{
    private static readonly StaticShopData _weapon = new() { SHOPTYPE = ShopType.Weapon, SHOPID = ShopId.Weapon2, Price = 500 };
    private static readonly StaticAchievementData _clays = new() { ACHIEVEMENTTYPE = AchievementType.Clay30, Achievementgoal = 30, Achievementprize = 80 };

    /// <summary>
    /// The rows sit on both sides of the 3000 and 5000 thresholds. An equal or lower score is no
    /// high score: 2999 against 4000 keeps 4000, while 4999 replaces it.
    /// </summary>
    [Theory]
    [InlineData(2999, 4000, 299, false, 0, 0)]
    [InlineData(4999, 4000, 499, true, 1, 0)]
    [InlineData(5000, 6000, 500, false, 1, 1)]
    public void A_run_pays_its_coins_and_moves_high_score_totals_and_score_achievements(
        int score, long best, int coins, bool isHighscore, int score3000, int score5000)
    {
        var result = RunSettlement.Settle(new PlayerBalance(40, best, 12, 1), score, 7, 1);

        Assert.Equal(Error.Type.NoError, result.Refusal);
        Assert.Equal((coins, isHighscore), (result.Coins, result.IsHighscore));
        Assert.Equal(new PlayerBalance(40 + coins, Math.Max(best, score), 19, 2), result.After);
        // GetValueOrDefault reads an absent entry as 0, so a missed threshold passes whether it is
        // left out or stored as 0.
        Assert.Equal(score3000, result.Achievements.GetValueOrDefault(AchievementType.Score3000));
        Assert.Equal(score5000, result.Achievements.GetValueOrDefault(AchievementType.Score5000));
    }

    /// <summary>
    /// Each row puts one figure just past int.MaxValue. A score of 100 pays 10 coins, so
    /// int.MaxValue - 9 ends one too high, and one more clay or bomb does the same to a full total.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 9, 0L, 0L)]
    [InlineData(0L, int.MaxValue, 0L)]
    [InlineData(0L, 0L, int.MaxValue)]
    public void A_run_that_would_pass_the_32_bit_figures_is_refused_and_moves_nothing(long coins, long skeet, long bombs)
    {
        var before = new PlayerBalance(coins, 0, skeet, bombs);

        var result = RunSettlement.Settle(before, 100, 1, 1);

        Assert.Equal((Error.Type.CheatDetected, 0, before), (result.Refusal, result.Coins, result.After));
        Assert.Empty(result.Achievements);
    }

    [Fact]
    public void A_doubling_pays_the_run_again_up_to_the_32_bit_balance()
    {
        // AddedCoin counts the run twice, 2 * 60 = 120, although the balance grows only by the
        // second 60, since the first is already in the 100.
        Assert.Equal((160L, 120), (RunSettlement.Double(100, 60).CoinsAfter, RunSettlement.Double(100, 60).AddedCoin));
        // Doubling stops at the limit, where settling a run refuses.
        Assert.Equal(int.MaxValue, RunSettlement.Double(int.MaxValue - 1, 60).CoinsAfter);
    }

    [Theory]
    [InlineData(false, 500, Error.Type.NoError, 0)]
    [InlineData(false, 499, Error.Type.InsufficientCoin, 499)]
    [InlineData(true, 5000, Error.Type.ItemAlreadyPurchased, 5000)]
    public void A_purchase_needs_the_price_and_an_item_not_owned(bool owned, long coins, Error.Type refusal, long after) =>
        Assert.Equal(new PurchaseResult(refusal, after), ShopTrade.Buy(_weapon, owned, coins));

    /// <summary>
    /// The starter set is a record, so the comparison also proves that the character and the
    /// crosshair stay as they were.
    /// </summary>
    [Fact]
    public void Equipping_changes_only_the_items_category_and_needs_the_item_owned()
    {
        var starter = new Equipment(ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1);

        Assert.Equal(starter with { Weapon = ShopId.Weapon2 }, ShopTrade.Equip(starter, _weapon, true).After);
        Assert.Equal(new EquipResult(Error.Type.CheatDetected, starter), ShopTrade.Equip(starter, _weapon, false));
    }

    /// <summary>
    /// The last row would wrap to a negative number in 32-bit addition (10 + int.MaxValue), yet
    /// must end at the goal of 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(29, 1, 30)]
    [InlineData(10, 1000, 30)]
    [InlineData(30, 1, 30)]
    [InlineData(10, 0, 10)]
    [InlineData(10, -5, 10)]
    [InlineData(10, int.MaxValue, 30)]
    public void Progress_moves_up_to_the_goal_and_never_back(int progress, int amount, int after) =>
        Assert.Equal(after, DailyAchievements.Advance(progress, amount, 30));

    [Theory]
    [InlineData(true, 30, false, Error.Type.NoError, 80, 180)]
    [InlineData(true, 29, false, Error.Type.AchievementUnfinish, 0, 100)]
    [InlineData(true, 30, true, Error.Type.AchievementAlreadyRedeem, 0, 100)]
    [InlineData(false, 30, false, Error.Type.AchievementUnfinish, 0, 100)]
    public void A_claim_pays_only_a_complete_unclaimed_achievement_of_today(
        bool isToday, int progress, bool claimed, Error.Type refusal, int prize, long after) =>
        Assert.Equal(new ClaimResult(refusal, prize, after), DailyAchievements.Claim(_clays, isToday, progress, claimed, 100));

    [Fact]
    public void A_day_draws_five_distinct_types_each_from_those_left()
    {
        var asked = new List<int>();

        // The callback gets the number of types left and returns an index below it. Taking count -
        // 1 picks the last one left, so the draw runs backwards through the enum and cannot repeat
        // a type.
        var drawn = DailyAchievements.Draw(count =>
        {
            asked.Add(count);
            return count - 1;
        });

        Assert.Equal([8, 7, 6, 5, 4], asked);
        Assert.Equal(System.Enum.GetValues<AchievementType>().Reverse().Take(5), drawn);
    }
}
