/*
 * Sends journals of offline entries through OfflineSyncRules and compares the applied and refused
 * ids, the coins and the day's set with what the online rules would allow. Each case starts one
 * hour after the player's last contact, so runs have a window of 60 minutes to fit in. The helpers
 * build entries by minutes after that contact, and the rules, the store and the tests share one
 * manual clock. InitializeAsync has to run first, as the helpers read the login it makes.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Tovik.Server.Identity;
using Tovik.Server.Rules;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Rules;

/// <summary>Settling a game's offline journal on a real store without HTTP: order, refusals, and each entry once.</summary>
public sealed class OfflineSyncRulesTests : IAsyncLifetime
{
    private const string User = "journal@example.com";

    // A wave-3 run worth 33 coins; the player has 480 on the server, Weapon2 costs 500.
    private const int StartCoins = 480;
    private const int RunCoins = 33;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly GameTables _tables = GameTables.Load(Path.Combine(AppContext.BaseDirectory, "fixtures", "tables"));
    private SqliteGameStore _store = null!;
    private OfflineSyncRules _rules = null!;
    private SessionRecord _login = null!;

    public async Task InitializeAsync()
    {
        _store = new SqliteGameStore(Path.Combine(_dir, "sync.db"));
        await _store.InitializeAsync();
        var daily = new DailyAchievementRules(_store, _tables, _clock);
        var settlements = new SettlementRules(_store, _tables, daily, _clock, TimeSpan.FromMinutes(10), paceCheck: true);
        _rules = new OfflineSyncRules(_store, settlements, new ShopRules(_store, _tables), daily, _clock, NullLogger<OfflineSyncRules>.Instance);

        // The last contact: a session an hour before this login, whose own session does not count.
        var contact = _clock.GetUtcNow();
        // The clock moves between taking the contact time and making the login, which puts the two
        // sessions exactly an hour apart.
        _clock.Advance(TimeSpan.FromHours(1));
        _login = new SessionRecord(SessionTokens.HashOf("current"), User, _clock.GetUtcNow(), _clock.GetUtcNow().AddHours(24));
        await _store.WriteAsync(session =>
        {
            var player = PlayerRecord.NewPlayer(User);
            player.Coins = StartCoins;
            session.SavePlayer(player);
            session.AddSession(new SessionRecord(SessionTokens.HashOf("earlier"), User, contact, contact.AddHours(24)));
            session.AddSession(_login);
            return 0;
        });
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Found by going back from the login, so the hour here must stay equal to the one the clock is
    /// advanced by in InitializeAsync.
    /// </summary>
    private DateTimeOffset Contact => _login.IssuedAt.AddHours(-1);

    // Runs end so many minutes after the last contact and last so many seconds; other entries happen at that minute.
    private OfflineEntry Run(double endMinutes, double seconds) =>
        OfflineEntry.Run(
            new CalculateRequestData(3, 330, 1, 3, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1),
            Contact.AddMinutes(endMinutes).ToUnixTimeMilliseconds(),
            (long)(seconds * 1000));

    /// <summary>
    /// Only buying and equipping carry an item; for every other kind the item argument is ignored
    /// and a plain flag entry is made.
    /// </summary>
    private OfflineEntry Entry(string kind, double minutes, ShopId item = ShopId.Weapon2) => kind switch
    {
        OfflineEntry.BuyKind or OfflineEntry.EquipKind => OfflineEntry.Item(kind, item, Contact.AddMinutes(minutes).ToUnixTimeMilliseconds()),
        _ => OfflineEntry.Flag(kind, Contact.AddMinutes(minutes).ToUnixTimeMilliseconds()),
    };

    /// <summary>
    /// Every set is stamped at minute 5, so several sets in one journal compete for the same day.
    /// </summary>
    private OfflineEntry Day(params int[] types) => OfflineEntry.Day(types.Select(t => (AchievementType)t), Contact.AddMinutes(5).ToUnixTimeMilliseconds());

    /// <summary>
    /// xUnit reads this from a static member, before there is a test instance, so each row holds a
    /// function that builds its entries from the instance later. In the first row 480 + 33 = 513
    /// pays the 500 and leaves 13; in the second the purchase meets only 480 and is refused. A run
    /// of 3600 s ending at minute 20 would start at minute -40, before the contact, while the next
    /// one, from minute 20 to 30, still fits. A run of 600 s ending at minute 25 starts at 15,
    /// inside the run that ended at 20.
    /// </summary>
    public static TheoryData<string, Func<OfflineSyncRulesTests, OfflineEntry[]>, bool[], int> Journals() => new()
    {
        { "a purchase paid by the runs before it", t => [t.Run(10, 600), t.Entry(OfflineEntry.BuyKind, 11), t.Entry(OfflineEntry.EquipKind, 12)], [true, true, true], StartCoins + RunCoins - 500 },
        { "a purchase before the run that pays it", t => [t.Entry(OfflineEntry.BuyKind, 1), t.Run(15, 600)], [false, true], StartCoins + RunCoins },
        { "an item owned already, an item never bought", t => [t.Entry(OfflineEntry.BuyKind, 1, ShopId.Weapon1), t.Entry(OfflineEntry.EquipKind, 2, ShopId.Weapon3)], [false, false], StartCoins },
        { "a run too long for the window, alone", t => [t.Run(10, 600), t.Run(20, 3600), t.Run(30, 600)], [true, false, true], StartCoins + (2 * RunCoins) },
        { "a run ending in the future", t => [t.Run(61, 600)], [false], StartCoins },
        { "a run overlapping the one before", t => [t.Run(20, 600), t.Run(25, 600)], [true, false], StartCoins + RunCoins },
        { "a day's set drawn on the device, another for the same day, one not a set", t => [t.Day(0, 1, 2, 3, 4), t.Day(3, 4, 5, 6, 7), t.Day(1, 1, 2, 3, 4)], [true, false, false], StartCoins },
        { "a made-up kind and a flag", t => [new OfflineEntry { Id = "x1", Kind = "gift", At = t.Contact.ToUnixTimeMilliseconds() }, t.Entry(OfflineEntry.TutorialKind, 5)], [false, true], StartCoins },
    };

    [Theory]
    [MemberData(nameof(Journals))]
    public async Task Entries_are_applied_in_order_by_the_online_rules_and_refused_ones_alone_are_dropped(
        string why, Func<OfflineSyncRulesTests, OfflineEntry[]> journal, bool[] applied, int coins)
    {
        var entries = journal(this);

        var answer = await _rules.SyncAsync(_login, entries);

        // Compares entry by entry in journal order, by id, so a wrong entry applied in place of
        // another is caught even when the counts agree.
        Assert.True(applied.SequenceEqual(entries.Select(e => answer.Applied.Contains(e.Id!))), why);
        Assert.Equal(entries.Where((_, i) => !applied[i]).Select(e => e.Id), answer.Refused);
        var player = (await _store.ReadAsync(session => session.FindPlayer(User)))!;
        Assert.Equal(coins, player.Coins);
        if (entries[0].Kind == OfflineEntry.DayKind)
        {
            // The first set must be the one stored, in its drawn order; the later ones may not
            // replace it.
            var kept = await _store.ReadAsync(session => session.FindDaily(User, DailyAchievementRules.DayOf(Contact.AddMinutes(5))));
            Assert.Equal([0, 1, 2, 3, 4], kept!.Select(e => (int)e.Type));
        }
    }

    [Fact]
    public async Task A_journal_sent_again_after_its_answer_was_lost_pays_nothing_twice_and_gets_the_same_answer()
    {
        // The first run brings 513 coins and the purchase leaves 13. The long run would start
        // before the last contact, and the second purchase is of a weapon owned by then, so the
        // last two are refused.
        OfflineEntry[] entries = [Run(10, 600), Entry(OfflineEntry.BuyKind, 11), Run(20, 3600), Entry(OfflineEntry.BuyKind, 12)];
        var first = await _rules.SyncAsync(_login, entries);
        var after = (await _store.ReadAsync(session => session.FindPlayer(User)))!;

        // The second send also brings a new run: only that one is paid.
        var late = Run(40, 600);
        // The same entry objects go out again with the same ids, which is how the rules can tell
        // them from new ones. The late run spans minutes 30 to 40, clear of the run that ended at
        // 10.
        var again = await _rules.SyncAsync(_login, [.. entries, late]);

        Assert.Equal([entries[0].Id!, entries[1].Id!], first.Applied);
        Assert.Equal([entries[2].Id!, entries[3].Id!], first.Refused);
        Assert.Equal([.. first.Applied, late.Id!], again.Applied);
        Assert.Equal(first.Refused, again.Refused);
        var player = (await _store.ReadAsync(session => session.FindPlayer(User)))!;
        // Counted from the state after the first send, so a second payment for the first run would
        // show as 66 more coins instead of 33.
        Assert.Equal(after.Coins + RunCoins, player.Coins);
        Assert.Equal(after.TotalSkeet + 3, player.TotalSkeet);
    }

    [Fact]
    public async Task A_player_the_server_never_saw_brings_runs_of_the_last_days_but_not_older_ones()
    {
        // Neither this session nor a player row is stored, so the rules find no earlier contact
        // for this user.
        var login = new SessionRecord(SessionTokens.HashOf("first"), "new@example.com", _clock.GetUtcNow(), _clock.GetUtcNow().AddHours(24));
        var now = _clock.GetUtcNow();
        OfflineEntry Played(TimeSpan ago) => OfflineEntry.Run(
            new CalculateRequestData(3, 330, 1, 3, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), (now - ago).ToUnixTimeMilliseconds(), 600_000);
        // Oldest first, each run ten minutes long. The first ended an hour beyond FirstSyncReach
        // and is refused; the other two ended within it. Since the coins must be exactly 66, the
        // new player also has to start from nothing.
        OfflineEntry[] entries = [Played(OfflineSyncRules.FirstSyncReach + TimeSpan.FromHours(1)), Played(TimeSpan.FromDays(3)), Played(TimeSpan.FromMinutes(5))];

        var answer = await _rules.SyncAsync(login, entries);

        Assert.Equal([entries[1].Id!, entries[2].Id!], answer.Applied);
        Assert.Equal(2 * RunCoins, (await _store.ReadAsync(session => session.FindPlayer("new@example.com")))!.Coins);
    }
}
