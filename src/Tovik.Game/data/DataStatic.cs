using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The game's fixed design data for the life of the process: start-up settings, the four static
/// tables, fonts and icons, whether the games services are usable, and the prompt counters.
/// </summary>
public class DataStatic : Singleton<DataStatic>
{
    public GameInitData InitData { get; private set; } = null!;

    public StaticAchievement StaticAchievement { get; internal set; } = null!;

    public StaticWave StaticWave { get; internal set; } = null!;

    public StaticLevel StaticLevel { get; internal set; } = null!;

    public StaticShop StaticShop { get; internal set; } = null!;

    /// <summary>The four tables with their lookups, as the server reads them too.</summary>
    public GameTables Tables { get; private set; } = null!;

    public Dictionary<Enum.Font, FontAsset?> FontData { get; private set; } = null!;

    public Dictionary<Enum.Icon, Picture?> IconSpriteData { get; private set; } = null!;

    public bool IsPlayServicesAvailable { get; set; }

    public int AdsPromotionCount { get; set; }

    public int InterstitialAdsCount { get; set; }

    public int CheckRateCount { get; set; }

    /// <summary>Loads everything, one step after the other; a bad table fails with <see cref="StaticTableException"/>.</summary>
    public async Task<bool> InitializeAsync()
    {
        var addressable = Manager.Instance!.Addressable;
        InitData = await addressable.LoadAssetAsync<GameInitData>("GameInitData")
            ?? throw new InvalidOperationException("The asset 'GameInitData' is missing.");
        StaticLevel = await LoadTableAsync<StaticLevel>(addressable, GameTables.LevelKey);
        StaticWave = await LoadTableAsync<StaticWave>(addressable, GameTables.WaveKey);
        StaticShop = await LoadTableAsync<StaticShop>(addressable, GameTables.ShopKey);
        StaticAchievement = await LoadTableAsync<StaticAchievement>(addressable, GameTables.AchievementKey);
        Tables = new GameTables(StaticWave, StaticLevel, StaticShop, StaticAchievement);
        InitData.Initialize();
        FontData = RequireAll(await Helper.BuildDictionaryTypesFromEnumAsync<Enum.Font, FontAsset>(font => string.Format("Font_{0}", font)), "Font_{0}");
        IconSpriteData = RequireAll(await Helper.BuildDictionaryTypesFromEnumAsync<Enum.Icon, Picture>(icon => string.Format("Icon_{0}", icon)), "Icon_{0}");
        CheckRateCount = Const.CHECKING_RATE;
        AdsPromotionCount = Const.ADS_PROMOTION_COUNT;
        InterstitialAdsCount = Const.INTERSTITIAL_ADS_COUNT;
        IsPlayServicesAvailable = CheckPlayServicesAvailable();
        return true;
    }

    /// <summary>Whether the games services are usable here: the availability status is 0.</summary>
    public bool CheckPlayServicesAvailable() => ServicesAvailability.GetStatus() == ServicesAvailability.Success;

    // The game ships every font and icon; a missing one is a broken build, better found at start.
    private static Dictionary<TKey, TValue?> RequireAll<TKey, TValue>(Dictionary<TKey, TValue?> loaded, string keyFormat)
        where TKey : struct, System.Enum
        where TValue : class
    {
        foreach (var (value, asset) in loaded)
        {
            if (asset is null)
            {
                throw new InvalidOperationException($"The asset '{string.Format(keyFormat, value)}' is missing.");
            }
        }

        return loaded;
    }

    /// <summary>Reads a table asset under <paramref name="key"/>; a missing or bad one fails with the key.</summary>
    public static async Task<T> LoadTableAsync<T>(AddressableManager addressable, string key)
        where T : class, IStaticTable, new()
    {
        var text = await addressable.LoadAssetAsync<TextAsset>(key)
            ?? throw new StaticTableException(key, null, "the asset is missing");
        var table = new T();
        table.Read(key, text.Text);
        return table;
    }
}
