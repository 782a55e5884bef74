/*
 * Covers the daily achievements through game requests: what today's list holds, how runs and
 * doublings move it on, and how rewards are claimed. Each test logs in a player of its own,
 * settles runs and then reads the list again through TodayAsync, while Claim sends a claim and
 * hands back the raw error code. Which five achievements a player gets is not assumed, so the
 * checks pick out the items that are present.
 */
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

// Runs here are settled as soon as the player logs in; the pace check has tests of its own.
public class AchievementTests() : OwnServerTests(new Dictionary<string, string?> { ["RUN_PACE_CHECK"] = "false" })
{
    [Fact]
    public async Task Today_holds_five_distinct_achievements_described_by_the_table()
    {
        var player = await Player.LoginAsync(Client);

        var items = await TodayAsync(player);

        Assert.Equal(5, items.Select(i => i.AchievementID).Distinct().Count());
        var clay = new DailyAchievementReturnData.AchievementItem
        {
            AchievementID = AchievementType.Clay30,
            Name = "Break 30 clays",
            Amount = 30,
            Compare = 30,
            RewardAmount = 80,
            AchievementLogo = AchievementLogo.MedalSkeet,
        };
        // The loop body runs only if this achievement is in today's list. The comparison covers
        // the members not set above as well, so a fresh item must have no progress and be neither
        // completed nor claimed.
        foreach (var item in items.Where(i => i.AchievementID == AchievementType.Clay30))
        {
            Assert.Equivalent(clay, item);
        }

        // Asking again must return the same five in the same order, so the choice is kept for the
        // day and not drawn per request.
        Assert.Equal(items.Select(i => i.AchievementID), (await TodayAsync(player)).Select(i => i.AchievementID));
    }

    [Fact]
    public async Task Runs_complete_achievements_that_are_claimed_once()
    {
        var player = await Player.LoginAsync(Client);
        var today = (await TodayAsync(player)).Select(i => i.AchievementID).ToList();

        // One run with 10000 points, 1 bomb and 50 clays, enough for all the types listed in done
        // below.
        await player.SettleAsync(12, 10000, 1, 50);

        var items = await TodayAsync(player);
        var done = new[] { AchievementType.Bomb1, AchievementType.Score3000, AchievementType.Score5000, AchievementType.Clay30, AchievementType.Clay50 };
        Assert.All(items, i => Assert.Equal(done.Contains(i.AchievementID), i.IsCompleted));
        // Progress stops at the target: 50 broken clays show as 30 of 30 for Clay30.
        Assert.All(items.Where(i => i.IsCompleted), i => Assert.Equal(i.Amount, i.Progress));
        var claimable = items.First(i => i.IsCompleted);
        var (error, data) = await Claim(player, claimable.AchievementID);
        Assert.Equal(0, error);
        // The run itself paid 1000 coins for its 10000 points, so claiming a reward of 80, for
        // example, must bring the balance to 1080.
        Assert.Equal((claimable.RewardAmount, 1000 + claimable.RewardAmount), ((int)data["RewardAmount"]!, (int)data["UserTovikCoin"]!));
        Assert.True((await TodayAsync(player)).Single(i => i.AchievementID == claimable.AchievementID).isClaimed);

        Assert.Equal(2503, (await Claim(player, claimable.AchievementID)).Error);
        // A type that today's list does not offer gets 2504, the same answer as an offered one
        // that is not yet completed, while a second claim gets 2503.
        Assert.Equal(2504, (await Claim(player, System.Enum.GetValues<AchievementType>().First(t => !today.Contains(t)))).Error);
        foreach (var open in items.Where(i => !i.IsCompleted))
        {
            Assert.Equal(2504, (await Claim(player, open.AchievementID)).Error);
        }

        // The balance is read once more to show that none of the refused claims paid anything.
        Assert.Equal(1000 + claimable.RewardAmount, (int)(await player.ProfileAsync())["TovikCoin"]!);
    }

    [Fact]
    public async Task Doubling_advances_the_doubling_achievements_and_a_new_day_starts_afresh()
    {
        var player = await Player.LoginAsync(Client);
        await TodayAsync(player);
        var (_, run) = await player.SettleAsync(1, 100, 0, 1);
        await player.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData((long)run["TransactionId"]!));

        Assert.All((await TodayAsync(player)).Where(i => i.AchievementID is AchievementType.DoubleReward3 or AchievementType.DoubleReward5), i => Assert.Equal(1, i.Progress));

        // Moves the test clock instead of waiting. Fourteen hours have to carry it into the next
        // day, yet stay within the default session lifetime of 24 hours so that the player's token
        // still counts.
        Server.Clock.Advance(TimeSpan.FromHours(14));
        Assert.All(await TodayAsync(player), i => Assert.Equal((0, false), (i.Progress, i.isClaimed)));
    }

    private static async Task<DailyAchievementReturnData.AchievementItem[]> TodayAsync(Player player)
    {
        var (error, data) = await player.SendAsync(RequestType.USER_GET_ACHIEVEMENT);
        Assert.Equal(0, error);
        return data.ToObject<DailyAchievementReturnData>()!.Achievement!;
    }

    // Does not check the error itself, since most callers expect a refusal and compare the code.
    private static Task<(int Error, Newtonsoft.Json.Linq.JObject Data)> Claim(Player player, AchievementType type) =>
        player.SendAsync(RequestType.TRANSACTION_CLAIM_ACHIEVEMENT, new RedeemAchievementRequestData { AchievementId = (int)type });
}
