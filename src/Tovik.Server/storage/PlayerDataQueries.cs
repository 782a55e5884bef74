using System.Data.Common;

namespace Tovik.Server.Storage;

/// <summary>The statements that count and remove a player's rows, parameter <c>@u</c>.</summary>
internal static class PlayerDataQueries
{
    // In the order of PlayerDataCounts; items go before the profile they belong to.
    private static readonly (string Table, string Column)[] _tables =
    [
        ("players", "user_id"), ("items", "user_id"), ("sessions", "user_id"), ("settlements", "user_id"),
        ("daily_achievements", "user_id"), ("gs_accounts", "email"), ("gs_achievements", "email"), ("gs_scores", "email"),
        ("offline_entries", "user_id"), ("replays", "user_id"),
    ];

    public static string Count { get; } =
        "SELECT " + string.Join(", ", _tables.Select(t => $"(SELECT COUNT(*) FROM {t.Table} WHERE {t.Column} = @u)"));

    /// <summary>The deletions in PlayerDataCounts order, except that items are deleted first (they refer to the profile).</summary>
    public static string[] Delete { get; } =
        ["DELETE FROM items WHERE user_id = @u", "DELETE FROM players WHERE user_id = @u", .. _tables.Skip(2).Select(t => $"DELETE FROM {t.Table} WHERE {t.Column} = @u")];

    public static PlayerDataCounts Read(DbDataReader reader) => From(Enumerable.Range(0, _tables.Length).Select(i => (int)reader.GetInt64(i)).ToArray());

    /// <summary>The counts of <see cref="Delete"/>'s statements, items first.</summary>
    public static PlayerDataCounts FromDeleted(int[] counts) => From([counts[1], counts[0], .. counts[2..]]);

    private static PlayerDataCounts From(int[] c) => new(c[0], c[1], c[2], c[3], c[4], c[5], c[6], c[7], c[8], c[9]);
}
