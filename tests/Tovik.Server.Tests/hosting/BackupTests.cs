/*
 * Takes a database backup while eight players keep settling runs, then checks the copy against
 * counts noted around it. The load loops raise one shared counter per player, and the test body
 * reads those counters before the backup, right after it and once the load has ended. The load has
 * to be stopped and awaited before the rows are compared, because only then are the upper bounds
 * final.
 */
using Microsoft.Data.Sqlite;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Hosting;

public class BackupTests
{
    [Fact]
    public async Task A_backup_taken_under_load_is_whole_and_holds_every_run_settled_before_it()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["RUN_PACE_CHECK"] = "false" });
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Player.LoginAsync(server.Client)));
        var settled = new int[players.Length];
        using var stop = new CancellationTokenSource();
        var load = Task.WhenAll(players.Select((player, i) => Task.Run(async () =>
        {
            for (var run = 0; run < 400 && !stop.IsCancellationRequested; run++)
            {
                Assert.Equal(0, (await player.SettleAsync(1, 100, 0, 1)).Error);
                // Raised only after the server has answered, so a counter never runs ahead of the
                // settled runs. Each player waits for its answer before the next run, so at most
                // one run per player is settled but not yet counted.
                Interlocked.Increment(ref settled[i]);
            }
        })));

        while (settled.Sum() < 40)
        {
            await Task.Delay(10);
        }

        var before = settled.ToArray();
        var destination = Path.Combine(server.DataDir, "copy.db");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await Task.Run(() => Tovik.Server.Hosting.BackupCommand.Run([destination, "--data-dir", server.DataDir], output, error));
        var during = settled.Sum();
        await stop.CancelAsync();
        await load;

        Assert.True(code == 0, error.ToString());
        Assert.Contains("integrity ok", output.ToString(), StringComparison.Ordinal);
        // Either difference will do: runs counted after the backup returned, or runs counted
        // between the first reading and that return. Without this check a backup of an idle server
        // would pass too.
        Assert.True(during < settled.Sum() || before.Sum() < during, "the load ran on while the backup was taken");
        await using var copy = new SqliteConnection($"Data Source={destination};Mode=ReadOnly;Pooling=False");
        await copy.OpenAsync();
        Assert.Equal("ok", Scalar(copy, "PRAGMA integrity_check"));
        for (var i = 0; i < players.Length; i++)
        {
            var kept = Convert.ToInt32(Scalar(copy, $"SELECT count(*) FROM settlements WHERE user_id = '{players[i].Email}'"), System.Globalization.CultureInfo.InvariantCulture);
            // With 7 runs counted before the backup and 30 at the end, the copy may hold 7 to 30
            // rows for that player; fewer than 7 would mean a settled run is missing.
            Assert.InRange(kept, before[i], settled[i]);
        }

        // The destination is now taken by the first copy, so the same command must refuse with
        // exit code 1.
        Assert.Equal(1, Tovik.Server.Hosting.BackupCommand.Run([destination, "--data-dir", server.DataDir], output, error));
        Assert.Contains("exists already", error.ToString(), StringComparison.Ordinal);
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
