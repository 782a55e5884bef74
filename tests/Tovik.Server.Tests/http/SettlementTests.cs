/*
 * Checks what settling a finished run pays and which runs are refused, on a server shared by the
 * class. A run is sent as wave, score, bombs and clays; an accepted one adds a tenth of its score
 * to the coins, updates the high score and totals, and returns a transaction id. That id can then
 * be used to double the latest run. Refused runs get 2505 and refused doublings 2501, and the
 * tests read the profile back to see that neither changed it.
 */
using Newtonsoft.Json.Linq;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

public class SettlementTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Settlement_pays_a_tenth_of_the_score_and_moves_high_score_and_totals()
    {
        var player = await Player.LoginAsync(fixture.Client);

        var (error, first) = await player.SettleAsync(3, 330, 1, 3);
        // The second run scores lower on purpose: coins add up to 33 + 20 = 53 and clays to 3 + 2
        // = 5, while the high score must stay at 330.
        var (_, second) = await player.SettleAsync(1, 200, 0, 2);

        Assert.Equal(0, error);
        var run = second.ToObject<CalculateReturnData>()!;
        Assert.Equal(33, (int)first["TovikCoin"]!);
        Assert.Equal((20, 53, 330, 5, 1), (run.TovikCoin, run.UserTovikCoin, run.UserHighScore, run.UserTotalSkeet, run.UserTotalBomb));
        Assert.InRange(run.TransactionId, (long)first["TransactionId"]! + 1, int.MaxValue);
        var profile = (await player.ProfileAsync()).ToObject<UserReturnData>()!;
        Assert.Equal((53, 330L, 5L, 1L), (profile.TovikCoin, profile.HighScore, profile.TotalSkeet, profile.TotalBomb));
        // Settling marks the weapon as used, a flag that is still false on a new profile.
        Assert.True(profile.ShopDictionary![ShopId.Weapon1].IsUsed);
    }

    /// <summary>
    /// Each row is possible, some just barely. 210 is one clay of wave 1 at 100 and one of wave 2
    /// at 110; 600 from 6 clays is all that wave 1 can give; 345 clays is the most that twelve
    /// waves throw. The last row is a bomb shot before any clay was hit.
    /// </summary>
    [Theory]
    [InlineData(2, 210, 0, 2)]
    [InlineData(7, 200 + 170 + 150 + 100, 1, 4)]
    [InlineData(1, 600, 0, 6)]
    [InlineData(12, 22940 + (200 * 200), 0, 345)]
    [InlineData(12, 600, 0, 3)]
    [InlineData(1, 0, 1, 0)]
    public async Task Runs_that_could_have_happened_are_settled(int wave, int score, int bombs, int clays)
    {
        var player = await Player.LoginAsync(fixture.Client);
        Assert.Equal(0, (await player.SettleAsync(wave, score, bombs, clays)).Error);
    }

    /// <summary>
    /// Rows about clay counts keep the score in line with the count, so the count itself must trip
    /// the check. Waves 1 and 2 throw at most 17 clays, 6 of them in wave 1, which leaves 11 for
    /// wave 2: twelve clays at 110 are too many, though twelve in total would be fine. Twelve at
    /// 100 fail likewise, as only wave 1 pays 100.
    /// </summary>
    public static TheoryData<string, object> Cheats() => new()
    {
        { "wave 0", Run(0, 0, 0, 0) },
        { "two bombs", Run(1, 100, 2, 1) },
        { "negative bombs", Run(1, 100, -1, 1) },
        { "negative clays", Run(1, 0, 0, -1) },
        { "negative score", Run(1, -100, 0, 0) },
        { "points of a wave not reached", Run(1, 110, 0, 1) },
        { "score no clays can make", Run(3, 215, 0, 2) },
        { "score without clays", Run(5, 10, 0, 0) },
        { "more points than the clays could give", Run(7, 201, 0, 1) },
        // Wave 1 throws at most 6 clays; waves 1 and 2 at most 17; twelve waves at most 345.
        { "more clays than wave 1 throws", Run(1, 700, 0, 7) },
        { "ten million clays in wave 1", Run(1, 1_000_000_000, 0, 10_000_000) },
        { "more clays than twelve waves throw", Run(12, 346 * 200, 0, 346) },
        { "more wave-2 clays than wave 2 throws", Run(2, 12 * 110, 0, 12) },
        { "more wave-1 clays than wave 1 throws", Run(2, 12 * 100, 0, 12) },
        { "crosshair as weapon", Run(1, 100, 0, 1, weapon: "Crosshair1") },
        { "no such item", Run(1, 100, 0, 1, weapon: "Sword") },
        { "item by number", Run(1, 100, 0, 1, weapon: "0") },
        { "item in another letter case", Run(1, 100, 0, 1, weapon: "weapon1") },
        { "items missing", new JObject { ["Wave"] = 1, ["Score"] = 100, ["TotalBomb"] = 0, ["TotalSkeet"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task Impossible_runs_get_2505_and_change_nothing(string why, object run)
    {
        var player = await Player.LoginAsync(fixture.Client);
        // An honest run first, so there is a stored profile with coins and totals that a wrongly
        // accepted run would alter.
        await player.SettleAsync(1, 100, 0, 1);
        var before = await player.ProfileAsync();

        var (error, _) = await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, run);

        Assert.True(error == 2505, why);
        Assert.Equal(before, await player.ProfileAsync());
        Assert.Equal(2501, (await player.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData(999999))).Error);
    }

    [Fact]
    public async Task A_run_with_equipment_bought_on_the_device_is_paid_and_leaves_the_items_alone()
    {
        var player = await Player.LoginAsync(fixture.Client);

        // Weapon3 and Character2 are not purchased in the server's profile, yet the run is paid:
        // 100 + 100 + 110 = 310 points give 31 coins. The settlement must neither grant these
        // items nor equip them.
        var (error, data) = await player.SendAsync(
            RequestType.TRANSACTION_CALCULATE_GAME, new CalculateRequestData(2, 310, 0, 3, ShopId.Weapon3, ShopId.Character2, ShopId.Crosshair1));

        Assert.Equal((0, 31), (error, (int)data["TovikCoin"]!));
        var profile = (await player.ProfileAsync()).ToObject<UserReturnData>()!;
        Assert.Equal((ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), (profile.CurrentWeapon, profile.CurrentCharacter, profile.CurrentCrosshair));
        Assert.All(new[] { ShopId.Weapon3, ShopId.Character2 }, id => Assert.Equal((false, false), (profile.ShopDictionary![id].IsPurchased, profile.ShopDictionary[id].IsUsed)));
        // The crosshair is owned, so it is marked as used even though the other two items of the
        // same run are not.
        Assert.True(profile.ShopDictionary![ShopId.Crosshair1].IsUsed);
    }

    [Fact]
    public async Task Doubling_pays_the_latest_run_again_once()
    {
        var player = await Player.LoginAsync(fixture.Client);
        var (_, run) = await player.SettleAsync(1, 500, 0, 5);

        var (error, data) = await player.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData((long)run["TransactionId"]!));

        Assert.Equal(0, error);
        // The run paid 500 / 10 = 50 and doubling pays 50 more. AddedCoin reports 100, the run's
        // whole doubled pay and not the extra 50.
        Assert.Equal((100, 100), ((int)data["AddedCoin"]!, (int)data["UserTovikCoin"]!));
        // The same id a second time is refused, and the balance read next must still be 100.
        Assert.Equal(2501, (await player.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData((long)run["TransactionId"]!))).Error);
        Assert.Equal(100, (int)(await player.ProfileAsync())["TovikCoin"]!);
    }

    [Fact]
    public async Task Doubling_refuses_older_foreign_and_late_settlements()
    {
        var player = await Player.LoginAsync(fixture.Client);
        var other = await Player.LoginAsync(fixture.Client);
        var (_, older) = await player.SettleAsync(1, 100, 0, 1);
        var (_, latest) = await player.SettleAsync(1, 100, 0, 1);

        // The order matters: the older run and the other player's attempt are tried while the
        // latest run can still be doubled, so lateness cannot be what refuses them.
        Assert.Equal(2501, (await player.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData((long)older["TransactionId"]!))).Error);
        Assert.Equal(2501, (await other.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData((long)latest["TransactionId"]!))).Error);
        // This moves the clock shared by the whole class. xUnit runs the tests of one class one
        // after another, so no other test here is in the middle of a timed step.
        fixture.Server.Clock.Advance(TimeSpan.FromMinutes(10.5));
        Assert.Equal(2501, (await player.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData((long)latest["TransactionId"]!))).Error);
        Assert.Equal(20, (int)(await player.ProfileAsync())["TovikCoin"]!);
    }

    /// <summary>
    /// Builds the run as raw JSON with the weapon as free text, so that names which are no valid
    /// item can be sent.
    /// </summary>
    private static JObject Run(int wave, int score, int bombs, int clays, string weapon = "Weapon1") => new()
    {
        ["Wave"] = wave,
        ["Score"] = score,
        ["TotalBomb"] = bombs,
        ["TotalSkeet"] = clays,
        ["WeaponUsed"] = weapon,
        ["CharacterUsed"] = "Character1",
        ["CrosshairUsed"] = "Crosshair1",
    };
}
