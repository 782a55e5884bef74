/*
 * Plays one account through two game clients with separate data folders against one server, so the
 * second client can learn only from the server that the tutorial is done. xUnit awaits
 * InitializeAsync before the test and DisposeAsync after it, so the server address exists before a
 * client is built. The first client closes the pages and the test polls the server's database; the
 * second starts with just the copied account file.
 */
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>The how-to-play pages against the real server: the first close is kept by the server for the account.</summary>
public sealed class TutorialTests : IAsyncLifetime
{
    private readonly string _firstInstall = Directory.CreateTempSubdirectory("tovik-e2e-tutorial-").FullName;
    private readonly string _reinstall = Directory.CreateTempSubdirectory("tovik-e2e-reinstall-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_firstInstall, recursive: true);
        Directory.Delete(_reinstall, recursive: true);
    }

    [Fact]
    public void Closing_the_pages_reaches_the_server_and_a_reinstall_with_the_same_account_does_not_show_them_again()
    {
        string email;
        // The block disposes the first game before its account file is copied and the second game
        // starts.
        using (var game = new GameClient(_firstInstall, _server.Address).ToMenu())
        {
            var tutorial = (TutorialPanel)game.Screen.Panel(GamePanelKeys.Tutorial);
            Assert.True(game.Until(() => tutorial.TutorialUI.show), "A new player was not shown the pages:\n" + game.LogText());
            email = game.Data.User.UserId;
            // Without a stored profile this is null and fails too, so it also proves the login
            // created the row.
            Assert.Equal(0, _server.TutorialStatus(email));

            tutorial.TutorialUI.TriggerClose.Press();
            Assert.True(game.Until(() => _server.TutorialStatus(email) == (int)Enum.TutorialStatus.Done), "The server never heard:\n" + game.LogText());
            Assert.True(game.Until(() => tutorial.TourQuestion != null));
            tutorial.TourQuestion!.RejectButton!.Press();
        }

        // A new data folder with the same account, as after reinstalling the game.
        File.Copy(Path.Combine(_firstInstall, DeviceAccount.FileName), Path.Combine(_reinstall, DeviceAccount.FileName));
        using var again = new GameClient(_reinstall, _server.Address, seed: 2).ToMenu();
        var pages = (TutorialPanel)again.Screen.Panel(GamePanelKeys.Tutorial);
        Assert.True(again.Until(() => !again.Screen.LoadingUI.SceneObject.ActiveSelf));
        // A popup's absence cannot be awaited, so thirty more frames give the pages time to open.
        again.Step(30);

        Assert.Equal(email, again.Data.User.UserId);
        Assert.True(again.Data.User.HasDoneTutorial);
        Assert.False(pages.IsBusy);
    }
}
