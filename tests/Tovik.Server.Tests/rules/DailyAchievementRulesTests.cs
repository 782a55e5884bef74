/*
 * Checks the daily achievements against an SQLite store in a temporary folder and game tables read
 * from the fixtures. xUnit builds a new instance for each test case, so each case has its own
 * folder, clock and player rows. GetAsync gives a player the set for the clock's current day,
 * Advance adds progress inside a store write, and a second GetAsync shows what was kept.
 */
using Tovik.Server.Rules;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Rules;

/// <summary>The daily rules on a real store, without HTTP.</summary>
public sealed class DailyAchievementRulesTests : IAsyncLifetime
{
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
        // The store is closed before its folder goes, because an open database file can block the
        // delete.
        await _store.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Every_type_is_drawn_for_some_player_and_each_gets_the_set_the_device_draws()
    {
        var rules = new DailyAchievementRules(_store, _tables, _clock);
        var seen = new HashSet<AchievementType>();
        // Stops as soon as all eight types have turned up; 40 players is only the limit, and the
        // count after the loop fails if they did not suffice.
        for (var player = 0; player < 40 && seen.Count < 8; player++)
        {
            var today = (await rules.GetAsync("p" + player + "@example.com")).Achievement!;
            Assert.Equal(DailyAchievementRules.PerDay, today.Select(i => i.AchievementID).Distinct().Count());
            seen.UnionWith(today.Select(i => i.AchievementID));
        }

        Assert.Equal(8, seen.Count);
        var drawn = (await rules.GetAsync("p7@example.com")).Achievement!.Select(i => i.AchievementID);
        Assert.Equal(DailyAchievements.DrawFor("p7@example.com", DailyAchievementRules.DayOf(_clock.GetUtcNow())), drawn);
    }

    [Theory]
    [InlineData(13, 59, false)]
    [InlineData(14, 0, true)]
    public async Task The_day_turns_at_UTC_midnight(int hours, int minutes, bool fresh)
    {
        var rules = new DailyAchievementRules(_store, _tables, _clock);
        var first = (await rules.GetAsync("turn@example.com")).Achievement!;
        await _store.WriteAsync(session =>
        {
            // Progress is offered for every type, so the test need not know which ones this player
            // drew.
            rules.Advance(session, "turn@example.com", _clock.GetUtcNow(), System.Enum.GetValues<AchievementType>().ToDictionary(t => t, _ => 1));
            return 0;
        });

        // 14 hours reach midnight, so the manual clock starts at 10:00 UTC: 13:59 later it is
        // 23:59 of the same day, and one minute more starts a new one.
        _clock.Advance(new TimeSpan(hours, minutes, 0));
        var later = (await rules.GetAsync("turn@example.com")).Achievement!;

        Assert.Equal(fresh, later.All(i => i.Progress == 0));
        if (!fresh)
        {
            Assert.Equal(first.Select(i => i.AchievementID), later.Select(i => i.AchievementID));
        }
    }

    [Fact]
    public async Task Progress_stops_at_the_goal()
    {
        var rules = new DailyAchievementRules(_store, _tables, _clock);
        await rules.GetAsync("goal@example.com");

        await _store.WriteAsync(session =>
        {
            rules.Advance(session, "goal@example.com", _clock.GetUtcNow(), System.Enum.GetValues<AchievementType>().ToDictionary(t => t, _ => 1000));
            return 0;
        });

        // 1000 is far more than needed, yet progress must equal the goal amount, with nothing left
        // to compare.
        Assert.All((await rules.GetAsync("goal@example.com")).Achievement!, i => Assert.Equal((i.Amount, 0, true), (i.Progress, i.Compare, i.IsCompleted)));
    }
}
