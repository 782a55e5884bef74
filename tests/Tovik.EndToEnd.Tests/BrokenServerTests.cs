/*
 * Plays one run against a server that answers with a fixed status and body, once an error and once
 * a page that is not JSON. The game must reach the menu without a platform login, and settle and
 * save the run locally.
 */
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

public sealed class BrokenServerTests
{
    [Theory]
    [InlineData(500, "{\"error\":\"boom\"}")]
    [InlineData(200, "<html>not the game server</html>")]
    public async Task A_server_that_answers_nonsense_leaves_the_game_playable_on_the_device(int status, string body)
    {
        await using var server = await BrokenServer.StartAsync(status, body);
        var dataDir = Directory.CreateTempSubdirectory("tovik-e2e-broken-").FullName;
        try
        {
            using var game = new GameClient(dataDir, server.Address).ToMenu();

            Assert.False(game.Root.Login.IsPlatformLogin);
            Assert.Equal(["NotLogin", "NoConnection", "Consent"], game.Popups);
            Assert.Equal(0, game.PopupsUnderOverlay);
            var settled = game.EndRun(wave: 1, score: 120, totalSkeet: 1);
            Assert.Equal(RunCoins.Of(120), settled.Settlement.Coin);
            // The data folder is new, so the saved balance equals the coins of this one run.
            Assert.Equal(RunCoins.Of(120), game.Root.PlayerPref.LoadTable<UserData>()!.TovikCoin);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
