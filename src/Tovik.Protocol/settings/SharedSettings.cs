namespace Tovik;

/// <summary>
/// The settings both sides read under the same name, with the values the game ships with. Each
/// side starts from these and lets its own settings override them, so an untouched build of the
/// game talks to an untouched server.
/// </summary>
public static class SharedSettings
{
    /// <summary>The game id requests carry, and the audience of the games-services id tokens.</summary>
    public static readonly SharedSetting GameId = new("GAME_ID", "pelloria");

    /// <summary>Basic authentication of the game-server endpoint.</summary>
    public static readonly SharedSetting AuthUsername = new("AUTH_USERNAME", "GameManager");

    public static readonly SharedSetting AuthPassword = new("AUTH_PASSWORD", "Kq!7wZ2#rT9pLx4$vB");

    /// <summary>Basic authentication of the content endpoint.</summary>
    public static readonly SharedSetting ContentUsername = new("AUTH_MERU_USERNAME", "Tovikgames");

    public static readonly SharedSetting ContentPassword = new("AUTH_MERU_PASSWORD", "lorw7750");

    /// <summary>Key of the request envelopes: 64 lower-case hex digits.</summary>
    public static readonly SharedSetting ServerKeySecret = new("SERVER_KEY_SECRET", "0f9e2d4c6b8a1735e0d2c4b6a8f19375d2e4f6a8c0b1d3e5f7a9c2e4b6d8f0a1");

    // The games service's ids of the game's achievements and leaderboard.
    public static readonly SharedSetting AchievementRichPeople = new("GPGS_ACHIEVEMENT_RICH_PEOPLE", "TvkPelloriaAch0001");

    public static readonly SharedSetting AchievementExpertPlayer = new("GPGS_ACHIEVEMENT_EXPERT_PLAYER", "TvkPelloriaAch0002");

    public static readonly SharedSetting AchievementEaglesEye = new("GPGS_ACHIEVEMENT_EAGLES_EYE", "TvkPelloriaAch0003");

    public static readonly SharedSetting AchievementClumsy = new("GPGS_ACHIEVEMENT_CLUMSY", "TvkPelloriaAch0004");

    public static readonly SharedSetting AchievementGunMaster = new("GPGS_ACHIEVEMENT_GUN_MASTER", "TvkPelloriaAch0005");

    public static readonly SharedSetting LeaderboardHighscore = new("GPGS_LEADERBOARD_HIGHSCORE", "TvkPelloriaLdb0001");

    /// <summary>Every shared setting, for a side that loads them as its lowest layer.</summary>
    public static IReadOnlyList<SharedSetting> All { get; } =
    [
        GameId, AuthUsername, AuthPassword, ContentUsername, ContentPassword, ServerKeySecret,
        AchievementRichPeople, AchievementExpertPlayer, AchievementEaglesEye, AchievementClumsy, AchievementGunMaster,
        LeaderboardHighscore,
    ];
}
