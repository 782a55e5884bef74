using Npgsql;

namespace Tovik.Server.Tests.Support;

/// <summary>
/// The PostgreSQL server the storage tests run on, named by <c>TOVIK_TEST_POSTGRES</c> (a connection
/// string). Each user of it gets a schema of its own, dropped afterwards. Outside CI the tests skip
/// when none is set or reachable; in CI (<c>CI=true</c>) they run and fail instead.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "TOVIK_TEST_POSTGRES";

    /// <summary>The pool size of each store or node of the tests.</summary>
    private const int MostConnections = 6;

    private static readonly Lazy<string?> _unavailable = new(Probe);

    private static string Setting => Environment.GetEnvironmentVariable(Variable) ?? "";

    private static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why the tests skip, or null when they run.</summary>
    public static string? SkipReason => InCi ? null : _unavailable.Value;

    /// <summary>Makes an empty schema and answers a connection string whose tables land in it.</summary>
    public static async Task<Schema> NewSchemaAsync()
    {
        if (_unavailable.Value is { } why)
        {
            throw new InvalidOperationException(why + " In CI the PostgreSQL tests must run.");
        }

        var name = "test_" + Guid.NewGuid().ToString("N")[..16];
        await ExecuteAsync(Setting, $"CREATE SCHEMA {name}");
        // Each store or node keeps to a few connections (and waits for one rather than failing), so the whole suite
        // stays within a modest share of a default server's 100, which other users of the server need too.
        return new Schema(name, new NpgsqlConnectionStringBuilder(Setting) { SearchPath = name, MaxPoolSize = MostConnections, Timeout = 60 }.ToString());
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static string? Probe()
    {
        if (Setting.Length == 0)
        {
            return $"No PostgreSQL for the storage tests: set {Variable} to a connection string (Host=...;Database=...;Username=...;Password=...).";
        }

        try
        {
            using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Setting) { Timeout = 5 }.ToString());
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or InvalidOperationException)
        {
            return $"The PostgreSQL of {Variable} cannot be reached: {e.Message}";
        }
    }

    /// <summary>A schema of its own for one test class; disposing drops it with its tables.</summary>
    public sealed class Schema(string name, string connectionString) : IAsyncDisposable
    {
        public string Name { get; } = name;
        public string ConnectionString { get; } = connectionString;

        public async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(Setting, $"DROP SCHEMA {Name} CASCADE");
        }
    }
}
