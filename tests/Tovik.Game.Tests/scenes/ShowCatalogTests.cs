/*
 * Opens each catalogue name directly, without going through the menu, and checks that the right
 * thing ends up on top. What is expected depends on the kind of name: an ad must load its video
 * and play it out, a panel must be the top panel, and any other name must be either a page of a
 * panel or a single popup. Further tests check the canvas of each registered panel and the refusal
 * of an unknown name.
 */
using Tovik.Engine;

namespace Tovik.Tests.SceneContent;

public class ShowCatalogTests : GameTest
{
    public static TheoryData<string> Names => [.. ShowCatalog.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_name_opens_its_screen_on_its_own_without_a_run_or_an_error(string name)
    {
        GameBootstrap.Register();
        var stage = GameBootstrap.Show(name);

        Assert.True(Host.RunUntil(() => stage.IsShown, 3000, 1f / 60f), $"'{name}' was never shown:\n" + string.Join("\n", Host.Logs.Entries.Select(e => e.Message)));
        Host.StepSeconds(1);

        Assert.Equal(0, Logged(LogLevel.Error, ""));
        // Only the replay plays, and it plays a record in the run view.
        Assert.Equal(name == GamePanelKeys.Replay, stage.Screen.IsInRun);
        Assert.Equal(name == GamePanelKeys.Replay, stage.Screen.IsWatching);
        // The backdrop is missing exactly when the entry is shown on the menu.
        Assert.Equal(stage.Entry.OnMenu, stage.Backdrop is null);
        if (name.StartsWith("ad-", StringComparison.Ordinal))
        {
            // The video comes once the network has loaded it, on real time.
            var overlay = (AdOverlay)Manager.Instance!.Ads.Network.Screen!;
            // The limit is 60,000 ms of real time, because loading does not follow the host's
            // simulated frames. The short sleep yields the processor to the loading work between
            // steps.
            var deadline = Environment.TickCount64 + 60_000;
            while (overlay.Video is null && Environment.TickCount64 < deadline)
            {
                Host.Step(1);
                Thread.Sleep(1);
            }
            Assert.NotNull(overlay.Video);
            Assert.True(overlay.SceneObject.ActiveSelf);
            Assert.Empty(PopupBase.PopupStack);

            // Played out, the video leaves the player on the menu, not on an empty screen.
            deadline = Environment.TickCount64 + 60_000;
            while (overlay.SceneObject.ActiveSelf && Environment.TickCount64 < deadline)
            {
                // Ten frames are stepped per pass here, as against one while loading, so the video
                // plays out sooner in real time.
                Host.Step(10);
                Thread.Sleep(1);
            }

            Host.Step(5);
            Assert.False(overlay.SceneObject.ActiveSelf);
            Assert.True(stage.Screen.MainMenu.ActiveInHierarchy);
        }
        else if (stage.Screen.TryGetPanel(name) is { } panel)
        {
            Assert.Same(panel, stage.Screen.TopPanel());
        }
        else if (PopupBase.PopupStack.Count == 0)
        {
            // A page of a panel: its panel is up.
            Assert.NotSame(stage.Screen.Menu, stage.Screen.TopPanel());
        }
        else
        {
            Assert.Single(PopupBase.PopupStack);
        }
    }

    [Fact]
    public void Each_registered_panel_is_built_on_its_own_canvas_under_its_key()
    {
        GameBootstrap.Register();
        var stage = GameBootstrap.Show(GamePanelKeys.Menu);
        Assert.True(Host.RunUntil(() => stage.IsShown, 3000, 1f / 60f));

        // The root object above each panel must bear the canvas name given at registration, so a
        // panel built under another canvas fails here.
        Assert.All(PanelRegistry.Entries, registration =>
            Assert.Equal(registration.Canvas, stage.Screen.Panel(registration.Key).Transform.Root.Name));
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_list()
    {
        GameBootstrap.Register();

        var error = Assert.Throws<ArgumentException>(() => GameBootstrap.Show("shopp"));

        // The message must repeat the mistyped name and offer valid ones; "game-over" is looked
        // for as a sample of that list.
        Assert.Contains("'shopp'", error.Message, StringComparison.Ordinal);
        Assert.Contains("game-over", error.Message, StringComparison.Ordinal);
    }
}
