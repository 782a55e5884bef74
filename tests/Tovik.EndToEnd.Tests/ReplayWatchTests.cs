/*
 * Plays one run as a first player, waits until the server has confirmed it, then opens the board
 * as a second player and watches that run to its end. The two clients share only the server:
 * `Start` gives each name its own data directory and so its own account. The first must stay open
 * until its row has a replay id, because its record is sent while its frames run. The watcher's
 * figures are noted before and compared after, to show that watching leaves them as they were.
 */
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>
/// WATCH against the real server: a run the automatic player plays is settled, its record sent, played through
/// and confirmed by the server; another player's leaderboard then offers it, and watching it plays to the very
/// score the run had, paying the watcher nothing.
/// </summary>
public sealed class ReplayWatchTests : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-watch-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void Another_player_watches_a_confirmed_run_from_the_board_to_its_own_score()
    {
        string player;
        int score;
        using (var game = Start("player"))
        {
            var bot = GameSceneBuilder.AddAutoplay(game.Screen, reactionSeconds: 0.3f, missChance: 0.4f);
            Assert.True(game.Until(() => game.Screen.CheckGameOver(), 120), "the run never ended:\n" + game.LogText());
            // The run is over, so the bot is stopped before it can act on whatever the screen
            // shows next.
            bot.Enabled = false;
            score = game.Screen.ScoreCountSetting.GetScore();
            // Read while the game is still open; the server is asked about this player afterwards.
            player = game.Root.Login.Services.Email;
            Assert.True(score > 0);
            Assert.True(game.Until(() => _server.BoardRow(player) is { ReplayId: not null }, 90), "the run never reached the board:\n" + game.LogText());
        }

        using var watcher = Start("watcher");
        var board = (LeaderboardUI)watcher.Screen.Panel(GamePanelKeys.Leaderboard);
        // Taken before the board opens, so that anything watching might add to coins, high score
        // or journal shows in the comparison at the end.
        var before = (watcher.Data.User.TovikCoin, watcher.Data.User.HighScore, watcher.Root.PlayerPref.Journal.Entries.Count);
        watcher.Screen.ShowOverMenu(GamePanelKeys.Leaderboard, true);
        // The only confirmed run on this server is the first player's, so it must stand in row 0.
        // `CanWatch` is awaited too, as an entry alone does not mean there is a replay to play.
        Assert.True(watcher.Until(() => board.Page is not null && board.Rows[0].CanWatch), "the board offered no run:\n" + watcher.LogText());
        Assert.Equal(score, board.Rows[0].Entry!.Score);

        board.Rows[0].Watch.Press();
        Assert.True(watcher.Until(() => watcher.Screen.IsWatching), "the run was not played:\n" + watcher.LogText());
        // Four times the pace shortens the test, and the replay must still reach the same score.
        watcher.Screen.ReplayView!.SetSpeed(4);
        Assert.True(watcher.Until(() => watcher.Screen.ReplayView!.IsEnded, 120));

        // Read from the watcher's own score counter, so the run has really been played again and
        // the number not just copied from the board.
        Assert.Equal(score, watcher.Screen.ScoreCountSetting.GetScore());
        Assert.Equal(board.Rows[0].Entry!.DisplayName, watcher.Screen.ReplayView!.PlayerName.Content);
        Assert.Equal(before, (watcher.Data.User.TovikCoin, watcher.Data.User.HighScore, watcher.Root.PlayerPref.Journal.Entries.Count));
        // The watcher has finished no run, so the replayed score must not have earned a row.
        Assert.Null(_server.BoardRow(watcher.Root.Login.Services.Email));
    }

    private GameClient Start(string name)
    {
        // A directory for each name keeps the second start from finding the first player's
        // account.
        var game = new GameClient(Path.Combine(_dataDir, name), _server.Address).ToMenu();
        var tutorial = (TutorialPanel)game.Screen.Panel(GamePanelKeys.Tutorial);
        if (!game.Data.User.HasDoneTutorial)
        {
            Assert.True(game.Until(() => tutorial.IsBusy));
            tutorial.Skip();
        }

        return game;
    }
}
