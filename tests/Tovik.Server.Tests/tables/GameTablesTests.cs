/*
 * Checks that GameTables.Load accepts the game's own tables and turns down damaged ones with a
 * message that leads to the fault. The good case reads the "tables" folder beside the test
 * assembly; the failing cases work on "fixtures/tables". WithFixtureTables gives each failing case
 * a temporary copy, which it damages before loading and expecting an InvalidDataException.
 */
using Tovik.Server.Tables;

namespace Tovik.Server.Tests.Tables;

public class GameTablesTests
{
    [Fact]
    public void The_games_own_tables_load()
    {
        var tables = GameTables.Load(Path.Combine(AppContext.BaseDirectory, "tables"));

        Assert.All(Enumerable.Range(1, 9), wave => Assert.True(tables.PointOfWave(wave) > 0));
        // Wave 12 must answer the same points as wave 7, so late waves have to stay level.
        Assert.Equal(tables.PointOfWave(7), tables.PointOfWave(12));
        Assert.Equal(ShopType.Crosshair, tables.Item(ShopId.Crosshair5).ShopType);
        // The values come from the enum itself, so a new achievement type is checked without a
        // change here.
        Assert.All(System.Enum.GetValues<AchievementType>(), t => Assert.True(tables.Achievement(t).Goal >= 1));
    }

    /// <summary>
    /// Each case swaps one piece of text in one table. The first turns wave 4 into a second wave 3,
    /// so the message must name row 4, where the repeat stands, and not row 3.
    /// </summary>
    [Theory]
    [InlineData("StaticWave", "{\"wave\": 4,", "{\"wave\": 3,", "StaticWave.json, row 4: wave 3 has a row already")]
    [InlineData("StaticWave", "\"point\": 135", "\"point\": 0", "StaticWave.json, row 4: wave and point must be 1 or more")]
    [InlineData("StaticWave", "\"point\": 135, ", "", "StaticWave.json, row 4: Required property 'point'")]
    [InlineData("StaticShop", "\"shopid\": \"Weapon3\"", "\"shopid\": \"Crosshair5\"", "StaticShop.json, row 3: Crosshair5 is not in the category Weapon")]
    [InlineData("StaticShop", "\"shopid\": \"Weapon3\"", "\"shopid\": 77", "StaticShop.json, row 3: 77 is not a ShopId")]
    [InlineData("StaticShop", "\"price\": 1500", "\"price\": -1", "StaticShop.json, row 3: price must be 0 or more")]
    [InlineData("StaticAchievement", "\"achievementtype\": \"Clay50\"", "\"achievementtype\": \"Clay30\"", "StaticAchievement.json, row 6: Clay30 has a row already")]
    [InlineData("StaticAchievement", "\"achievementlogo\": \"MedalSkeet\"", "\"achievementlogo\": 0", "StaticAchievement.json, row 5: 0 is not a AchievementLogo")]
    [InlineData("StaticAchievement", "{", "[", "StaticAchievement.json: cannot be read as a table")]
    public void Broken_tables_fail_with_the_file_and_row(string table, string find, string replace, string message)
    {
        WithFixtureTables(dir =>
        {
            var path = Path.Combine(dir, table + ".json");
            var text = File.ReadAllText(path);
            // Only the first match is replaced, so the case with "{" spoils just the file's
            // opening brace.
            var at = text.IndexOf(find, StringComparison.Ordinal);
            // Without this check, a fixture that no longer holds the text would fail with a
            // misleading slice error.
            Assert.True(at >= 0, "fixture has " + find);
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

            var error = Assert.Throws<InvalidDataException>(() => GameTables.Load(dir));
            Assert.Contains(message, error.Message);
        });
    }

    [Fact]
    public void Missing_rows_are_named()
    {
        WithFixtureTables(dir =>
        {
            // The one row left is valid in itself, so the error has to come from the absent shop
            // ids.
            File.WriteAllText(Path.Combine(dir, "StaticShop.json"), "{\"dataArray\":[{\"shoptype\":\"Weapon\",\"shopid\":\"Weapon1\",\"price\":0,\"size\":0}]}");
            Assert.Contains("no row for Weapon2, Weapon3", Assert.Throws<InvalidDataException>(() => GameTables.Load(dir)).Message);
        });
    }

    /// <summary>Runs <paramref name="test"/> on a copy of the fixture tables, which it may break.</summary>
    private static void WithFixtureTables(Action<string> test)
    {
        var dir = Directory.CreateTempSubdirectory("tovik-tables-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "fixtures", "tables")))
            {
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            }

            test(dir);
        }
        finally
        {
            // Runs after a failed assertion too, so broken copies do not pile up.
            Directory.Delete(dir, recursive: true);
        }
    }
}
