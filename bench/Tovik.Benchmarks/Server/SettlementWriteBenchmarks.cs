using BenchmarkDotNet.Attributes;
using Tovik.Server;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Benchmarks.Server;

/// <summary>
/// What one settlement costs the SQLite writer, without HTTP, the envelope or the client:
/// <see cref="Batch"/> settlements (one per player, as the load benchmark's clients send them)
/// handed to the store at once, so they share a few transactions, commits and syncs as a busy
/// group commit shares them. Time and bytes are per settlement.
/// </summary>
[MemoryDiagnoser]
public class SettlementWriteBenchmarks
{
    private const int Batch = 512;
    private const int Clients = 64;

    private static readonly CalculateRequestData _run = new(3, 330, 0, 3, ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1);

    private readonly RunTiming _timing = new(DateTimeOffset.UnixEpoch);
    private string _dataDir = "";
    private SqliteGameStore? _store;
    private SettlementRules? _rules;
    private string[] _players = [];

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tovik-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteGameStore(Path.Combine(_dataDir, "write.db"));
        _store.InitializeAsync().GetAwaiter().GetResult();
        var tables = GameTables.Load(Path.Combine(AppContext.BaseDirectory, "tables"));
        _rules = new SettlementRules(_store, tables, new DailyAchievementRules(_store, tables, TimeProvider.System), TimeProvider.System, TimeSpan.FromMinutes(10), paceCheck: false);
        _players = [.. Enumerable.Range(0, Batch).Select(i => $"writer-{i}@example.com")];
        Settle().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store!.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Task Settle() => Task.WhenAll(_players.Select(player => _store!.WriteAsync(session => _rules!.Settle(session, player, _run, _timing))));

    /// <summary>
    /// As the load benchmark's 64 clients send them: each of 64 players settles again as soon as it
    /// is answered, so every commit and its sync hold up the next settlements of the players in it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public Task SettleAsAnswered() => Task.WhenAll(Enumerable.Range(0, Clients).Select(async client =>
    {
        for (var i = 0; i < Batch / Clients; i++)
        {
            var player = _players[client];
            await _store!.WriteAsync(session => _rules!.Settle(session, player, _run, _timing));
        }
    }));
}
