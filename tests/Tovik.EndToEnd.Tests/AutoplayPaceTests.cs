using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>
/// The automatic player against the real server with its pace check on, the server's clock moving
/// with the game's frames: runs played as the game plays them, one after another from the login,
/// are all paid.
/// </summary>
public sealed class AutoplayPaceTests : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-pace-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync(paceCheck: true);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void Autoplay_runs_one_after_another_are_all_paid()
    {
        using var game = new GameClient(_dataDir, _server.Address, 3, ("AUTOPLAY", "true"), ("AUTOPLAY_MISS", "0.25")).ToMenu();
        var email = game.Data.User.UserId;
        var popup = game.Screen.PopupGameOver;
        var settled = 0;
        var wasShown = false;

        // Ten minutes of play, each frame as long on the server's clock as in the game.
        for (var frame = 0; frame < 10 * 60 * 60 && settled < 4; frame++)
        {
            game.Step();
            _server.Clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
            if (game.Root.Request.OpenRequests > 0)
            {
                Thread.Sleep(1);
            }

            if (popup.IsPopupActive && !wasShown)
            {
                settled++;
            }

            wasShown = popup.IsPopupActive;
        }

        Assert.True(settled >= 2, $"only {settled} runs ended:\n" + game.LogText());
        Assert.Equal(settled, _server.RowsOf(email)["settlements"]);
        Assert.DoesNotContain("Game/CheatDetected", game.Popups);
        Assert.Equal(game.Data.User.TovikCoin, _server.Player(email)!.Coins);
    }
}
