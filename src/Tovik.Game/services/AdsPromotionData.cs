namespace Tovik;

/// <summary>The studio's other games the cross-promotion recommends, and the words it recommends them with.</summary>
public sealed class AdsPromotionData
{
    public const string Key = "AdsPromotionData";

    public GameAdsData[] AdsData = [];

    public DescriptionPromotion[] DescriptionData = [];

    public List<GameAdsData> AdsDataAndroidTV { get; private set; } = [];

    public void Initialize() => AdsDataAndroidTV = [.. AdsData.Where(game => game.SupportAndroidTV)];

    /// <summary>A random game; on a television only one that runs there.</summary>
    public GameAdsData GetAdsData(bool isAndroidTV) => isAndroidTV
        ? AdsDataAndroidTV[Tovik.Engine.CosmeticRandom.Range(0, AdsDataAndroidTV.Count)]
        : AdsData[Tovik.Engine.CosmeticRandom.Range(0, AdsData.Length)];

    public DescriptionPromotion GetDescriptionData() => DescriptionData[Tovik.Engine.CosmeticRandom.Range(0, DescriptionData.Length)];
}
