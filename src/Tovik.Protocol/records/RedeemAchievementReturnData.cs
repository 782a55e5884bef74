namespace Tovik;

/// <summary>A claimed daily achievement.</summary>
public class RedeemAchievementReturnData : ReturnData
{
    public int RewardAmount;
    public int UserTovikCoin;
}
