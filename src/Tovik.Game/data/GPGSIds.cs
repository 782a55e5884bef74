namespace Tovik;

#pragma warning disable IDE1006 // the lower-case names are the identifiers' names in the games service's configuration

/// <summary>
/// Identifiers of the game's leaderboard and achievements in the games service. They are
/// settings, so the game and the server's games service read them from one configuration.
/// </summary>
public static class GPGSIds
{
    public static string achievement_rich_people => GameSettings.Get("GPGS_ACHIEVEMENT_RICH_PEOPLE", "TvkPelloriaAch0001");

    public static string achievement_expert_player => GameSettings.Get("GPGS_ACHIEVEMENT_EXPERT_PLAYER", "TvkPelloriaAch0002");

    public static string achievement_eagles_eye => GameSettings.Get("GPGS_ACHIEVEMENT_EAGLES_EYE", "TvkPelloriaAch0003");

    public static string leaderboard_highscore => GameSettings.Get("GPGS_LEADERBOARD_HIGHSCORE", "TvkPelloriaLdb0001");

    public static string achievement_clumsy => GameSettings.Get("GPGS_ACHIEVEMENT_CLUMSY", "TvkPelloriaAch0004");

    public static string achievement_gun_master => GameSettings.Get("GPGS_ACHIEVEMENT_GUN_MASTER", "TvkPelloriaAch0005");
}
