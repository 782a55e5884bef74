/*
 * Follows run records through a running server, from settlement and upload to the verdict and the
 * leaderboard. SettleAsync yields the transaction id that UploadAsync needs, and VerdictAsync
 * polls the store until a background worker has decided. The number of workers steers each test:
 * with none, records stay pending and can be counted, with one or more they are played. The tests
 * cover the full path on the default store and on PostgreSQL, bad uploads, a restart with waiting
 * records, and runs synced from offline play.
 */
using System.Net;
using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using Tovik.Server.Replays;
using Tovik.Server.Storage;
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Replays;

/// <summary>
/// Records of runs the game played go through the real server: uploaded after their settlement,
/// played through headless in the background, and only confirmed ones reach the board and the
/// replay endpoint. Hostile uploads are answered with a code, never taken.
/// </summary>
public class ReplayServerTests
{
    /// <summary>
    /// The restart test looks the same board up by its id in the store, so the two have to change
    /// together.
    /// </summary>
    private const string Board = "/games/v1/leaderboards/TvkPelloriaLdb0001";

    private static Dictionary<string, string?> Settings(int workers, int queue = 256, string postgres = "") => new()
    {
        ["POSTGRES_CONNECTION"] = postgres,
        // The game's own tables: the server settles exactly what the game played.
        ["TABLES_DIR"] = RecordedRun.TablesDir,
        ["RUN_PACE_CHECK"] = "false",
        ["REPLAY_WORKERS"] = workers.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["REPLAY_QUEUE"] = queue.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Fact]
    public Task A_confirmed_run_enters_the_board_with_its_replay_which_players_may_watch_until_its_player_is_deleted() => ConfirmedRunAsync("");

    [PostgresFact]
    public async Task On_PostgreSQL_a_confirmed_run_enters_the_board_with_its_replay_which_players_may_watch_until_its_player_is_deleted()
    {
        // ConfirmedRunAsync disposes its server before it returns, so the schema is still there
        // for as long as the server uses it.
        await using var schema = await TestPostgres.NewSchemaAsync();
        await ConfirmedRunAsync(schema.ConnectionString);
    }

    /// <summary>
    /// Shared by both facts, so each database has to pass exactly the same steps.
    /// </summary>
    private static async Task ConfirmedRunAsync(string postgres)
    {
        // The lower run first, so the higher settlement's upload beats the confirmed best and is queued.
        var (low, high) = new[] { RecordedRun.OfSeed(1), RecordedRun.OfSeed(2) }.OrderBy(r => r.Score).ToArray() switch { var r => (r[0], r[1]) };
        // Equal scores would make the later checks meaningless, since they tell the two runs apart
        // by score alone.
        Assert.True(high.Score > low.Score);
        await using var server = await TestServer.StartAsync(settings: Settings(workers: 1, postgres: postgres));
        var client = server.Client;
        // The ID token signs the calls to the /games endpoints, while the player's own token signs
        // the game requests. Both belong to one account, which lets the board show the player's
        // entry.
        var (account, idToken) = await client.NewIdTokenAsync();
        var player = await Player.LoginAsync(client, account);
        var (_, watcher) = await client.NewIdTokenAsync();

        var first = await SettleAsync(player, low);
        Assert.Equal(UploadReplayReturnData.Queued, await UploadAsync(player, first, low.Base64));
        // The repeat is answered as known whether or not the worker has already finished, and it
        // is not counted as a second queued record below.
        Assert.Equal(UploadReplayReturnData.Known, await UploadAsync(player, first, low.Base64));
        Assert.Equal(ReplayState.Confirmed, await VerdictAsync(server, first));

        // The server entered the confirmed score itself, with the replay behind it.
        var board = await GetJsonAsync(client, Board, idToken);
        var replayId = (string)board["player"]!["replay_id"]!;
        Assert.Equal(low.Score, (long)board["player"]!["score"]!);
        Assert.Equal(replayId, (string)((JArray)board["entries"]!).Single(e => (long)e["score"]! == low.Score)["replay_id"]!);
        // Asked for by another account, since a confirmed replay is open to other players. The
        // bytes must come back exactly as they were uploaded.
        using (var watched = await GetAsync(client, "/games/v1/replays/" + replayId, watcher))
        {
            Assert.Equal(HttpStatusCode.OK, watched.StatusCode);
            Assert.Equal("application/octet-stream", watched.Content.Headers.ContentType!.MediaType);
            Assert.Equal(low.Bytes, await watched.Content.ReadAsByteArrayAsync());
        }

        // A higher settlement with the lower run's record plays to another result: refused, kept off the board.
        var second = await SettleAsync(player, high);
        Assert.Equal(UploadReplayReturnData.Queued, await UploadAsync(player, second, low.Base64));
        Assert.Equal(ReplayState.Refused, await VerdictAsync(server, second));
        Assert.Equal(low.Score, (long)(await GetJsonAsync(client, Board, idToken))["player"]!["score"]!);
        // The player now claims the higher score directly. The answer still names the confirmed
        // run and its replay as the best, so a claim alone does not replace it.
        var (_, submitted) = await client.PostJsonAsync(Board + "/scores", new { score = high.Score }, idToken);
        Assert.Equal((low.Score, replayId), ((long)submitted["best"]!["score"]!, (string)submitted["best"]!["replay_id"]!));
        // The worker counts and logs a verdict just after storing it, so the line may come a moment after the state.
        for (var waited = 0; waited < 200 && !server.Log.Lines.Any(line => line.Contains("was refused", StringComparison.Ordinal)); waited++)
        {
            // Waits at most 200 times 50 ms, which is 10 seconds. If the line never comes, the
            // assertion below fails.
            await Task.Delay(50);
        }

        var refusal = Assert.Single(server.Log.Lines, line => line.Contains("was refused", StringComparison.Ordinal));
        Assert.Contains(ReplayCheck.OtherResult, refusal, StringComparison.Ordinal);
        // The first 16 characters are enough to find the record in the log, even if only its
        // beginning had been written there.
        Assert.DoesNotContain(low.Base64[..16], string.Concat(server.Log.Lines), StringComparison.Ordinal);
        var metrics = await client.Http.GetStringAsync("/metrics");
        // Three uploads were sent but only two queued, since the repeat was already known. Of
        // those two, one was confirmed and one refused.
        foreach (var (outcome, count) in new[] { ("queued", 2), ("confirmed", 1), ("refused", 1) })
        {
            Assert.Contains($"tovik_replays_total{{outcome=\"{outcome}\"}} {count}", metrics, StringComparison.Ordinal);
        }

        // Unknown, refused and unsigned asks see nothing.
        var refusedId = await server.Server.Store.ReadAsync(session => Enumerable.Range(1, 10).Select(i => session.FindReplay(i)).First(r => r?.SettlementId == second)!.ReplayId);
        // A refused replay gets the same 404 as an id that does not exist, so the answer does not
        // reveal that it is stored. The encoded path must be treated as just another unknown id,
        // and without a token the answer is 401 even for a valid replay.
        foreach (var (id, bearer, status) in new[]
        {
            ("0123456789abcdef0123456789abcdef", watcher, HttpStatusCode.NotFound),
            (refusedId, watcher, HttpStatusCode.NotFound),
            ("..%2F..%2Fetc", watcher, HttpStatusCode.NotFound),
            (replayId, null, HttpStatusCode.Unauthorized),
        })
        {
            using var asked = await GetAsync(client, "/games/v1/replays/" + id, bearer);
            Assert.Equal(status, asked.StatusCode);
        }

        // Deleting the player deletes their replays, and the count says so.
        using var delete = new HttpRequestMessage(HttpMethod.Delete, "/games/v1/players/me");
        delete.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var deleted = await client.Http.SendAsync(delete);
        // The refused record counts as well as the confirmed one, because both were stored for
        // this player.
        Assert.Equal(2, (int)JObject.Parse(await deleted.Content.ReadAsStringAsync())["deleted"]!["replays"]!);
        // The same address gave the watcher the replay before the deletion.
        using var gone = await GetAsync(client, "/games/v1/replays/" + replayId, watcher);
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    [Fact]
    public async Task Hostile_uploads_are_answered_with_a_code_and_nothing_is_kept()
    {
        var run = RecordedRun.OfSeed(1);
        var record = run.Record;
        // With no workers nothing takes records off the pending list, so an empty list at the end
        // means that none was stored.
        await using var server = await TestServer.StartAsync(settings: Settings(workers: 0));
        var player = await Player.LoginAsync(server.Client);
        var other = await Player.LoginAsync(server.Client);
        // Both players settle the same run, so the case with the other player's settlement fails
        // on ownership and not on the content of the record.
        var own = await SettleAsync(player, run);
        var theirs = await SettleAsync(other, run);
        // Writes records that are well formed but have impossible steps or far too many shots, so
        // they get past the base64 decoding and have to be refused for what they say.
        string Written(IReadOnlyList<StepRun> steps, IReadOnlyList<RunShot> shots) =>
            Convert.ToBase64String(RunRecordFormat.Write(new RunRecord(record.Seed, record.Equipment, record.FacingLeft, steps, shots)));

        // A positive number is the game's error code, a negative one an HTTP status with its sign
        // turned, so -413 expects status 413. The oversized record is exactly one byte over the
        // limit, and theirs + 1000 lies beyond the settlements made here.
        var cases = new (string Name, long Settlement, string? Record, int Error)[]
        {
            ("no record", own, null, 1002),
            ("not base64", own, "not base64 at all!", 1002),
            ("truncated", own, Convert.ToBase64String(run.Bytes[..^4]), 1002),
            ("another file", own, Convert.ToBase64String("GIF89a not a run record"u8.ToArray()), 1002),
            ("oversized", own, Convert.ToBase64String(new byte[ReplayRules.MaxRecordBytes + 1]), 1002),
            ("far over the body limit", own, new string('A', 200_000), -413),
            ("steps of zero time", own, Written([new StepRun(600, 0f)], []), 1002),
            ("steps of negative time", own, Written([new StepRun(600, -1f / 60f)], []), 1002),
            ("a million shots", own, Written([new StepRun(600, 1f / 60f)], [.. Enumerable.Range(0, 1_000_000).Select(f => new RunShot(f, f % 2 == 0))]), 1002),
            ("another player's settlement", theirs, run.Base64, 2501),
            ("no such settlement", theirs + 1000, run.Base64, 2501),
            ("other equipment", own, Convert.ToBase64String(RunRecordFormat.Write(new RunRecord(record.Seed, record.Equipment with { Character = ShopId.Character2 }, record.FacingLeft, record.Steps, record.Shots))), 2505),
        };

        foreach (var (name, settlement, text, error) in cases)
        {
            var request = new UploadReplayRequestData { UserId = player.Email, TransactionId = settlement, Record = text };
            if (error < 0)
            {
                // A body over the limit is turned away before there is a game answer to read, so
                // only the raw status can be compared.
                Assert.Equal((HttpStatusCode)(-error), await server.Client.PostRawGameAsync(RequestType.TRANSACTION_UPLOAD_REPLAY, player.Email, player.Token, request));
                continue;
            }

            var (answer, data) = await player.SendAsync(RequestType.TRANSACTION_UPLOAD_REPLAY, request);
            Assert.True(answer == error, $"{name}: {answer}");
            // A refused upload must not carry a state, which a client could take for acceptance.
            Assert.Null((string?)data["State"]);
        }

        Assert.Empty(await server.Server.Store.ReadAsync(session => session.PendingReplays(0, 10)));
        Assert.Equal(0, (await server.Server.Store.ReadAsync(session => session.CountPlayerData(player.Email))).Replays);
        // .NET starts each stack frame with these characters, so this checks that bad input was
        // answered without logging an exception trace.
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("   at ", StringComparison.Ordinal));

        // The largest record taken fits the body limit with its envelope: it gets as far as the record reader.
        var largest = new UploadReplayRequestData { UserId = player.Email, TransactionId = own, Record = Convert.ToBase64String(new byte[ReplayRules.MaxRecordBytes]) };
        Assert.Equal(1002, (await player.SendAsync(RequestType.TRANSACTION_UPLOAD_REPLAY, largest)).Error);
        // The refused tries did not use up the settlement: a good record for it is still taken.
        Assert.Equal(UploadReplayReturnData.Queued, await UploadAsync(player, own, run.Base64));
    }

    [Fact]
    public async Task A_full_queue_keeps_records_pending_and_a_restarted_server_plays_them_all()
    {
        var runs = new[] { RecordedRun.OfSeed(1), RecordedRun.OfSeed(2), RecordedRun.OfSeed(3) };
        // A new folder for each run of the test, passed to both servers so that the second finds
        // what the first stored.
        var dataDir = Path.Combine(Path.GetTempPath(), "tovik-server-tests", Guid.NewGuid().ToString("N"));
        var settlements = new List<long>();
        string email;

        // A node that takes records but plays none, with room for one in memory.
        // Stopped, not disposed: disposing would remove the data folder.
        var taking = await TestServer.StartAsync(settings: Settings(workers: 0, queue: 1), dataDir: dataDir);
        {
            var player = await Player.LoginAsync(taking.Client);
            email = player.Email;
            foreach (var run in runs)
            {
                var settled = await SettleAsync(player, run);
                settlements.Add(settled);
                // The answer is the same for the second and third record, although the queue in
                // memory has room for only one.
                Assert.Equal(UploadReplayReturnData.Queued, await UploadAsync(player, settled, run.Base64));
            }

            // All three are in the database while the gauge below shows one in memory. The other
            // two can only be found again by reading the store.
            Assert.Equal(3, (await taking.Server.Store.ReadAsync(session => session.PendingReplays(0, 10))).Count);
            Assert.Contains("tovik_replays_waiting 1", await taking.Client.Http.GetStringAsync("/metrics"), StringComparison.Ordinal);
            // Must finish before the next server starts, so that the two do not work on the same
            // data folder at once.
            await taking.StopAsync();
        }

        await using var playing = await TestServer.StartAsync(settings: Settings(workers: 2), dataDir: dataDir);
        foreach (var settled in settlements)
        {
            Assert.Equal(ReplayState.Confirmed, await VerdictAsync(playing, settled));
        }

        var best = await playing.Server.Store.ReadAsync(session => session.FindScore("TvkPelloriaLdb0001", email));
        // Two workers may finish in any order, and the highest score has to stand whichever run is
        // confirmed last.
        Assert.Equal(runs.Max(r => r.Score), best!.Score);
        Assert.NotNull(best.ReplayId);
    }

    [Fact]
    public async Task A_run_settled_offline_brings_its_record_along_and_is_played_through_at_once()
    {
        var run = RecordedRun.OfSeed(2);
        await using var server = await TestServer.StartAsync(settings: Settings(workers: 1));
        var player = await Player.LoginAsync(server.Client);
        // The runs follow each other and end by now on the server's clock.
        var now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The second argument is the time the run ended, in milliseconds. This run ends 10 seconds
        // ago, and the broken one lasts 5 seconds up to now, so 5 seconds lie between them and
        // they do not overlap.
        var entry = OfflineEntry.Run(run.Run, now - 10_000, (long)(run.Record.Seconds * 1000));
        entry.Record = run.Base64;
        var broken = OfflineEntry.Run(run.Run, now, 5_000);
        // Two bytes short, so the run itself is valid and only its record cannot be read.
        broken.Record = Convert.ToBase64String(run.Bytes[..^2]);

        var (error, answer) = await player.SendAsync(RequestType.TRANSACTION_SYNC_OFFLINE, new SyncOfflineRequestData { Entries = [entry, broken] });

        // A record that cannot be read keeps only its own run off the board; both runs are paid.
        Assert.Equal(0, error);
        Assert.Equal([entry.Id, broken.Id], answer["Applied"]!.Select(id => (string)id!));
        var settled = await server.Server.Store.ReadAsync(session => session.RecentSettlements(player.Email, DateTimeOffset.UnixEpoch, 10));
        // The list starts with the newest settlement: the last one is the run with the good
        // record, the first one the run with the broken record.
        Assert.Equal(2, settled.Count);
        // Nothing queued it in memory: the sync wakes the worker, which must not wait for its next sweep.
        Assert.Equal(ReplayState.Confirmed, await VerdictAsync(server, settled[^1].Id, TimeSpan.FromSeconds(30)));
        // No state at all, not even a refused one: the unreadable record was not stored.
        Assert.Null(await server.Server.Store.ReadAsync(session => session.FindReplayOfSettlement(settled[0].Id)));
    }

    /// <summary>
    /// Settles the run as its player would and returns the transaction id under which the record
    /// must be uploaded.
    /// </summary>
    private static async Task<long> SettleAsync(Player player, RecordedRun run)
    {
        var (error, data) = await player.SendAsync(RequestType.TRANSACTION_CALCULATE_GAME, run.Run);
        Assert.Equal(0, error);
        return (long)data["TransactionId"]!;
    }

    /// <summary>
    /// Only for uploads that must be accepted, since any error code fails the test here. The
    /// refused ones go through SendAsync directly.
    /// </summary>
    private static async Task<string> UploadAsync(Player player, long settlement, string record)
    {
        var (error, data) = await player.SendAsync(
            RequestType.TRANSACTION_UPLOAD_REPLAY, new UploadReplayRequestData { UserId = player.Email, TransactionId = settlement, Record = record });
        Assert.Equal(0, error);
        return (string)data["State"]!;
    }

    /// <summary>The settled state of the settlement's record, once the workers are done with it.</summary>
    private static async Task<ReplayState> VerdictAsync(TestServer server, long settlement, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? TimeSpan.FromSeconds(120));
        while (true)
        {
            var state = await server.Server.Store.ReadAsync(session => session.FindReplayOfSettlement(settlement));
            // A missing record is null and not Pending, so it ends the loop at once and throws
            // instead of waiting for the deadline. After the deadline Pending itself is returned,
            // and the caller's assertion then fails with that state.
            if (state is not ReplayState.Pending || DateTime.UtcNow > deadline)
            {
                return state ?? throw new InvalidOperationException("No record was kept for settlement " + settlement);
            }

            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Without a bearer no Authorization header is sent, which is how the unsigned case is made.
    /// The status is not checked here, and the caller has to dispose the response.
    /// </summary>
    private static async Task<HttpResponseMessage> GetAsync(GameClient client, string path, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        return await client.Http.SendAsync(request);
    }

    /// <summary>
    /// For calls that must succeed: any status but 200 fails the test before the body is parsed.
    /// </summary>
    private static async Task<JObject> GetJsonAsync(GameClient client, string path, string bearer)
    {
        using var response = await GetAsync(client, path, bearer);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JObject.Parse(await response.Content.ReadAsStringAsync());
    }
}
