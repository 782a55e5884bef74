namespace Tovik.Server.Storage;

/// <summary>How many rows of each kind the server holds (or removed) on one player.</summary>
public sealed record PlayerDataCounts(
    int Profile, int Items, int Sessions, int Settlements, int DailyAchievements, int Account, int AchievementUnlocks, int LeaderboardEntries,
    int OfflineChanges = 0, int Replays = 0)
{
    public static readonly PlayerDataCounts None = new(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    public int Total => Profile + Items + Sessions + Settlements + DailyAchievements + Account + AchievementUnlocks + LeaderboardEntries + OfflineChanges + Replays;

    /// <summary>Each kind by the name the API and the page use, in the order they are shown.</summary>
    public IReadOnlyList<(string Kind, int Count)> ByKind() =>
    [
        ("profile", Profile),
        ("items", Items),
        ("sessions", Sessions),
        ("settlements", Settlements),
        ("daily_achievements", DailyAchievements),
        ("games_services_account", Account),
        ("achievement_unlocks", AchievementUnlocks),
        ("leaderboard_entries", LeaderboardEntries),
        ("offline_changes", OfflineChanges),
        ("replays", Replays),
    ];
}
