/*
 * Loads three JSON tables into dictionaries and answers lookups from them by key. Load is the way
 * in, as the constructor is private: it pulls each file through the iterator Rows, which parses
 * and checks what holds for any row, applies the rules of that table, then tests that no needed
 * key is missing. The lookups index without a check of their own because of that last test. The
 * first fault ends the load with an InvalidDataException, so no partly filled instance comes out.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tovik.Server.Tables;

/// <summary>
/// The game's own wave, shop and achievement tables, read from the same files the game loads
/// and checked at start, so a broken table stops the server with the file and the row.
/// </summary>
public sealed class GameTables
{
    /// <summary>Waves after this one reuse its row.</summary>
    public const int LastDesignedWave = 7;

    private readonly Dictionary<int, WaveRow> _waves;
    private readonly Dictionary<ShopId, ShopRow> _shop;
    private readonly Dictionary<AchievementType, AchievementRow> _achievements;

    private GameTables(Dictionary<int, WaveRow> waves, Dictionary<ShopId, ShopRow> shop, Dictionary<AchievementType, AchievementRow> achievements)
    {
        _waves = waves;
        _shop = shop;
        _achievements = achievements;
    }

    /// <summary>Points per clay of a wave number (1 or more).</summary>
    public int PointOfWave(int wave) => _waves[Math.Min(wave, LastDesignedWave)].Point;

    public ShopRow Item(ShopId id) => _shop[id];

    public AchievementRow Achievement(AchievementType type) => _achievements[type];

    /// <summary>Reads <c>StaticWave.json</c>, <c>StaticShop.json</c> and <c>StaticAchievement.json</c>.</summary>
    /// <exception cref="InvalidDataException">A file is missing or a row is bad; the message says which.</exception>
    public static GameTables Load(string dir)
    {
        var waves = new Dictionary<int, WaveRow>();
        foreach (var (row, number, file) in Rows<WaveRow>(dir, "StaticWave"))
        {
            if (row.Wave < 1 || row.Point < 1)
            {
                throw Bad(file, number, "wave and point must be 1 or more");
            }

            if (!waves.TryAdd(row.Wave, row))
            {
                throw Bad(file, number, $"wave {row.Wave} has a row already");
            }
        }

        // PointOfWave caps the wave number, so waves 1 to 7 must each have a row: wave 12 reads
        // row 7. A row for wave 8 or later is accepted but not read there.
        for (var wave = 1; wave <= LastDesignedWave; wave++)
        {
            if (!waves.ContainsKey(wave))
            {
                throw new InvalidDataException($"{Path.Combine(dir, "StaticWave.json")}: wave {wave} has no row.");
            }
        }

        var shop = new Dictionary<ShopId, ShopRow>();
        foreach (var (row, number, file) in Rows<ShopRow>(dir, "StaticShop"))
        {
            // The category's enum name must be a prefix of the item's, case included, so renaming
            // a member of either enum can make a valid file fail here.
            if (!row.ShopId.ToString().StartsWith(row.ShopType.ToString(), StringComparison.Ordinal))
            {
                throw Bad(file, number, $"{row.ShopId} is not in the category {row.ShopType}");
            }

            if (row.Price < 0)
            {
                throw Bad(file, number, "price must be 0 or more");
            }

            if (!shop.TryAdd(row.ShopId, row))
            {
                throw Bad(file, number, $"{row.ShopId} has a row already");
            }
        }

        RequireAll(dir, "StaticShop", shop.Keys);

        var achievements = new Dictionary<AchievementType, AchievementRow>();
        foreach (var (row, number, file) in Rows<AchievementRow>(dir, "StaticAchievement"))
        {
            if (row.Goal < 1 || row.Prize < 0)
            {
                throw Bad(file, number, "the goal must be 1 or more and the prize 0 or more");
            }

            if (!achievements.TryAdd(row.Type, row))
            {
                throw Bad(file, number, $"{row.Type} has a row already");
            }
        }

        RequireAll(dir, "StaticAchievement", achievements.Keys);
        return new GameTables(waves, shop, achievements);
    }

    /// <summary>
    /// As an iterator it opens the file only when the loop in Load asks for the first row, and
    /// converts a row only after Load has accepted the one before.
    /// </summary>
    private static IEnumerable<(T Row, int Number, string File)> Rows<T>(string dir, string key)
    {
        var file = Path.Combine(dir, key + ".json");
        JArray rows;
        try
        {
            // A dataArray that is absent or not an array counts as no rows; the completeness
            // checks in Load then refuse the table.
            rows = JObject.Parse(File.ReadAllText(file))["dataArray"] as JArray ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"{file}: cannot be read as a table ({e.Message}).", e);
        }

        for (var i = 0; i < rows.Count; i++)
        {
            T row;
            try
            {
                // A JSON null gives a null row and is refused; that InvalidDataException is not
                // among the types caught below, so its message is not wrapped twice.
                row = rows[i].ToObject<T>() ?? throw Bad(file, i + 1, "is empty");
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
            {
                throw Bad(file, i + 1, e.Message);
            }

            // Json.NET turns a number into an enum value even when no member has it, so enum
            // properties are checked before Load uses them as keys.
            foreach (var value in typeof(T).GetProperties().Select(p => p.GetValue(row)).OfType<System.Enum>())
            {
                if (!System.Enum.IsDefined(value.GetType(), value))
                {
                    throw Bad(file, i + 1, $"{value} is not a {value.GetType().Name}");
                }
            }

            yield return (row, i + 1, file);
        }
    }

    private static void RequireAll<TEnum>(string dir, string key, IEnumerable<TEnum> present)
        where TEnum : struct, System.Enum
    {
        // The enum itself is the list of needed keys, so a new member of ShopId or AchievementType
        // makes Load fail until the file has its row.
        var missing = System.Enum.GetValues<TEnum>().Except(present).ToList();
        if (missing.Count > 0)
        {
            throw new InvalidDataException($"{Path.Combine(dir, key + ".json")}: no row for {string.Join(", ", missing)}.");
        }
    }

    private static InvalidDataException Bad(string file, int row, string problem) => new($"{file}, row {row}: {problem}.");
}
