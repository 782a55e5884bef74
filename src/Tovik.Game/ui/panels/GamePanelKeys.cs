namespace Tovik;

/// <summary>The names of the game screen's panels; the visual test scene opens them by the same names.</summary>
public static class GamePanelKeys
{
    public const string Menu = "menu";
    public const string Run = "run";
    public const string Pause = "pause";
    public const string Shop = "shop";
    public const string Achievements = "achievements";
    public const string Options = "options";
    public const string Tutorial = "tutorial";
    public const string Leaderboard = "leaderboard";
    public const string Replay = "replay";
}
