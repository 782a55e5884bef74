namespace Tovik;

/// <summary>Today's daily achievements in display order.</summary>
public class DailyAchievementReturnData : ReturnData
{
    public AchievementItem[]? Achievement;

    /// <summary>One of today's achievements and its progress.</summary>
    public class AchievementItem
    {
        public AchievementType AchievementID;
        public string? Name;
        public int Progress;
        public bool IsCompleted;
        public bool isClaimed;

        /// <summary>How much is still missing to the goal.</summary>
        public int Compare;

        /// <summary>The goal.</summary>
        public int Amount;
        public int RewardAmount;
        public AchievementLogo AchievementLogo;
    }
}
