/*
 * Boots the game screen and checks its panels: how one is added and opened by key, what leaving a
 * run closes, what Enter presses and when the leaderboard may open. A panel opened over the menu
 * hides the menu, and back closes the panel and brings the menu out again. Where keys or openings
 * are involved, the tests step the host before they look at the outcome.
 */
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Ui;

public class GamePanelTests : RunTest
{
    /// <summary>A panel over the menu as a later screen adds one: one component, one view, added to the screen.</summary>
    private sealed class SamplePanel : GamePanel
    {
        public string PanelKey { get; set; } = "sample";

        public override string Key => PanelKey;

        public override bool ShowsCoinBar => true;
    }

    private SamplePanel AddSample(string key = "sample")
    {
        var view = new SceneObject("SampleView", rect: true);
        // The view starts inactive, so that nothing covers the menu before ShowOverMenu is called.
        view.SetActive(false);
        var panel = new SceneObject("Sample").AddComponent<SamplePanel>();
        // Key and view are set before AddPanel, because the screen finds panels by key and refuses
        // a key it already has.
        panel.PanelKey = key;
        panel.View = view;
        Screen.AddPanel(panel);
        return panel;
    }

    [Fact]
    public void A_panel_added_to_the_screen_opens_over_the_menu_and_the_back_key_returns_to_the_menu()
    {
        Boot();
        var panel = AddSample();
        Host.StepSeconds(2, Frame);

        Screen.ShowOverMenu("sample", true);
        Host.StepSeconds(0.5f, Frame);
        Assert.True(panel.IsOpen);
        Assert.False(Screen.MainMenu.ActiveSelf);
        Assert.Same(panel, Screen.TopPanel());

        Host.Tap(Key.Back);
        Host.StepSeconds(0.5f, Frame);
        Assert.False(panel.IsOpen);
        Assert.True(Screen.MainMenu.ActiveSelf);
        // The one back press was used up by the panel and did not also open a popup from the menu.
        Assert.Empty(PopupBase.PopupStack);
    }

    [Fact]
    public void Leaving_a_run_closes_every_panel_of_the_run_and_a_missing_or_doubled_panel_is_named()
    {
        Boot();
        StartRun();
        Screen.PauseGame(true);

        Screen.GotoMainMenu();
        // This unpause arrives after the run has been left, and must neither reopen a panel of the
        // run nor hide the menu.
        Screen.PauseGame(false);
        Assert.All(Screen.Panels.Where(p => p.BelongsToRun), p => Assert.False(p.IsOpen));
        Assert.True(Screen.MainMenu.ActiveSelf);

        var missing = Assert.Throws<InvalidOperationException>(() => Screen.ShowOverMenu("missing", true));
        Assert.Contains("'missing'", missing.Message, StringComparison.Ordinal);
        AddSample();
        // The first AddSample above is accepted; this one brings the same "sample" key and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => AddSample());
    }

    [Fact]
    public void Without_a_remote_Enter_presses_the_top_panel_s_first_button_play_on_the_menu_resume_when_paused()
    {
        Boot();
        Host.StepSeconds(2, Frame);

        Host.Tap(Key.Confirm);
        Assert.True(Host.RunUntil(() => Screen.WaveSettings.GetWaveNow() == 1, 120, Frame), "Enter on the menu did not start a run");
        Host.Tap(Key.P);
        Host.Step(2);
        Assert.Equal(0, Time.TimeScale);

        Host.Tap(Key.Confirm);
        Host.Step(2);
        Assert.False(Screen.PauseUI.ActiveSelf);
        // The pause panel goes within two frames, but the time scale is back at 1 only after a
        // count-in, hence the wait of up to 240 frames.
        Assert.True(Host.RunUntil(() => Time.TimeScale == 1, 240, Frame), "Resume did not count the run back in");
    }

    /// <summary>
    /// Each row gives the service, the sign-in and the expected message term; null means that the
    /// board opens and no message is expected.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Popup/NoPlayServices")]
    [InlineData(true, false, "Popup/SomeFeatureDisable")]
    [InlineData(true, true, null)]
    public void The_leaderboard_opens_only_with_the_games_service_and_a_signed_in_player(bool services, bool signedIn, string? message)
    {
        Boot();
        var board = Screen.Panel(GamePanelKeys.Leaderboard);
        Host.StepSeconds(2, Frame);
        DataStatic.Instance!.IsPlayServicesAvailable = services;
        Screen.IsPlatformLogin = () => signedIn;

        Screen.ShowLeaderboard();
        Host.StepSeconds(0.5f, Frame);

        Assert.Equal(message == null, board.IsOpen);
        if (message != null)
        {
            // Assert.Single hands back the one entry, so this line checks both that a single popup
            // is open and that it is a PopupInfo.
            var info = Assert.IsType<PopupInfo>(Assert.Single(PopupBase.PopupStack));
            Assert.Equal(TermLookup.Translate(message), info.InfoText!.Content);
        }
    }
}
