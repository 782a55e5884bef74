/*
 * Checks that one policy text from the server reaches the player in two forms: recoloured on the
 * options page and unchanged in the popup.
 */
using Tovik.EndToEnd.Tests.Support;

namespace Tovik.EndToEnd.Tests;

/// <summary>The privacy policy from the server's content endpoint, on the options page and in its popup.</summary>
public sealed class PolicyTests : IAsyncLifetime
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tovik-e2e-policy-").FullName;
    private RealServer _server = null!;

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void The_policy_page_shows_the_servers_text_with_its_links_recoloured_and_the_popup_shows_it_as_received()
    {
        using var game = new GameClient(_dataDir, _server.Address).ToMenu();
        game.Screen.ShowOption(true);
        var options = (OptionUI)game.Screen.Panel(GamePanelKeys.Options);

        // Called twice with no frame between, so a repeated request must still end with the page
        // shown and nothing left loading.
        options.SetActivePolicy(true);
        options.SetActivePolicy(true);
        Assert.True(game.Until(() => options.PolicyContent.ActiveSelf), game.LogText());

        var shown = options.PolicyUI.Text.Content;
        Assert.Contains("<link=", shown, StringComparison.Ordinal);
        // The link colour as received must be gone from the page, with #a9f91c in its place.
        Assert.DoesNotContain("#33ccff", shown, StringComparison.Ordinal);
        Assert.Contains("#a9f91c", shown, StringComparison.Ordinal);
        Assert.False(options.MainContent.ActiveSelf);
        Assert.False(options.IsLoading);

        var popup = game.Root.Popup.Policy;
        popup.Show();
        Assert.True(game.Until(() => popup.IsPopupActive), game.LogText());
        // Shown after the page was recoloured, the popup still has the received colour, so
        // recolouring must work on the page's own copy of the text.
        Assert.Contains("#33ccff", popup.Text.Content, StringComparison.Ordinal);
    }
}
