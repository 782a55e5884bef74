using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Tovik.Server.Metrics;
using Tovik.Server.Replays;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Replays;

/// <summary>The workers behind a bounded queue, with a stand-in for the game so only the queue's own behaviour is timed.</summary>
public class ReplayVerifierTests
{
    private static readonly Equipment _equipment = new(ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1);

    [Fact]
    public async Task A_full_queue_never_holds_up_the_caller_and_every_pending_record_is_played_once_there_is_room()
    {
        await using var store = await StoreAsync();
        using var hold = new ManualResetEventSlim();
        var played = 0;
        await using var verifier = Verifier(store, (record, _) =>
        {
            hold.Wait(TimeSpan.FromSeconds(30));
            Interlocked.Increment(ref played);
            return Result(record);
        }, capacity: 2);
        verifier.Start();

        var ids = await AddPendingAsync(store, 8);
        var taking = Stopwatch.StartNew();
        foreach (var id in ids)
        {
            verifier.Enqueue(id);
        }

        // The worker is held on its first record; the queue is full; nobody waited (a caller held for room would wait
        // for the held worker, 30 s; the bound leaves a loaded machine its pauses).
        Assert.True(taking.Elapsed < TimeSpan.FromSeconds(10), taking.Elapsed.ToString());
        Assert.True(verifier.Waiting <= 2);
        hold.Set();
        await UntilAsync(async () => (await store.ReadAsync(session => session.PendingReplays(0, 10))).Count == 0);
        Assert.Equal(8, played);
        Assert.All(await store.ReadAsync(session => ids.Select(id => session.FindReplay(id)!.State).ToList()), state => Assert.Equal(ReplayState.Confirmed, state));
    }

    [Fact]
    public async Task A_record_the_game_fails_on_is_tried_again_and_refused_only_when_it_keeps_failing()
    {
        await using var store = await StoreAsync();
        var tries = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        await using var verifier = Verifier(store, (record, _) =>
        {
            // Seed 1 fails once (a starved boot, say), seed 2 every time.
            var n = tries.AddOrUpdate(record.Seed, 1, (_, t) => t + 1);
            return record.Seed == 2 || n == 1 ? throw new InvalidOperationException("The game did not come up for the replay.") : Result(record);
        }, capacity: 4);
        verifier.Start();
        var ids = await AddPendingAsync(store, 2);
        ids.ForEach(verifier.Enqueue);

        await UntilAsync(async () => (await store.ReadAsync(session => session.PendingReplays(0, 10))).Count == 0);

        Assert.Equal([ReplayState.Confirmed, ReplayState.Refused], await store.ReadAsync(session => ids.Select(id => session.FindReplay(id)!.State).ToList()));
        Assert.Equal((2, ReplayVerifier.GameFailureTries), (tries[1], tries[2]));
    }

    private static async Task<SqliteGameStore> StoreAsync()
    {
        var store = new SqliteGameStore(Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"), "replays.db"));
        await store.InitializeAsync();
        return store;
    }

    private static ReplayVerifier Verifier(IGameStore store, Func<RunRecord, CancellationToken, RunReplayResult> play, int capacity) =>
        new(store, play, "board", workers: 1, capacity, TimeSpan.FromSeconds(30), TimeSpan.FromMilliseconds(50), new ManualClock(), new ServerMetrics(),
            NullLogger<ReplayVerifier>.Instance);

    /// <summary>Pending records, each of its own settlement; record i has seed i + 1.</summary>
    private static Task<List<long>> AddPendingAsync(IGameStore store, int count) => store.WriteAsync(session => Enumerable.Range(0, count).Select(i =>
    {
        var bytes = RunRecordFormat.Write(new RunRecord(i + 1, _equipment, false, [new StepRun(600, 1f / 60f)], [new RunShot(30, true)], outcome: 0));
        var settled = session.AddSettlement(new SettlementRecord(0, "p@example.com", DateTimeOffset.UnixEpoch, 2, 100 + i, 5, 0, 10, false, _equipment));
        return session.AddReplay(new ReplayRecord(0, "r" + i, "p@example.com", settled, 100 + i, ReplayState.Pending, bytes, DateTimeOffset.UnixEpoch));
    }).ToList());

    /// <summary>What the stand-in game plays every record to: exactly the settlement of <see cref="AddPendingAsync"/>.</summary>
    private static RunReplayResult Result(RunRecord record) => new(100 + record.Seed - 1, 5, 0, 2, true, record.FrameCount, []);

    private static async Task UntilAsync(Func<Task<bool>> condition)
    {
        var deadline = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "timed out");
            await Task.Delay(20);
        }
    }
}
