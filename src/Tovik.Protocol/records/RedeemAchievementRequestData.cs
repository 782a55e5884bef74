namespace Tovik;

/// <summary>The daily achievement to claim, as its numeric type.</summary>
public class RedeemAchievementRequestData : RequestData
{
    public int AchievementId;
}
