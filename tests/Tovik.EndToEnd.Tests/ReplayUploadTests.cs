/*
 * Follows the record of a run from the automatic player to the confirmed board row, along each way
 * it can travel: straight after the settlement, kept on the device until the next start, or inside
 * the offline journal. `PlayRuns` steps a game until its results have shown, and the tests then
 * poll the server until the row has a replay id, because confirmation comes later than the upload.
 * Tests with two clients share one data directory and dispose the first before opening the second.
 * The last two tests run the board seeder, once on a server that takes its runs and once on one
 * that checks their pace.
 */
using Newtonsoft.Json;
using Tovik.BoardSeeder;
using Tovik.EndToEnd.Tests.Support;
using Tovik.Engine;

namespace Tovik.EndToEnd.Tests;

/// <summary>
/// Runs of the automatic player, recorded by the game as it plays them: their records reach the real
/// server after the settlement (or at the sync, for a run played offline), the server plays them through,
/// and the board takes the confirmed score with the replay behind it.
/// </summary>
public sealed class ReplayUploadTests : IAsyncLifetime
{
    /// <summary>
    /// Given only to games that are meant to play. Later starts in the same test leave the autoplay
    /// settings out, so that no fresh run can put a score on the board in place of the kept one.
    /// </summary>
    private static readonly (string, string)[] _autoplay = [("AUTOPLAY", "true"), ("AUTOPLAY_MISS", "0.3"), ("ADS_GAME_ID", "")];

    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-replays-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>Steps the automatic player until <paramref name="count"/> results have shown; their scores.</summary>
    private static List<int> PlayRuns(GameClient game, int count)
    {
        var popup = game.Screen.PopupGameOver;
        var scores = new List<int>();
        var wasShown = false;
        // The limit is 108,000 frames for each run asked for, or 324,000 for three, so a run that
        // never ends fails the test with its log and does not hang it.
        for (var frame = 0; frame < count * 30 * 60 * 60 && scores.Count < count; frame++)
        {
            game.Step();
            // Frames are stepped far faster than a real server answers. While a request is open,
            // each frame waits a millisecond so that play does not race ahead of the answer.
            if (game.Root.Request.OpenRequests > 0)
            {
                Thread.Sleep(1);
            }

            // The result stays up for many frames, so a score is taken only on the frame where it
            // first appears. `wasShown` must be updated on each frame, or the next result would be
            // missed.
            if (popup.IsPopupActive && !wasShown)
            {
                scores.Add(popup.Settlement.Score);
            }

            wasShown = popup.IsPopupActive;
        }

        Assert.True(scores.Count == count, $"only {scores.Count} runs ended:\n" + game.LogText());
        return scores;
    }

    [Fact]
    public void Played_runs_send_their_records_after_the_settlement_and_the_best_enters_the_board_once_replayed()
    {
        using var game = new GameClient(_dataDir, _server.Address, 5, _autoplay).ToMenu();
        var email = game.Data.User.UserId;

        var scores = PlayRuns(game, 3);

        // Each run that beat every one before it sent its record; the server confirmed them all.
        var bests = scores.Where((score, i) => score > 0 && scores.Take(i).All(before => score > before)).Select(s => (long)s).ToList();
        // Runs of 400, 300 and 900 would give bests of 400 and 900, so two replays are awaited and
        // not three; a score of 0 counts for nothing. Each must reach state 1, which is how the
        // server marks a confirmed replay.
        Assert.True(
            game.Until(() => game.Root.Request.OpenRequests == 0 && _server.Replays(email).Count == bests.Count && _server.Replays(email).All(r => r.State == 1), 120),
            $"runs {string.Join(",", scores)}; the server holds {string.Join(",", _server.Replays(email))}:\n" + game.LogText());
        // The order counts as well: the server lists the records in the order the runs were
        // played.
        Assert.Equal(bests, _server.Replays(email).Select(r => r.Score));
        Assert.Equal(bests.Count, game.Root.Replays.Taken);
        // Nothing may be left waiting on the device once the server has taken each record.
        Assert.Empty(game.Root.Replays.Unsent);
        var row = _server.BoardRow(email);
        // The board keeps one row for the player, holding the highest score of all runs played.
        Assert.Equal(scores.Max(), row?.Score);
        Assert.NotNull(row?.ReplayId);
        Assert.DoesNotContain(game.Popups, p => p is "NoConnection" or "SystemError" or "Game/CheatDetected");

        // The game reads the same board.
        LeaderboardPage? page = null;
        // The answer arrives through the callback while frames are stepped, so `page` stays null
        // until the wait below.
        game.Root.Login.Services.LoadBoard(GPGSIds.leaderboard_highscore, 10, answer => page = answer);
        Assert.True(game.Until(() => page is not null), game.LogText());
        Assert.Equal(scores.Max(), page!.Player?.Score);
    }

    [Fact]
    public void A_record_kept_while_the_server_was_away_goes_at_the_next_start_and_enters_the_board()
    {
        string email;
        int score;
        using (var game = new GameClient(_dataDir, _server.Address, 9, _autoplay).ToMenu())
        {
            email = game.Data.User.UserId;
            score = PlayRuns(game, 1)[0];
            // Waits for the upload to finish as well, since disposing the game during it would
            // leave it open what the server held.
            Assert.True(game.Until(() => game.Root.Request.OpenRequests == 0 && !game.Root.Replays.IsSending), game.LogText());
        }

        // As if the server had been away when the record went: it holds none, and the device kept it.
        var settlement = _server.ForgetRecords(email);
        // Rebuilds the upload from the file of the last run. The transaction id ties the record to
        // the settlement the server still has, so the score needs no second settling.
        var kept = new UploadReplayRequestData { UserId = email, TransactionId = settlement, Record = Convert.ToBase64String(File.ReadAllBytes(RunRecorder.LastRunPath(_dataDir))) };
        var store = KeyValueStore.Open(Path.Combine(_dataDir, "store.json"));
        // Written in the form the uploader keeps its own queue: a JSON array, encrypted, under its
        // key.
        store.SetString(ReplayUploader.Key, Encryption.Encrypt(JsonConvert.SerializeObject(new[] { kept })));
        // Must come before the next client starts, as that one opens the same store file.
        store.Commit();

        using var next = new GameClient(_dataDir, _server.Address, 9, ("ADS_GAME_ID", "")).ToMenu();
        Assert.True(next.Until(() => _server.BoardRow(email) is { ReplayId: not null }, 60), next.LogText());
        Assert.Equal(score, _server.BoardRow(email)!.Value.Score);
        Assert.Empty(next.Root.Replays.Unsent);
        // The file is opened afresh to show that the sent record is gone from the disk and not
        // just from the running game's list.
        Assert.False(KeyValueStore.Open(Path.Combine(_dataDir, "store.json")).HasKey(ReplayUploader.Key));
    }

    [Fact]
    public void A_run_played_offline_takes_its_record_to_the_sync_and_enters_the_board_once_confirmed()
    {
        int score;
        // A null address and the offline setting keep this game from the server, while the
        // server's clock gives it the time, so that both sides agree on when the run was played.
        using (var offline = new GameClient(_dataDir, null, 7, _server.Clock.GetUtcNow().UtcDateTime, [(ConnectionSettings.OfflineName, "true"), .. _autoplay]).ToMenu())
        {
            score = PlayRuns(offline, 1)[0];
            // `Assert.Single` fails on none and on two, so the run must stand in the journal
            // exactly once, with its record inside the same entry.
            var run = Assert.Single(offline.Root.PlayerPref.Journal.Entries, e => e.Kind == OfflineEntry.RunKind);
            Assert.Equal(score, run.Score);
            Assert.NotNull(run.Record);
        }

        // The server's clock moves only by hand here. The online game starts on the moved time, so
        // both sides see half an hour gone since the offline start.
        _server.Clock.Advance(TimeSpan.FromMinutes(30));
        using var online = new GameClient(_dataDir, _server.Address, 7, _server.Clock.GetUtcNow().UtcDateTime, ("ADS_GAME_ID", "")).ToMenu();
        var email = online.Data.User.UserId;
        // The run has left the journal by the time the menu is up, so the sync belongs to loading.
        // Confirmation is awaited separately below.
        Assert.DoesNotContain(online.Root.PlayerPref.Journal.Entries, e => e.Kind == OfflineEntry.RunKind);
        Assert.True(
            online.Until(() => _server.BoardRow(email) is { ReplayId: not null }, 60),
            $"the server holds {string.Join(",", _server.Replays(email))}:\n" + online.LogText());
        // One replay and no more: the sync must not settle or send the same run twice.
        Assert.Equal([((long)score, 1)], _server.Replays(email));
        Assert.Equal(score, _server.BoardRow(email)!.Value.Score);
    }

    [Fact]
    public void The_seeder_fills_the_board_with_confirmed_runs_of_several_players()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Asks for three players with two runs each, which the counts below hold it to.
        var players = Tovik.BoardSeeder.BoardSeeder.Seed(new SeedOptions(_server.Address, 3, 2, null, 11, 0.3f, 150, 120), output, error);

        Assert.True(players.Count == 3, output + "\n" + error);
        // Two runs, none refused, and the score the seeder read from the board equal to the
        // player's best.
        Assert.All(players, p => Assert.Equal((2, 0, p.Best), (p.Runs, p.Refused, p.OnBoard)));
        foreach (var player in players)
        {
            // Checks the seeder's own account of the board against what the server holds.
            Assert.Equal(player.Best, _server.BoardRow(player.Email)?.Score);
            Assert.NotNull(_server.BoardRow(player.Email)?.ReplayId);
        }

        // The board it printed holds every player's best.
        var printed = output.ToString();
        Assert.Contains("The board:", printed, StringComparison.Ordinal);
        // The space in front keeps a best of 500 from being found inside 1500.
        Assert.All(players, p => Assert.Contains(" " + p.Best.ToString(System.Globalization.CultureInfo.InvariantCulture), printed, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_seeder_says_so_when_the_server_checks_the_pace_of_runs()
    {
        // A second server beside the one the class starts, because the pace check has to be on
        // from the start.
        await using var paced = await RealServer.StartAsync(paceCheck: true);
        var output = new StringWriter();
        var error = new StringWriter();

        // Goes through the command line entry, since the exit code and the printed advice are what
        // is tested.
        var code = Tovik.BoardSeeder.BoardSeeder.Run(["--server", paced.Address.ToString(), "--players", "2", "--runs", "1", "--wait", "0"], output, error);

        Assert.Equal(1, code);
        // The error text must name the setting that lets seeded runs through, so that whoever runs
        // the seeder knows what to change.
        Assert.Contains("TOVIK_RUN_PACE_CHECK=false", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("1 refused", output.ToString(), StringComparison.Ordinal);
    }
}
