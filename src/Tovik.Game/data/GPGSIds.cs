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

    public static string achievement_rich_people => Id(SharedSettings.AchievementRichPeople);

    public static string achievement_expert_player => Id(SharedSettings.AchievementExpertPlayer);

    public static string achievement_eagles_eye => Id(SharedSettings.AchievementEaglesEye);

    public static string leaderboard_highscore => Id(SharedSettings.LeaderboardHighscore);

    public static string achievement_clumsy => Id(SharedSettings.AchievementClumsy);

    public static string achievement_gun_master => Id(SharedSettings.AchievementGunMaster);

    /// <summary>Reads every identifier, so a malformed one stops the start.</summary>
    /// <exception cref="SettingException">An identifier is not 18 letters or digits.</exception>
    public static void Check()
    {
        _ = achievement_rich_people + achievement_expert_player + achievement_eagles_eye
            + leaderboard_highscore + achievement_clumsy + achievement_gun_master;
    }

    private static string Id(SharedSetting setting)
    {
        var value = GameSettings.Get(setting.Name, setting.Shipped);
        return value.Length == IdLength && value.All(char.IsAsciiLetterOrDigit)
            ? value
            : throw new SettingException($"The setting {setting.Name} is '{value}', which is not an identifier of {IdLength} letters or digits.");
    }
}
