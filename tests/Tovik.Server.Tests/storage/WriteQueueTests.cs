/*
 * Tests of when WriteQueue answers a write: after its commit has been made durable, and with an
 * error if that fails. Two tests run the queue on LoggedTransaction, which stores nothing, and
 * pass in their own durable callback so that they can block or fail the sync at will. The third
 * starts a real server process, kills it under load, and compares the answers the clients received
 * with the SQLite file left behind.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Tovik.Server.Rules;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Storage;

public class WriteQueueTests
{
    /// <summary>
    /// Bounds each single wait, so a queue or server that stalls fails the test and doesn't hang
    /// it.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// With a single lane, the first sync is held open while a second write goes all the way
    /// through, which works only if the writer doesn't wait for a sync before taking the next
    /// batch.
    /// </summary>
    [Fact]
    public async Task A_write_is_answered_after_a_sync_that_began_after_its_commit_and_later_writes_need_not_wait_for_it()
    {
        var log = new ConcurrentQueue<string>();
        using var firstSyncBegan = new SemaphoreSlim(0);
        using var releaseFirstSync = new ManualResetEventSlim();
        var syncs = 0;
        using var queue = new WriteQueue(() => new LoggedTransaction(log), _ => false, lanes: 1, batchLimit: 512, durable: () =>
        {
            log.Enqueue("sync");
            // Syncs can overlap here, so the count is atomic. Only the first one blocks, after
            // signalling that it has begun.
            if (Interlocked.Increment(ref syncs) == 1)
            {
                firstSyncBegan.Release();
                releaseFirstSync.Wait(_patience);
            }
        });

        var first = queue.WriteAsync(_ => "first", CancellationToken.None);
        // Waiting here ensures that the first write is already committed and in its sync;
        // otherwise the second could join the same batch and the log would show one commit.
        Assert.True(await firstSyncBegan.WaitAsync(_patience));

        // The next write commits and is synced and answered while the first one's sync is still on its way to the disk.
        Assert.Equal("second", await queue.WriteAsync(_ => "second", CancellationToken.None).WaitAsync(_patience));
        Assert.Equal(["commit", "sync", "commit", "sync"], log);
        // Leaves time for a wrong early answer to show up. A correct queue can't fail here, as the
        // first sync is still held.
        await Task.Delay(50);
        Assert.False(first.IsCompleted);

        releaseFirstSync.Set();
        Assert.Equal("first", await first);
    }

    /// <summary>
    /// A sync that throws must reach the callers whose writes were committed, while the refused
    /// write keeps its own exception, since none of its work was waiting to become durable.
    /// </summary>
    [Fact]
    public async Task A_failed_sync_fails_the_writes_it_was_to_make_durable_and_a_refused_write_keeps_its_own_answer()
    {
        var log = new ConcurrentQueue<string>();
        using var hold = new ManualResetEventSlim();
        using var queue = new WriteQueue(() => new LoggedTransaction(log), _ => false, lanes: 1, batchLimit: 512,
            durable: () => throw new IOException("sync failed"));

        // The held write keeps the writer busy, so the next two share one transaction and one sync.
        var held = queue.WriteAsync(_ => hold.Wait(_patience), CancellationToken.None);
        var stored = queue.WriteAsync(_ => 1, CancellationToken.None);
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // result type to infer.
        var refused = queue.WriteAsync<int>(_ => throw new GameRuleException(Error.Type.CheatDetected, "refused"), CancellationToken.None);
        hold.Set();

        Assert.Equal("sync failed", (await Assert.ThrowsAsync<IOException>(() => held)).Message);
        Assert.Equal("sync failed", (await Assert.ThrowsAsync<IOException>(() => stored)).Message);
        await Assert.ThrowsAsync<GameRuleException>(() => refused);
    }

    /// <summary>
    /// Sixteen players settle in endless loops until the server is killed; then each answer is
    /// looked up in the database.
    /// </summary>
    [Fact]
    public async Task Settlements_answered_before_the_server_is_killed_mid_batch_are_all_stored_and_each_profile_matches_its_settlements()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var answered = new ConcurrentBag<(string User, long Id, int Coins)>();
            // The pace check is off so that each player can settle again at once, which keeps the
            // batches full. The process is disposed before the database file is opened.
            await using (var node = await ServerProcess.StartAsync(new Dictionary<string, string> { ["RUN_PACE_CHECK"] = "false", ["GROUP_COMMIT"] = "true" }, dir))
            {
                var players = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Player.LoginAsync(node.Client)));
                using var enough = new SemaphoreSlim(0);
                var loops = players.Select(player => Task.Run(async () =>
                {
                    try
                    {
                        // Ends only by an exception: a lost connection is expected and swallowed
                        // below, while a failed assertion surfaces when the loops are awaited.
                        while (true)
                        {
                            var (error, data) = await player.SettleAsync(1, 100, 0, 1);
                            Assert.Equal(0, error);
                            // Recorded only once the answer has arrived, so the bag holds just
                            // what the server has promised to keep.
                            answered.Add((player.Email, (long)data["TransactionId"]!, (int)data["TovikCoin"]!));
                            enough.Release();
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // The server is gone; what it answered before is what counts.
                    }
                })).ToList();

                // Killed while every player has a settlement on its way, so batches are being written and synced.
                for (var i = 0; i < 400; i++)
                {
                    // One permit per answer, so the kill comes after at least 400 answers, about
                    // 25 for each player.
                    Assert.True(await enough.WaitAsync(_patience));
                }

                await node.KillAsync();
                await Task.WhenAll(loops);
            }

            // Without pooling the file handle is released on dispose, which happens before the
            // finally block deletes the directory.
            using var connection = new SqliteConnection($"Data Source={Path.Combine(dir, "tovik-server.db")};Pooling=False");
            connection.Open();
            foreach (var (user, id, coins) in answered)
            {
                // A missing row gives null, which doesn't equal the coins answered, so lost
                // settlements and wrong amounts both fail here.
                Assert.Equal(coins, (long?)Scalar(connection, "SELECT coins FROM settlements WHERE id = $id AND user_id = $u", ("$id", id), ("$u", user)));
            }

            // No settlement is stored without its payment, nor a payment without its settlement.
            Assert.Equal(0L, Scalar(connection,
                "SELECT COUNT(*) FROM players p WHERE p.coins <> (SELECT COALESCE(SUM(s.coins), 0) FROM settlements s WHERE s.user_id = p.user_id)"));
            // There may be more rows than answers: a settlement can be stored just before the kill
            // without its answer reaching the client.
            Assert.True((long)Scalar(connection, "SELECT COUNT(*) FROM settlements")! >= answered.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns null when no row matches. SQLite integers arrive as long, hence the long casts and
    /// the 0L in the callers.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command.ExecuteScalar();
    }

    /// <summary>A transaction that keeps nothing and notes its commits.</summary>
    private sealed class LoggedTransaction(ConcurrentQueue<string> log) : IWriteTransaction
    {
        public bool Broken => false;

        /// <summary>
        /// Hands the work a null session, so the writes in these tests must not touch it. What the
        /// work throws goes straight to the queue.
        /// </summary>
        public T Run<T>(Func<IStoreSession, T> work, bool shared) => work(null!);

        public void Commit() => log.Enqueue("commit");

        public void Dispose()
        {
        }
    }
}
