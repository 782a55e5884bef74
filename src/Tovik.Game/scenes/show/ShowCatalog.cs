namespace Tovik;

/// <summary>
/// What <c>--show NAME</c> can open: each screen, panel and popup of the game by name, for looking at it
/// and taking a screenshot without playing there. A panel over the menu is shown from its <see cref="PanelRegistry"/> entry and a popup from its <see cref="PopupRegistry"/> entry; other screens and pages add their row here.
/// </summary>
public static class ShowCatalog
{
    public static IReadOnlyList<ShowEntry> Entries { get; } =
    [
        new(GamePanelKeys.Menu, "the main menu", _ => { }, OnMenu: true),
        new(GamePanelKeys.Pause, "the pause panel", stage => stage.Screen.PauseGame(true)),
        new(GamePanelKeys.Tutorial, "the how-to-play pages", stage => stage.Screen.ShowTutorial(true), OnMenu: true),
        .. PanelRegistry.Entries.Select(panel => new ShowEntry(panel.Key, panel.About, panel.Show ?? (stage => stage.Screen.ShowOverMenu(panel.Key, true)), panel.ShowOnMenu)),
        new("tour", "the guided tour of the menu", stage => ((TutorialPanel)stage.Screen.Panel(GamePanelKeys.Tutorial)).StartTour(), OnMenu: true),
        new("game-over", "the game-over popup with a sample result", ShowGameOver),
        .. PopupRegistry.Entries
            .Where(popup => popup.ShowName is not null)
            .Select(popup => new ShowEntry(popup.ShowName!, popup.About, stage => popup.Show!(stage.Samples))),
        new("credits", "the options' credits page", stage => ShowOptionPage(stage, options => options.SetActiveCredit(true))),
        new("data-settings", "the options' data settings page", stage => ShowOptionPage(stage, options => options.SetActiveConsent(true))),
        // A video ends where the game was: on the menu, as after a run, not on an empty backdrop.
        new("ad-interstitial", "one simulated interstitial video", _ => Manager.Instance!.Ads.ShowInterstitialAd(null), OnMenu: true),
        new("ad-rewarded", "one simulated rewarded video", _ => Manager.Instance!.Ads.ShowRewardedVideoAd(null, null), OnMenu: true),
    ];

    /// <summary>The names, in the order of the help.</summary>
    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    /// <summary>The entry named <paramref name="name"/> (case as typed does not matter), or null.</summary>
    public static ShowEntry? Find(string name) =>
        Entries.FirstOrDefault(e => string.Equals(e.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase));

    private static void ShowOptionPage(ShowStage stage, Action<OptionUI> open)
    {
        stage.Screen.ShowOption(true);
        open((OptionUI)stage.Screen.Panel(GamePanelKeys.Options));
    }

    /// <summary>The result panel of a run to wave 3 that scored 1250 with a best of 4800 and 125 coins, without settling anything.</summary>
    private static void ShowGameOver(ShowStage stage)
    {
        var popup = stage.Screen.PopupGameOver;
        popup.ScoreText.SetNumber(1250);
        popup.HighScoreText.SetNumber(4800);
        popup.TovikCoinText.SetNumber(125);
        popup.WaveText?.SetNumber(3);
        popup.DoubleRewardsObject.SetActive(false);
        popup.GameOverObject.SetActive(true);
        popup.ActivatePopup();
    }
}
