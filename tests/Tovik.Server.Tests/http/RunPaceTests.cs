using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Http;

/// <summary>
/// Runs played as the game plays them, from the same tables: each wave draws one design per
/// entry of its level list, throws one slot per timeframe after a 3.5 s intro. Each test moves
/// the clock, so each has a server of its own, with the pace check on as shipped.
/// </summary>
public class RunPaceTests : OwnServerTests
{
    private static readonly GameTables _tables = GameTables.Load(Path.Combine(AppContext.BaseDirectory, "fixtures", "tables"));

    [Fact]
    public async Task Honest_runs_to_every_wave_up_to_12_are_paid_at_the_pace_they_are_played()
    {
        var player = await Player.LoginAsync(Client);
        var (coins, clays) = (0L, 0L);
        foreach (var (endsOnBomb, random) in new[] { (false, new Random(12)), (true, new Random(12)), (false, null), (true, null) })
        {
            for (var lastWave = 1; lastWave <= 12; lastWave++)
            {
                var (run, played) = HonestRun(lastWave, endsOnBomb, random);
                Server.Clock.Advance(played);

                var (error, data) = await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, run);

                Assert.True(error == 0, $"a run to wave {lastWave} of {run.TotalSkeet} clays and {run.Score} points got {error}");
                (coins, clays) = (coins + (run.Score / 10), clays + run.TotalSkeet);
                Assert.Equal((coins, clays), ((long)data["UserTovikCoin"]!, (long)data["UserTotalSkeet"]!));
            }
        }
    }

    [Fact]
    public async Task A_run_settled_sooner_than_its_waves_last_gets_2505_and_stores_nothing()
    {
        var player = await Player.LoginAsync(Client);
        var random = new Random(7);
        var (first, played) = HonestRun(7, false, random);
        Server.Clock.Advance(played);
        var (_, settled) = await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, first);
        var before = await player.ProfileAsync();

        var (second, secondPlayed) = HonestRun(7, false, random);
        Server.Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal(2505, (await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, second)).Error);

        Assert.Equal(before, await player.ProfileAsync());
        var (doubled, _) = await player.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, new TransactionRequestData((long)settled["TransactionId"]!));
        Assert.Equal(0, doubled);
        Server.Clock.Advance(secondPlayed);
        Assert.Equal(0, (await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, second)).Error);
    }

    [Fact]
    public async Task A_burst_of_short_runs_is_held_to_the_pace_of_the_first_wave()
    {
        var player = await Player.LoginAsync(Client);
        Server.Clock.Advance(TimeSpan.FromMinutes(1));
        var errors = new List<int>();
        for (var second = 0; second < 12; second++)
        {
            errors.Add((await player.SettleAsync(1, 600, 0, 6)).Error);
            Server.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.All(errors, e => Assert.Contains(e, new[] { 0, 2505 }));
        Assert.InRange(errors.Count(e => e == 2505), 6, 11);
        Assert.Equal(60 * errors.Count(e => e == 0), (int)(await player.ProfileAsync())["TovikCoin"]!);
    }

    [Fact]
    public async Task A_seconds_old_accounts_first_run_to_wave_100000_gets_2505_and_pays_nothing()
    {
        var player = await Player.LoginAsync(Client);
        Server.Clock.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(2505, (await player.SettleAsync(100_000, 3 * 200, 0, 3)).Error);

        // Nothing was stored, not even a profile.
        Assert.Equal(2001, (await player.SendAsync(RequestType.USER_GET_PROFILE)).Error);
    }

    [Fact]
    public async Task A_wave_150_run_61_minutes_after_another_is_paid_only_once_its_time_has_passed()
    {
        var player = await Player.LoginAsync(Client);
        var (first, played) = HonestRun(5, false, new Random(5));
        Server.Clock.Advance(played);
        Assert.Equal(0, (await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, first)).Error);

        var needed = new Tovik.Server.Rules.RunBounds(_tables).ShortestRun(150, 3);
        Assert.True(needed > TimeSpan.FromMinutes(61), $"wave 150 takes {needed}");
        Server.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(2505, (await player.SettleAsync(150, 3 * 200, 0, 3)).Error);

        Server.Clock.Advance(needed - TimeSpan.FromMinutes(61));
        Assert.Equal(0, (await player.SettleAsync(150, 3 * 200, 0, 3)).Error);
    }

    [Fact]
    public async Task Time_before_the_login_does_not_count_and_a_renewal_is_not_a_login()
    {
        var account = await Client.NewAccountAsync();
        Server.Clock.Advance(TimeSpan.FromHours(3));
        var player = await Player.LoginAsync(Client, account);
        var (run, played) = HonestRun(10, true, null);

        Assert.Equal(2505, (await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, run)).Error);

        // The session expires and is renewed while the run goes on.
        Server.Clock.Advance(TimeSpan.FromHours(24) + played);
        var (renewed, answer) = await player.SendAsync(RequestType.AUTH_REFRESH_TOKEN, new TokenRequestData { token = player.Token });
        Assert.Equal(0, renewed);
        player.Token = (string)answer["token"]!;
        Assert.Equal(0, (await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, run)).Error);
    }

    /// <summary>
    /// A perfect player's run that ends in <paramref name="lastWave"/> at the third clay that gets
    /// away, or at a bomb shot; its time counts up to that slot's throw. Designs and the ending
    /// slot are drawn at random, or without <paramref name="random"/> the quickest run: the
    /// shortest design of every group and the earliest ending.
    /// </summary>
    private static (CalculateRequestData Run, TimeSpan Played) HonestRun(int lastWave, bool endsOnBomb, Random? random)
    {
        var (clays, score, seconds) = (0, 0, 0.0);
        for (var wave = 1; wave <= lastWave; wave++)
        {
            var row = _tables.Wave(wave);
            var slots = LevelList.Of(row).SelectMany(group => Draw(_tables.Designs(group), random)).ToList();
            seconds += 3.5;
            if (wave < lastWave)
            {
                var thrown = slots.Count(slot => slot.Type == 1);
                (clays, score, seconds) = (clays + thrown, score + (thrown * row.Point), seconds + (slots.Count * row.Timeframe));
                continue;
            }

            // Where the run can end: a bomb, or a clay with at least two clays before it (the first two get away too).
            var endings = Enumerable.Range(0, slots.Count)
                .Where(i => endsOnBomb ? slots[i].Type == 2 : slots[i].Type == 1 && slots.Take(i).Count(slot => slot.Type == 1) >= 2)
                .ToList();
            if (endings.Count == 0)
            {
                return HonestRun(lastWave, endsOnBomb, random ?? new Random(lastWave));
            }

            var end = random is null ? endings[0] : endings[random.Next(endings.Count)];
            var broken = slots.Take(end).Count(slot => slot.Type == 1) - (endsOnBomb ? 0 : 2);
            (clays, score, seconds) = (clays + broken, score + (broken * row.Point), seconds + (end * row.Timeframe));
        }

        var run = new CalculateRequestData(lastWave, score, endsOnBomb ? 1 : 0, clays, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1);
        return (run, TimeSpan.FromSeconds(seconds));
    }

    private static StaticLevelData[] Draw(IReadOnlyList<StaticLevelData[]> designs, Random? random) =>
        random is null ? designs.MinBy(design => design.Length)! : designs[random.Next(designs.Count)];
}
