namespace Tovik;

/// <summary>The daily achievements the day's set is drawn from.</summary>
public enum AchievementType
{
    Bomb1 = 0,
    Bomb2 = 1,
    Score3000 = 2,
    Score5000 = 3,
    Clay30 = 4,
    Clay50 = 5,
    DoubleReward3 = 6,
    DoubleReward5 = 7,
}
