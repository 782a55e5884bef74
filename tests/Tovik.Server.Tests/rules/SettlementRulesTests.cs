/*
 * Settles offline runs one after another against an SQLite store and records which are paid and
 * which are refused as cheating. Each run is given the same last contact along with its own end
 * and length, while the manual clock stands one hour later, at the sync. The coins stored at the
 * end must match the number of paid runs.
 */
using Tovik.Server.Rules;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Rules;

/// <summary>Settling runs played offline, each with its end and length, on a real store without HTTP.</summary>
public sealed class SettlementRulesTests : IAsyncLifetime
{
    private const string User = "offline@example.com";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly GameTables _tables = GameTables.Load(Path.Combine(AppContext.BaseDirectory, "fixtures", "tables"));
    private SqliteGameStore _store = null!;

    public async Task InitializeAsync()
    {
        _store = new SqliteGameStore(Path.Combine(_dir, "rules.db"));
        await _store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    // Each run is a wave-3 run; its end is minutes after the last contact, its length in seconds
    // (0 for the shortest the tables allow). The sync happens an hour after the last contact.
    public static TheoryData<string, (double EndMinutes, double Seconds)[], bool[]> Journals() => new()
    {
        { "one run that fits", [(30, 0)], [true] },
        { "a run ending at the sync", [(60, 0)], [true] },
        { "a run ending after the sync", [(60.1, 0)], [false] },
        { "a run shorter than its waves", [(30, 5)], [false] },
        { "a run started before the last contact", [(0.5, 600)], [false] },
        { "runs end to end", [(10, 600), (20, 600), (30, 600)], [true, true, true] },
        { "a run overlapping the one before", [(10, 0), (20, 601), (40, 0)], [true, false, true] },
        { "a run ending before the one before", [(30, 0), (20, 0)], [true, false] },
    };

    /// <summary>
    /// The window is minutes 0 to 60. A run of 600 s ending at minute 0.5 would start 9.5 minutes
    /// before the contact. One of 601 s ending at minute 20 starts a second before the earlier run
    /// ended at 10, while 600 s would just fit, as the row of runs end to end shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Journals))]
    public async Task Offline_runs_must_fit_end_to_end_between_the_last_contact_and_the_sync(
        string why, (double EndMinutes, double Seconds)[] runs, bool[] paid)
    {
        var rules = new SettlementRules(_store, _tables, new DailyAchievementRules(_store, _tables, _clock), _clock, TimeSpan.FromMinutes(10), paceCheck: true);
        var contact = _clock.GetUtcNow();
        _clock.Advance(TimeSpan.FromHours(1));
        var run = new CalculateRequestData(3, 330, 1, 3, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1);

        var outcomes = new List<bool>();
        foreach (var (endMinutes, seconds) in runs)
        {
            // A length of 0 in the table becomes null, so no length is reported for the run.
            var timing = new RunTiming(contact, contact + TimeSpan.FromMinutes(endMinutes), seconds == 0 ? null : TimeSpan.FromSeconds(seconds));
            try
            {
                // Each run has its own write, so a refusal undoes nothing already paid and the
                // next run is still tried.
                await _store.WriteAsync(session => rules.Settle(session, User, run, timing));
                outcomes.Add(true);
            }
            catch (GameRuleException e) when (e.Code == Error.Type.CheatDetected)
            {
                // Only CheatDetected counts as a refusal; any other exception fails the test.
                outcomes.Add(false);
            }
        }

        Assert.True(paid.SequenceEqual(outcomes), why);
        var player = await _store.ReadAsync(session => session.FindPlayer(User));
        // When no run was paid there may be no player row at all, which counts as 0 coins.
        Assert.Equal(33 * paid.Count(p => p), player?.Coins ?? 0);
    }
}
