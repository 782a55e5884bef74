using Tovik.Engine;

namespace Tovik;

#pragma warning disable IDE1006 // the lower-case names are the identifiers' names in the games service's configuration

/// <summary>
/// Identifiers of the game's leaderboard and achievements in the games service. They are
/// settings, so the game and the server's games service read them from one configuration.
/// </summary>
public static class GPGSIds
{
    private const int IdLength = 18;

    public static string achievement_rich_people => Id("GPGS_ACHIEVEMENT_RICH_PEOPLE", "TvkPelloriaAch0001");

    public static string achievement_expert_player => Id("GPGS_ACHIEVEMENT_EXPERT_PLAYER", "TvkPelloriaAch0002");

    public static string achievement_eagles_eye => Id("GPGS_ACHIEVEMENT_EAGLES_EYE", "TvkPelloriaAch0003");

    public static string leaderboard_highscore => Id("GPGS_LEADERBOARD_HIGHSCORE", "TvkPelloriaLdb0001");

    public static string achievement_clumsy => Id("GPGS_ACHIEVEMENT_CLUMSY", "TvkPelloriaAch0004");

    public static string achievement_gun_master => Id("GPGS_ACHIEVEMENT_GUN_MASTER", "TvkPelloriaAch0005");

    /// <summary>Reads every identifier, so a malformed one stops the start.</summary>
    /// <exception cref="SettingException">An identifier is not 18 letters or digits.</exception>
    public static void Check()
    {
        _ = achievement_rich_people + achievement_expert_player + achievement_eagles_eye
            + leaderboard_highscore + achievement_clumsy + achievement_gun_master;
    }

    private static string Id(string name, string shipped)
    {
        var value = GameSettings.Get(name, shipped);
        return value.Length == IdLength && value.All(char.IsAsciiLetterOrDigit)
            ? value
            : throw new SettingException($"The setting {name} is '{value}', which is not an identifier of {IdLength} letters or digits.");
    }
}
