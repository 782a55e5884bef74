namespace Tovik;

/// <summary>
/// The game screen's panels that open over the main menu, in the order they are added (a later one
/// lies above). A new such panel is its folder (component and builder) plus one entry here. The
/// menu, the run view, the pause panel and the tutorial are wired into the run by hand in
/// <see cref="GameSceneBuilder"/>.
/// </summary>
public static class PanelRegistry
{
    /// <summary>Over the menu and the coin bar's canvas, under the pause panel.</summary>
    public const int SortOrder = 8;

    public static IReadOnlyList<PanelRegistration> Entries { get; } =
    [
        new(GamePanelKeys.Shop, "ShopCanvas", ShopBuilder.Build, "the shop with the player's coins and items")
        {
            Show = stage => stage.Screen.ShowShop(true),
        },
        new(GamePanelKeys.Achievements, "AchievementsCanvas", AchievementsBuilder.Build, "the daily achievements with the player's progress")
        {
            Show = stage => stage.Screen.ShowAchievement(true),
        },
        new(GamePanelKeys.Options, "OptionsCanvas", OptionsBuilder.Build, "the options page")
        {
            Show = stage => stage.Screen.ShowOption(true),
        },
        new(GamePanelKeys.Leaderboard, "LeaderboardCanvas", LeaderboardBuilder.Build, "the leaderboard read from the games service"),
        new(GamePanelKeys.Replay, "ReplayCanvas", ReplayBuilder.Build, "a sample run of the automatic player played again in the run view")
        {
            Show = stage => stage.Screen.WatchSample(),
            // Over the run's HUD, under the pause panel and the popups; the run view replaces the menu.
            SortOrder = 20,
            ShowOnMenu = true,
        },
    ];
}
