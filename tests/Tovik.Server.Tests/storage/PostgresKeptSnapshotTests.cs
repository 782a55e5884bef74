using Newtonsoft.Json.Linq;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Storage;

/// <summary>
/// A node keeps what it last wrote of a player and the sessions it read, and lets the player's next
/// write start from them, checked by the database in the write's own statement. Two nodes on one
/// database: what goes through the second must count on the first.
/// </summary>
public class PostgresKeptSnapshotTests
{
    private const int Expired = 3002;

    [PostgresFact]
    public async Task Writes_through_the_other_node_between_settlements_count_on_this_one()
    {
        await using var nodes = await Nodes.StartAsync();
        var (first, second) = await nodes.LoginAsync();
        await first.EarnAsync(520);
        var (_, run) = await first.SettleAsync(1, 100, 0, 1);
        Assert.Equal(530, (int)run["UserTovikCoin"]!);

        Assert.Equal(0, (await second.SendAsync(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData { ShopId = "Weapon2" })).Error);
        var (_, afterPurchase) = await first.SettleAsync(1, 100, 0, 1);
        Assert.Equal(40, (int)afterPurchase["UserTovikCoin"]!);

        var doubled = new TransactionRequestData((long)afterPurchase["TransactionId"]!);
        Assert.Equal(0, (await second.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, doubled)).Error);
        Assert.Equal(2501, (await first.SendAsync(RequestType.TRANSACTION_DOUBLE_COIN, doubled)).Error);
        Assert.Equal(2506, (await first.SendAsync(RequestType.TRANSACTION_BUY_ITEM, new ShopRequestData { ShopId = "Weapon2" })).Error);

        var (_, last) = await first.SettleAsync(1, 100, 0, 1);
        Assert.Equal(60, (int)last["UserTovikCoin"]!);
        Assert.True((long)last["TransactionId"]! > doubled.TransactionId);
        var profile = (await second.ProfileAsync()).ToObject<UserReturnData>()!;
        Assert.Equal((60, true), (profile.TovikCoin, profile.ShopDictionary![ShopId.Weapon2].IsPurchased));
    }

    /// <summary>
    /// The first node knows the session and the player from its last write, so its next request would
    /// need no read; once the session is renewed through the other node, every request with the old
    /// token answers as to a gone session, whether it would store, refuse in the store or refuse before it.
    /// </summary>
    [PostgresTheory]
    [InlineData(RequestType.TRANSACTION_CALCULATE_GAME)]
    [InlineData(RequestType.TRANSACTION_BUY_ITEM)]
    [InlineData(RequestType.USER_CHANGE_INVENTORY)]
    [InlineData("impossible run")]
    public async Task A_session_renewed_through_the_other_node_is_refused_on_this_one(string request)
    {
        await using var nodes = await Nodes.StartAsync();
        var (first, second) = await nodes.LoginAsync();
        await first.SettleAsync(1, 100, 0, 1);
        await first.SettleAsync(1, 100, 0, 1);

        var (renewed, data) = await second.SendAsync(RequestType.AUTH_REFRESH_TOKEN, new TokenRequestData { token = second.Token });
        Assert.Equal(0, renewed);
        var (error, _) = request switch
        {
            RequestType.TRANSACTION_CALCULATE_GAME => await first.SettleAsync(1, 100, 0, 1),
            "impossible run" => await first.SettleAsync(1, 100_000, 0, 1),
            _ => await first.SendAsync(request, new ShopRequestData { ShopId = "Weapon2" }),
        };

        Assert.Equal(Expired, error);
        first.Token = (string)data["token"]!;
        Assert.Equal(20, (int)(await first.ProfileAsync())["TovikCoin"]!);
        Assert.Equal(0, (await first.SettleAsync(1, 100, 0, 1)).Error);
    }

    [PostgresFact]
    public async Task A_settlement_after_midnight_moves_the_new_day_s_achievements_only()
    {
        await using var nodes = await Nodes.StartAsync();
        var (first, second) = await nodes.LoginAsync();
        // Three clays and a bomb: every draw holds a clay or a bomb achievement, so each run moves one.
        Assert.Equal(0, (await first.SettleAsync(3, 330, 1, 3)).Error);
        var oneRun = await TodayAsync(first);
        Assert.Equal(0, (await first.SettleAsync(3, 330, 1, 3)).Error);
        Assert.Equal(
            oneRun.Select(a => (a.AchievementID, a.Progress == a.Amount ? a.Amount : Math.Min(2 * a.Progress, a.Amount))),
            (await TodayAsync(second)).Select(a => (a.AchievementID, a.Progress)));

        nodes.Advance(TimeSpan.FromHours(14));
        Assert.Equal(0, (await first.SettleAsync(3, 330, 1, 3)).Error);

        var newDay = await TodayAsync(second);
        Assert.Contains(newDay, a => a.Progress > 0);
        Assert.All(newDay, a => Assert.Equal(oneRun.FirstOrDefault(o => o.AchievementID == a.AchievementID)?.Progress ?? a.Progress, a.Progress));
        Assert.All(newDay, a => Assert.InRange(a.Progress, 0, 3));
        Assert.Equal(newDay.Select(a => (a.AchievementID, a.Progress)), (await TodayAsync(first)).Select(a => (a.AchievementID, a.Progress)));
    }

    [PostgresFact]
    public async Task A_node_keeps_no_more_snapshots_than_its_limit_and_writes_right_without_them()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString, groupCommit: true, committed: null, keptLimit: 8, keptFor: TimeSpan.FromMinutes(5));
        await store.InitializeAsync();
        var users = Enumerable.Range(0, 20).Select(i => $"kept-{i}@example.com").ToList();
        var pay = (string user) => store.WritePlayerAsync(new PlayerScope(user), session =>
        {
            var player = session.FindPlayer(user) ?? PlayerRecord.NewPlayer(user);
            player.Coins += 10;
            session.SavePlayer(player);
            return player.Coins;
        });

        for (var round = 1; round <= 3; round++)
        {
            foreach (var user in users)
            {
                Assert.Equal(10 * round, await pay(user));
                Assert.InRange(store.KeptSnapshots, 1, 8);
            }
        }
    }

    /// <summary>
    /// The point of keeping them: a player's second write on a node is one round trip (Npgsql traces
    /// every command and batch it sends), the first reads the session and the rows first, and a
    /// refusal reads them again before it is answered.
    /// </summary>
    [PostgresFact]
    public async Task A_node_that_wrote_the_player_writes_again_in_one_round_trip()
    {
        await using var schema = await TestPostgres.NewSchemaAsync();
        await using var store = new PostgresGameStore(schema.ConnectionString);
        await store.InitializeAsync();
        const string user = "one-trip@example.com";
        var now = DateTimeOffset.UtcNow;
        await store.WriteAsync(session =>
        {
            session.SavePlayer(PlayerRecord.NewPlayer(user));
            session.AddSession(new SessionRecord("hash", user, now, now.AddHours(1)));
            return true;
        });
        var scope = new PlayerScope(user, 20260101, Settles: true);
        var settle = (IStoreSession session) =>
        {
            var player = session.FindPlayer(user)!;
            player.Coins += 10;
            session.SavePlayer(player);
            return session.AddSettlement(new SettlementRecord(0, user, now, 1, 100, 1, 0, 10, false));
        };
        Func<IStoreSession, long> refuse = _ => throw new InvalidOperationException("refused");

        Assert.Equal(2, await RoundTripsAsync(() => RequestAsync(store, scope, settle)));
        Assert.Equal(1, await RoundTripsAsync(() => RequestAsync(store, scope, settle)));
        Assert.Equal(1, await RoundTripsAsync(() => RequestAsync(store, scope, settle)));
        Assert.Equal(1, await RoundTripsAsync(() => Assert.ThrowsAsync<InvalidOperationException>(() => RequestAsync(store, scope, refuse))));
        Assert.Equal(30, (await store.ReadAsync(session => session.FindPlayer(user)))!.Coins);
    }

    // What the request handler does for a player's write: the session, then the write, under one gate.
    private static async Task<long> RequestAsync(PostgresGameStore store, PlayerScope scope, Func<IStoreSession, long> work)
    {
        var gate = SessionGate.Open();
        Assert.NotNull(await store.FindSessionAsync("hash", scope with { UserId = "" }));
        var result = await store.WritePlayerAsync(scope, work);
        Assert.Null(gate.Pending);
        return result;
    }

    private static async Task<int> RoundTripsAsync(Func<Task> request)
    {
        using var root = new System.Diagnostics.Activity("request").Start();
        var trips = 0;
        using var listener = new System.Diagnostics.ActivityListener
        {
            ShouldListenTo = s => s.Name == "Npgsql",
            Sample = (ref System.Diagnostics.ActivityCreationOptions<System.Diagnostics.ActivityContext> _) => System.Diagnostics.ActivitySamplingResult.AllData,
            ActivityStarted = a =>
            {
                // Opening a connection is traced too, but it is no round trip of the request's own.
                if (a.RootId == root.RootId && !a.DisplayName.StartsWith("CONNECT", StringComparison.OrdinalIgnoreCase))
                {
                    Interlocked.Increment(ref trips);
                }
            },
        };
        System.Diagnostics.ActivitySource.AddActivityListener(listener);
        await request();
        return trips;
    }

    private static async Task<DailyAchievementReturnData.AchievementItem[]> TodayAsync(Player player)
    {
        var (error, data) = await player.SendAsync(RequestType.USER_GET_ACHIEVEMENT);
        Assert.Equal(0, error);
        return data.ToObject<DailyAchievementReturnData>()!.Achievement!;
    }

    /// <summary>Two servers on one fresh schema, their clocks moved together.</summary>
    private sealed class Nodes(TestPostgres.Schema schema, TestServer first, TestServer second) : IAsyncDisposable
    {
        public static async Task<Nodes> StartAsync()
        {
            var schema = await TestPostgres.NewSchemaAsync();
            var settings = new Dictionary<string, string?> { ["POSTGRES_CONNECTION"] = schema.ConnectionString, ["RUN_PACE_CHECK"] = "false" };
            var first = await TestServer.StartAsync(settings: settings);
            return new Nodes(schema, first, await TestServer.StartAsync(settings: settings));
        }

        /// <summary>One player, signed in once, as seen through each node.</summary>
        public async Task<(Player First, Player Second)> LoginAsync()
        {
            var player = await Player.LoginAsync(first.Client);
            return (player, new Player(second.Client, player.Email, player.Token));
        }

        public void Advance(TimeSpan by)
        {
            first.Clock.Advance(by);
            second.Clock.Advance(by);
        }

        public async ValueTask DisposeAsync()
        {
            await first.DisposeAsync();
            await second.DisposeAsync();
            await schema.DisposeAsync();
        }
    }
}
