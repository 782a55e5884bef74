/*
 * Checks the four game tables as one set, both as shipped and with faults put in. GameTables.Load
 * reads a directory, so the fault tests run on a temporary copy made by WithShippedTables, change
 * one file there and expect a StaticTableException that names it. The test of the wave bounds
 * skips the directory and builds its tables from JSON text through Wave, Shipped and Table, which
 * lets its expected figures be worked out by hand.
 */
namespace Tovik.Protocol.Tests.Tables;

public class GameTablesTests
{
    /// <summary>
    /// The tables are read from beside the test assembly, so the build has to copy them to its
    /// output directory.
    /// </summary>
    private static string ShippedDir => Path.Combine(AppContext.BaseDirectory, "assets", "tables");

    [Fact]
    public void The_shipped_tables_load_and_later_waves_reuse_the_last_designed_one()
    {
        var tables = GameTables.Load(ShippedDir);

        Assert.All(Enumerable.Range(1, 9), wave => Assert.True(tables.Wave(wave).Point > 0));
        // The same object comes back, not an equal copy. Waves count from 1, so wave 0 throws
        // below.
        Assert.Same(tables.Wave(StaticWave.LastDesignedWave), tables.Wave(12));
        Assert.Equal(ShopType.Crosshair, tables.Item(ShopId.Crosshair5).SHOPTYPE);
        Assert.All(System.Enum.GetValues<AchievementType>(), t => Assert.True(tables.Achievement(t).Achievementgoal >= 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => tables.Wave(0));
    }

    [Fact]
    public void The_first_wave_draws_only_designs_without_a_bomb()
    {
        // A first-timer learns the clays before meeting a bomb.
        var tables = GameTables.Load(ShippedDir);

        // The query yields a name for each offending design, so a failure shows which one holds
        // the bomb. The rows of a design share their index, hence the first slot is enough to name
        // it.
        var bombs = from @group in LevelList.Of(tables.Wave(1)).Distinct()
                    from design in tables.Designs(@group)
                    where design.Any(slot => slot.Type == 2)
                    select $"{@group} design {design[0].Index}";
        Assert.Empty(bombs);
    }

    [Fact]
    public void The_bounds_of_a_wave_take_the_richest_and_the_shortest_design_of_every_group_it_draws()
    {
        // Easy designs hold 2, 1 and 1 clays, the normal one 1 clay and a bomb, the hard one 3 clays.
        var levels = Table<StaticLevel>("""
            {"level":"easy","index":1,"left":1,"right":0,"type":1},{"level":"easy","index":1,"left":0,"right":1,"type":1},
            {"level":"easy","index":2,"left":1,"right":0,"type":1},{"level":"easy","index":2,"left":0,"right":0,"type":0},
            {"level":"normal","index":1,"left":1,"right":0,"type":1},{"level":"normal","index":1,"left":0,"right":1,"type":2},
            {"level":"easy","index":3,"left":0,"right":1,"type":1},
            {"level":"hard","index":1,"left":1,"right":0,"type":1},{"level":"hard","index":1,"left":0,"right":1,"type":1},{"level":"hard","index":1,"left":1,"right":0,"type":1}
            """);
        // Wave 3 asks for more designs than its maxset allows: the hard one is cut.
        var waves = Table<StaticWave>(string.Join(",", Enumerable.Range(1, StaticWave.LastDesignedWave).Select(w => w switch
        {
            1 => Wave(w, maxset: 2, easy: 2, normal: 0, hard: 0),
            2 => Wave(w, maxset: 2, easy: 1, normal: 1, hard: 0),
            3 => Wave(w, maxset: 2, easy: 1, normal: 1, hard: 1),
            _ => Wave(w, maxset: 3, easy: 1, normal: 1, hard: 1),
        })));
        // The constructor takes all four tables, so the two that play no part in the bounds come
        // from the shipped rows.
        var tables = new GameTables(waves, levels, Table<StaticShop>(Shipped("StaticShop")), Table<StaticAchievement>(Shipped("StaticAchievement")));

        Assert.Equal([2, 1, 1], tables.Designs(level.easy).Select(d => d.Count(s => s.Type == 1)));
        // The richest designs hold 2 easy, 1 normal and 3 hard clays. Wave 1 draws two easy ones
        // for 2 * 2 = 4, waves 2 and 3 give 2 + 1 = 3, and later waves 2 + 1 + 3 = 6.
        Assert.Equal([4, 3, 3, 6, 6, 6, 6, 6, 6], Enumerable.Range(1, 9).Select(tables.MostClaysOfWave));
        Assert.Equal(0, tables.MostClaysThrough(0));
        Assert.Equal(4 + 3 + 3 + 6, tables.MostClaysThrough(4));
        Assert.Equal(4 + 3 + 3 + (6 * 6), tables.MostClaysThrough(9));
        // The 3L makes the sum a long. It comes to 12,884,901,874, far beyond what an int can
        // hold.
        Assert.Equal(4 + 3 + 3 + (6 * (int.MaxValue - 3L)), tables.MostClaysThrough(int.MaxValue));

        // Every wave waits its lead, then a time frame of 1.5 s after each slot of its shortest designs.
        Assert.Equal([6.5, 8, 8, 12.5, 12.5, 12.5, 12.5, 12.5], Enumerable.Range(1, 8).Select(tables.ShortestSecondsOfWave));
        Assert.Equal(0, tables.ShortestSecondsTo(0));
        // The time to a wave is the full length of the waves before it plus its own lead, so wave
        // 1 is reached after the lead alone.
        Assert.Equal(3.5, tables.ShortestSecondsTo(1));
        Assert.Equal(6.5 + 8 + 3.5, tables.ShortestSecondsTo(3));
        Assert.Equal(6.5 + 8 + 8 + (12.5 * 5) + 3.5, tables.ShortestSecondsTo(9));
    }

    /// <summary>
    /// Rows count from 1 in file order. A null row means the fault lies in the file as a whole, as
    /// when its opening brace becomes a bracket.
    /// </summary>
    [Theory]
    [InlineData("StaticWave", "{\"wave\": 4,", "{\"wave\": 3,", 4, "wave 3 already has row 3")]
    [InlineData("StaticWave", "\"point\": 135", "\"point\": 0", 4, "point must be 1 or more")]
    [InlineData("StaticWave", "\"point\": 135, ", "", 4, "column 'point' is missing")]
    [InlineData("StaticLevel", "{\"level\": \"easy\", \"index\": 2,", "{\"level\": \"easy\", \"index\": 3,", 5, "the next easy design is 2")]
    [InlineData("StaticShop", "\"shopid\": \"Weapon3\"", "\"shopid\": \"Crosshair5\"", 3, "Crosshair5 is a Crosshair, not a Weapon")]
    [InlineData("StaticShop", "\"shopid\": \"Weapon3\"", "\"shopid\": 77", 3, "column 'shopid'")]
    [InlineData("StaticShop", "\"price\": 1500", "\"price\": -1", 3, "price must be 0 or more")]
    [InlineData("StaticAchievement", "\"achievementtype\": \"Clay50\"", "\"achievementtype\": \"Clay30\"", 6, "Clay30 already has row 5")]
    [InlineData("StaticAchievement", "\"achievementlogo\": \"MedalSkeet\"", "\"achievementlogo\": 0", 5, "column 'achievementlogo'")]
    [InlineData("StaticAchievement", "{", "[", null, "not a JSON table object")]
    public void A_broken_file_fails_with_the_file_and_the_row(string table, string find, string replace, int? row, string problem)
    {
        WithShippedTables(dir =>
        {
            var path = Path.Combine(dir, table + ".json");
            var text = File.ReadAllText(path);
            // Only the first match is replaced. Replacing each match would, for the brace case,
            // break the rows as well as the outer object.
            var at = text.IndexOf(find, StringComparison.Ordinal);
            // Without this check a reworded table would fail on the slice below with a range error
            // that says nothing about the cause.
            Assert.True(at >= 0, "the shipped table has " + find);
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

            var error = Assert.Throws<StaticTableException>(() => GameTables.Load(dir));
            // When loading from a directory, the key of the error is the full path and not the
            // bare table name.
            Assert.Equal((path, row), (error.Key, error.Row));
            Assert.Contains(problem, error.Problem);
        });
    }

    [Fact]
    public void A_missing_file_and_missing_rows_are_named()
    {
        WithShippedTables(dir =>
        {
            var shop = Path.Combine(dir, "StaticShop.json");
            // One valid row passes the row checks, so the missing Weapon2 is what gets reported.
            File.WriteAllText(shop, "{\"dataArray\":[{\"shoptype\":\"Weapon\",\"shopid\":\"Weapon1\",\"price\":0,\"size\":0}]}");
            Assert.Contains(shop + ": Weapon2 has no row", Assert.Throws<StaticTableException>(() => GameTables.Load(dir)).Message);

            File.Delete(shop);
            var missing = Assert.Throws<StaticTableException>(() => GameTables.Load(dir));
            Assert.Equal(shop, missing.Key);
            Assert.Contains("cannot be read", missing.Problem);
        });
    }

    /// <summary>
    /// With two dollar signs, double braces insert a value and single braces stay as JSON. The time
    /// frame of 1.5 is the one the expected seconds rest on.
    /// </summary>
    private static string Wave(int wave, int maxset, int easy, int normal, int hard) =>
        $$"""{"wave":{{wave}},"maxset":{{maxset}},"easy":{{easy}},"normal":{{normal}},"hard":{{hard}},"speed":-6.0,"timeframe":1.5,"point":100,"extraammo":2}""";

    /// <summary>
    /// Strips the outer brackets of the array, because Table puts its own around the rows.
    /// </summary>
    private static string Shipped(string key) =>
        Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(ShippedDir, key + ".json")))["dataArray"]!.ToString()[1..^1];

    /// <summary>
    /// Goes through Read like a loaded file, so rows written by hand must pass the same validation.
    /// </summary>
    private static T Table<T>(string rows)
        where T : IStaticTable, new()
    {
        var table = new T();
        table.Read(typeof(T).Name, "{\"dataArray\":[" + rows + "]}");
        return table;
    }

    /// <summary>Runs <paramref name="test"/> on a copy of the shipped tables, which it may break.</summary>
    private static void WithShippedTables(Action<string> test)
    {
        // The system adds a unique suffix, so tests running side by side do not share a directory.
        var dir = Directory.CreateTempSubdirectory("tovik-tables-").FullName;
        // A failed assertion throws out of the test, and the finally block still removes the copy.
        try
        {
            foreach (var file in Directory.GetFiles(ShippedDir))
            {
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            }

            test(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
