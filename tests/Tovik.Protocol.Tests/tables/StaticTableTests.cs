/*
 * Tests the static tables one by one: first that the shipped data keeps its design rules, then
 * that reading rejects bad rows. Shipped loads a table from the assets directory, while the fault
 * tests hand JSON text straight to Read and inspect the key, row and problem of the exception.
 * Read sees a single table, so whether the waves find designs to draw is checked separately by
 * CheckDesignsExist, which needs both tables loaded first. TestTable stands apart from the real
 * tables to test the reading without their own validation.
 */
namespace Tovik.Protocol.Tests.Tables;

public class StaticTableTests
{
    /// <summary>
    /// Reads and validates a shipped table, so a fault in the data throws here before the
    /// assertions of the calling test.
    /// </summary>
    private static T Shipped<T>(string key)
        where T : new()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "tables", key + ".json"));
        var table = new T();
        // T is only known to have a constructor, so Read is reached by matching the concrete type.
        // A table type without a case here would come back unread.
        switch (table)
        {
            case StaticWave wave: wave.Read(key, text); break;
            case StaticLevel level: level.Read(key, text); break;
            case StaticShop shop: shop.Read(key, text); break;
            case StaticAchievement achievement: achievement.Read(key, text); break;
        }

        return table;
    }

    [Fact]
    public void Shipped_waves_grow_from_gentle_to_fierce()
    {
        var waves = Shipped<StaticWave>("StaticWave");
        var levels = Shipped<StaticLevel>("StaticLevel");
        // Throws when a wave draws from a group without designs, so this call is a check in
        // itself.
        waves.CheckDesignsExist("StaticWave", levels);

        // The comparisons below look at neighbours, so the rows are sorted by wave whatever their
        // order in the file.
        var rows = waves.dataArray.OrderBy(r => r.Wave).ToArray();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], rows.Select(r => r.Wave));
        Assert.Equal([100, 110, 120, 135, 150, 170, 200], rows.Select(r => r.Point));
        for (var i = 1; i < rows.Length; i++)
        {
            // Speed is negative, so a stronger pull is a smaller number: going from -6 to -7
            // counts as growth.
            Assert.True(rows[i].Speed < rows[i - 1].Speed, $"gravity of wave {rows[i].Wave} does not grow");
            Assert.True(rows[i].Timeframe < rows[i - 1].Timeframe, $"time frame of wave {rows[i].Wave} does not shrink");
            Assert.True(rows[i].Maxset >= rows[i - 1].Maxset);
            Assert.True(rows[i].Hard >= rows[i - 1].Hard && rows[i].Easy <= rows[i - 1].Easy);
        }

        // Designs beyond maxset are cut, so an equal sum means that a shipped wave loses none of
        // those it asks for.
        Assert.All(rows, r => Assert.Equal(r.Maxset, r.Easy + r.Normal + r.Hard));
    }

    [Fact]
    public void Shipped_designs_are_short_patterns_with_more_bombs_when_harder()
    {
        // A design is the run of rows that share a group and an index. Grouping keeps their order,
        // which the neighbour check at the end relies on.
        var designs = Shipped<StaticLevel>("StaticLevel").dataArray
            .GroupBy(r => (r.LEVEL, r.Index))
            .ToDictionary(g => g.Key, g => g.ToArray());

        // The share is taken over all slots of a group, empty ones included. The cast keeps the
        // division from dropping the fraction, and the count check below runs before the first
        // call, so the divisor is not zero.
        double BombShare(level group)
        {
            var beats = designs.Where(d => d.Key.LEVEL == group).SelectMany(d => d.Value).ToArray();
            return beats.Count(b => b.Type == 2) / (double)beats.Length;
        }

        foreach (var group in System.Enum.GetValues<level>())
        {
            Assert.True(designs.Keys.Count(k => k.LEVEL == group) >= 6, $"{group} has fewer than six designs");
        }

        // Both limits are inclusive, so designs of 3 and of 8 slots pass.
        Assert.All(designs.Values, d => Assert.InRange(d.Length, 3, 8));
        // The easy designs (the whole of the first wave) hold no bomb, so a first-timer meets the clays first.
        Assert.True(BombShare(level.easy) == 0 && BombShare(level.normal) > 0);
        Assert.True(BombShare(level.normal) < BombShare(level.hard));

        // Designs are drawn in any order, so a bomb must neither open nor close one, and a clay
        // on the bomb's side one time frame before or after would pass its crosshair with it.
        foreach (var (id, beats) in designs)
        {
            // Looks at bombs only (type 2) and compares each with the slot before and the slot
            // after it.
            for (var k = 0; k < beats.Length; k++)
            {
                if (beats[k].Type != 2)
                {
                    continue;
                }

                // This must come before the neighbours are read, since a bomb at either end has
                // only one and the index would leave the array.
                Assert.True(k > 0 && k < beats.Length - 1, $"{id} starts or ends with a bomb");
                foreach (var near in new[] { beats[k - 1], beats[k + 1] })
                {
                    // A clay has exactly one side, so its Left value alone tells which: 1 is left
                    // and 0 is right. Empty slots and other bombs may stand beside a bomb.
                    Assert.False(near.Type == 1 && near.Left == beats[k].Left, $"{id} has a clay beside its bomb on the same side");
                }
            }
        }
    }

    [Fact]
    public void Shipped_shop_has_free_starters_and_rising_prices()
    {
        var rows = Shipped<StaticShop>("StaticShop").dataArray;
        foreach (var group in rows.GroupBy(r => r.SHOPTYPE))
        {
            // Prices stay in table order, so the first row of a type has to be the free one.
            var prices = group.Select(r => r.Price).ToArray();
            Assert.Equal(0, prices[0]);
            // Zip pairs each price with the next, so 0, 500, 1500 gives (0, 500) and (500, 1500).
            // Equal prices fail, which also rules out a second free item.
            Assert.True(prices.Zip(prices.Skip(1)).All(p => p.First < p.Second), $"{group.Key} prices do not rise");
        }

        Assert.Equal([ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1], rows.Where(r => r.Price == 0).Select(r => r.SHOPID));
    }

    [Theory]
    [InlineData(AchievementType.Bomb1, AchievementLogo.MedalBomb)]
    [InlineData(AchievementType.Bomb2, AchievementLogo.MedalBomb)]
    [InlineData(AchievementType.Score3000, AchievementLogo.MedalScore)]
    [InlineData(AchievementType.Score5000, AchievementLogo.MedalScore)]
    [InlineData(AchievementType.Clay30, AchievementLogo.MedalSkeet)]
    [InlineData(AchievementType.Clay50, AchievementLogo.MedalSkeet)]
    [InlineData(AchievementType.DoubleReward3, AchievementLogo.MedalReward)]
    [InlineData(AchievementType.DoubleReward5, AchievementLogo.MedalReward)]
    public void Shipped_achievements_carry_the_medal_of_their_kind(AchievementType type, AchievementLogo logo)
    {
        // Single throws when the type has no row or more than one, so this also checks that the
        // row is unique.
        var row = Shipped<StaticAchievement>("StaticAchievement").dataArray.Single(r => r.ACHIEVEMENTTYPE == type);
        Assert.Equal(logo, row.ACHIEVEMENTLOGO);
        Assert.True(row.Achievementprize > 0);
    }

    /// <summary>
    /// A null array and an absent one must both give an empty array, not null, so that callers can
    /// loop over it without a check.
    /// </summary>
    [Theory]
    [InlineData("""{"dataArray":null}""", 0)]
    [InlineData("""{"SheetName":"Sheet"}""", 0)]
    [InlineData("""{"dataArray":[{"shoptype":"Weapon","shopid":"Weapon1","price":0,"size":0}]}""", 1)]
    public void A_table_without_rows_loads_empty_and_columns_read_by_name(string text, int rows)
    {
        // The real shop table would refuse these inputs, because it demands a row for the other
        // items too.
        var table = new TestTable();
        table.Read("StaticShop", text);
        Assert.NotNull(table.dataArray);
        Assert.Equal(rows, table.dataArray.Length);
    }

    /// <summary>
    /// Rows count from 1, and null marks a fault of the whole table. Such a fault shows only once
    /// the rows themselves pass: a single good wave 1 leads to "wave 2 has no row". A duplicate is
    /// reported at the later row and names the earlier one, so two rows for wave 1 fail at row 2
    /// with "already has row 1".
    /// </summary>
    [Theory]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":1,"right":0,"type":1},{"level":"easy","index":1,"left":0,"right":1,"type":3}]""", 2, "type must be 0")]
    [InlineData("StaticLevel", """[{"level":"medium","index":1,"left":1,"right":0,"type":1}]""", 1, "column 'level'")]
    [InlineData("StaticLevel", """[{"level":7,"index":1,"left":1,"right":0,"type":1}]""", 1, "column 'level'")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1.5,"left":1,"right":0,"type":1}]""", 1, "column 'index'")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":1,"type":1}]""", 1, "column 'right' is missing")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":1,"right":0,"type":1,"rigth":0}]""", 1, "unknown column 'rigth'")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":1,"right":1,"type":1}]""", 1, "one side at most")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":0,"right":0,"type":1}]""", 1, "needs a side")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":1,"right":0,"type":0}]""", 1, "needs type 1")]
    [InlineData("StaticLevel", """[{"level":"easy","index":2,"left":1,"right":0,"type":1}]""", 1, "the next easy design is 1")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":1,"right":0,"type":1},{"level":"normal","index":1,"left":1,"right":0,"type":1}]""", 2, "same index")]
    [InlineData("StaticLevel", """[{"level":"easy","index":1,"left":1,"right":0,"type":1},{"level":"easy","index":2,"left":1,"right":0,"type":1},{"level":"easy","index":1,"left":1,"right":0,"type":1}]""", 3, "already started at row 1")]
    [InlineData("StaticWave", """[{"wave":1,"maxset":2,"easy":2,"normal":0,"hard":0,"speed":6.0,"timeframe":1.6,"point":100,"extraammo":3}]""", 1, "speed must be negative")]
    [InlineData("StaticWave", """[{"wave":1,"maxset":2,"easy":2,"normal":0,"hard":0,"speed":-6.0,"timeframe":0,"point":100,"extraammo":3}]""", 1, "timeframe")]
    [InlineData("StaticWave", """[{"wave":1,"maxset":2,"easy":2,"normal":0,"hard":0,"speed":-6.0,"timeframe":1,"point":100,"extraammo":3},{"wave":1,"maxset":2,"easy":2,"normal":0,"hard":0,"speed":-6.0,"timeframe":1,"point":100,"extraammo":3}]""", 2, "already has row 1")]
    [InlineData("StaticWave", """[{"wave":1,"maxset":2,"easy":2,"normal":0,"hard":0,"speed":-6.0,"timeframe":1,"point":100,"extraammo":3}]""", null, "wave 2 has no row")]
    [InlineData("StaticShop", """[{"shoptype":"Character","shopid":"Weapon1","price":0,"size":0}]""", 1, "is a Weapon")]
    [InlineData("StaticShop", """[{"shoptype":"Crosshair","shopid":"Crosshair1","price":0,"size":0}]""", 1, "needs a size")]
    [InlineData("StaticShop", """[{"shoptype":"Weapon","shopid":"Weapon1","price":-5,"size":0}]""", 1, "price")]
    [InlineData("StaticShop", """[{"shoptype":"Weapon","shopid":"Weapon1","price":0,"size":0}]""", null, "Weapon2 has no row")]
    [InlineData("StaticAchievement", """[{"achievementtype":"Bomb1","achievementgoal":0,"achievementprize":50,"achievementdesc":"Shoot a bomb","achievementlogo":"MedalBomb"}]""", 1, "achievementgoal")]
    [InlineData("StaticAchievement", """[{"achievementtype":"Bomb1","achievementgoal":1,"achievementprize":50,"achievementdesc":"Shoot a bomb","achievementlogo":0}]""", 1, "column 'achievementlogo'")]
    [InlineData("StaticAchievement", """[{"achievementtype":"Bomb1","achievementgoal":1,"achievementprize":50,"achievementdesc":null,"achievementlogo":"MedalBomb"}]""", 1, "column 'achievementdesc'")]
    [InlineData("StaticAchievement", """{"not":"rows"}""", null, "not an array")]
    [InlineData("StaticAchievement", """[1,2]""", 1, "not an object")]
    public void A_bad_row_fails_with_table_row_and_fault(string key, string rows, int? row, string fault)
    {
        // The rows are joined in as raw text, so a case can also pass something that is no array
        // at all.
        var text = """{"SheetName":"","WorksheetName":"","dataArray":""" + rows + "}";
        // The arms only build the delegate. Reading starts inside Assert.Throws, which has to be
        // the one to catch the exception.
        Action read = key switch
        {
            "StaticLevel" => () => new StaticLevel().Read(key, text),
            "StaticWave" => () => new StaticWave().Read(key, text),
            "StaticShop" => () => new StaticShop().Read(key, text),
            _ => () => new StaticAchievement().Read(key, text),
        };

        var error = Assert.Throws<StaticTableException>(read);
        // Read reports the key it was given, here the bare table name, and the message starts with
        // it.
        Assert.Equal(key, error.Key);
        Assert.Equal(row, error.Row);
        Assert.Contains(fault, error.Problem);
        Assert.StartsWith("Table " + key, error.Message);
    }

    [Fact]
    public void A_wave_that_draws_from_an_empty_group_fails_at_its_row()
    {
        var levels = new StaticLevel();
        // A level table with easy designs alone is valid by itself. Only the check against the
        // waves finds the gap.
        levels.Read("StaticLevel", """{"dataArray":[{"level":"easy","index":1,"left":1,"right":0,"type":1}]}""");
        var waves = Shipped<StaticWave>("StaticWave");

        var error = Assert.Throws<StaticTableException>(() => waves.CheckDesignsExist("StaticWave", levels));
        // Wave 1 draws easy designs only and passes, so the first failure is at the second row,
        // which asks for a normal one.
        Assert.Equal(2, error.Row);
        Assert.Contains("normal", error.Problem);
    }

    /// <summary>
    /// Its empty Validate leaves only what the base class does: parsing, matching columns by name
    /// and building the array.
    /// </summary>
    private sealed class TestTable : StaticTable<StaticShopData>
    {
        protected override void Validate(string key)
        {
        }
    }
}
