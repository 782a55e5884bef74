namespace Tovik;

/// <summary>
/// The four design tables together, checked against each other, with the lookups both sides
/// need: the game reads them as assets, the server reads the same files from a folder.
/// </summary>
public sealed class GameTables
{
    public const string WaveKey = "StaticWave";
    public const string LevelKey = "StaticLevel";
    public const string ShopKey = "StaticShop";
    public const string AchievementKey = "StaticAchievement";

    private readonly Dictionary<int, StaticWaveData> _waves = [];
    private readonly Dictionary<ShopId, StaticShopData> _items = [];
    private readonly Dictionary<AchievementType, StaticAchievementData> _achievements = [];
    private readonly Dictionary<level, List<StaticLevelData[]>> _designs = [];
    private readonly int[] _mostClaysOfWave = new int[StaticWave.LastDesignedWave];
    private readonly double[] _shortestSecondsOfWave = new double[StaticWave.LastDesignedWave];

    /// <summary>Takes tables that each passed their own checks and checks that the waves can be drawn.</summary>
    /// <exception cref="StaticTableException">A wave draws from a group without designs.</exception>
    public GameTables(StaticWave waves, StaticLevel levels, StaticShop shop, StaticAchievement achievements, string waveKey = WaveKey)
    {
        waves.CheckDesignsExist(waveKey, levels);
        foreach (var row in waves.dataArray)
        {
            _waves[row.Wave] = row;
        }

        foreach (var row in shop.dataArray)
        {
            _items[row.SHOPID] = row;
        }

        foreach (var row in achievements.dataArray)
        {
            _achievements[row.ACHIEVEMENTTYPE] = row;
        }

        foreach (var group in System.Enum.GetValues<level>())
        {
            _designs[group] = [];
        }

        // The level table's checks guarantee a design's rows are consecutive and numbered in order.
        foreach (var design in levels.dataArray.GroupBy(row => (row.LEVEL, row.Index)))
        {
            _designs[design.Key.LEVEL].Add([.. design]);
        }

        for (var wave = 1; wave <= StaticWave.LastDesignedWave; wave++)
        {
            var row = Wave(wave);
            var groups = LevelList.Of(row);
            _mostClaysOfWave[wave - 1] = groups.Sum(group => _designs[group].Max(design => design.Count(slot => slot.Type == 1)));
            _shortestSecondsOfWave[wave - 1] = WaveTiming.LeadSeconds
                + ((double)row.Timeframe * groups.Sum(group => _designs[group].Min(design => design.Length)));
        }
    }

    /// <summary>The row wave <paramref name="number"/> (1 or more) is played by; later waves reuse the last designed one.</summary>
    public StaticWaveData Wave(int number) =>
        number >= 1
            ? _waves[Math.Min(number, StaticWave.LastDesignedWave)]
            : throw new ArgumentOutOfRangeException(nameof(number), number, "Waves are numbered from 1.");

    public StaticShopData Item(ShopId id) => _items[id];

    public StaticAchievementData Achievement(AchievementType type) => _achievements[type];

    /// <summary>The designs of a difficulty group, design 1 first; each is its launch slots in order.</summary>
    public IReadOnlyList<StaticLevelData[]> Designs(level group) => _designs[group];

    /// <summary>The most clays wave <paramref name="number"/> can throw: the clay-richest design of every group it draws.</summary>
    public int MostClaysOfWave(int number) => _mostClaysOfWave[Wave(number).Wave - 1];

    /// <summary>The most clays a run can meet in waves 1 to <paramref name="lastWave"/> (0 before the first).</summary>
    public long MostClaysThrough(int lastWave)
    {
        long total = 0;
        for (var wave = 1; wave <= Math.Min(lastWave, StaticWave.LastDesignedWave); wave++)
        {
            total += MostClaysOfWave(wave);
        }

        return lastWave > StaticWave.LastDesignedWave
            ? total + ((long)(lastWave - StaticWave.LastDesignedWave) * MostClaysOfWave(StaticWave.LastDesignedWave))
            : total;
    }

    /// <summary>The least time wave <paramref name="number"/> takes: its lead, then one time frame per slot of its shortest designs.</summary>
    public double ShortestSecondsOfWave(int number) => _shortestSecondsOfWave[Wave(number).Wave - 1];

    /// <summary>
    /// The least time from the start of a run until it can end in wave <paramref name="wave"/>: every
    /// wave before it played in full, then that wave's lead to its first launch (0 before the first wave).
    /// </summary>
    public double ShortestSecondsTo(int wave)
    {
        if (wave < 1)
        {
            return 0;
        }

        double total = WaveTiming.LeadSeconds;
        for (var before = 1; before < Math.Min(wave, StaticWave.LastDesignedWave + 1); before++)
        {
            total += ShortestSecondsOfWave(before);
        }

        var repeats = (long)wave - 1 - StaticWave.LastDesignedWave;
        return repeats > 0 ? total + (repeats * ShortestSecondsOfWave(StaticWave.LastDesignedWave)) : total;
    }

    /// <summary>Reads and checks <c>StaticWave.json</c>, <c>StaticLevel.json</c>, <c>StaticShop.json</c> and <c>StaticAchievement.json</c> in <paramref name="dir"/>.</summary>
    /// <exception cref="StaticTableException">A file is missing, unreadable or has a bad row; the message names the file and the row.</exception>
    public static GameTables Load(string dir)
    {
        var waveFile = FileOf(dir, WaveKey);
        return new GameTables(
            Read<StaticWave>(waveFile),
            Read<StaticLevel>(FileOf(dir, LevelKey)),
            Read<StaticShop>(FileOf(dir, ShopKey)),
            Read<StaticAchievement>(FileOf(dir, AchievementKey)),
            waveFile);
    }

    private static string FileOf(string dir, string key) => Path.Combine(dir, key + ".json");

    private static T Read<T>(string file)
        where T : IStaticTable, new()
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StaticTableException(file, null, "cannot be read (" + e.Message + ")");
        }

        var table = new T();
        table.Read(file, text);
        return table;
    }
}
