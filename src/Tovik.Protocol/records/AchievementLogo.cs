namespace Tovik;

/// <summary>Medal picture of an achievement; the pictures are keyed by these values, so there is no 0.</summary>
public enum AchievementLogo
{
    MedalBomb = 1,
    MedalScore = 2,
    MedalSkeet = 3,
    MedalReward = 4,
}
