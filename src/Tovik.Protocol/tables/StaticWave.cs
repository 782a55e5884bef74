/*
 * Holds the wave rows and refuses a table the game could not play. The base class's Read fills
 * dataArray and then calls Validate, which looks at each row alone, refuses a wave number used
 * twice and finally demands waves 1 to 7. CheckDesignsExist compares the rows with the level
 * table, so it must be called separately once both are read. Both checks stop at the first fault
 * and throw.
 */
namespace Tovik;

/// <summary>The wave table: one row per wave number 1 to 7; later waves reuse the seventh.</summary>
public class StaticWave : StaticTable<StaticWaveData>
{
    /// <summary>The highest wave with a row of its own.</summary>
    public const int LastDesignedWave = 7;

    /// <summary>Fails on the first wave row that asks for a difficulty group <paramref name="levels"/> has no design in.</summary>
    /// <exception cref="StaticTableException">A wave cannot be drawn.</exception>
    public void CheckDesignsExist(string key, StaticLevel levels)
    {
        for (var i = 0; i < dataArray.Length; i++)
        {
            var row = dataArray[i];
            foreach (var (group, count) in new[] { (level.easy, row.Easy), (level.normal, row.Normal), (level.hard, row.Hard) })
            {
                // A count of 0 needs no designs: a row with easy 2, normal 0, hard 0 passes even
                // when the level table has only easy ones.
                if (count > 0 && levels.DesignCount(group) == 0)
                {
                    throw Bad(key, i + 1, $"wave {row.Wave} draws {group} designs but the level table has none");
                }
            }
        }
    }

    protected override void Validate(string key)
    {
        // Wave number to row number; it catches repeats in the loop and gaps after it.
        var firstRowOfWave = new Dictionary<int, int>();
        for (var i = 0; i < dataArray.Length; i++)
        {
            var row = dataArray[i];
            var number = i + 1;
            if (row.Wave < 1)
            {
                throw Bad(key, number, $"wave must be 1 or more, was {row.Wave}");
            }

            AddOnce(key, firstRowOfWave, row.Wave, number, $"wave {row.Wave}");

            if (row.Maxset < 1)
            {
                throw Bad(key, number, $"maxset must be 1 or more, was {row.Maxset}");
            }

            // Signs are tested one by one because a sum hides them: 3, -1, 0 adds up to 2.
            if (row.Easy < 0 || row.Normal < 0 || row.Hard < 0 || row.Easy + row.Normal + row.Hard < 1)
            {
                throw Bad(key, number, $"easy, normal and hard must be 0 or more and draw at least one design, were {row.Easy}, {row.Normal}, {row.Hard}");
            }

            // NaN would slip past this comparison, but ReadCell has already refused numbers that
            // are not finite.
            if (row.Speed >= 0)
            {
                throw Bad(key, number, $"speed must be negative (downwards), was {Show(row.Speed)}");
            }

            if (row.Timeframe <= 0)
            {
                throw Bad(key, number, $"timeframe must be above 0 seconds, was {Show(row.Timeframe)}");
            }

            if (row.Point < 1)
            {
                throw Bad(key, number, $"point must be 1 or more, was {row.Point}");
            }

            if (row.Extraammo < 0)
            {
                throw Bad(key, number, $"extraammo must be 0 or more, was {row.Extraammo}");
            }
        }

        // Rows may stand in any order and go beyond wave 7; only a gap from 1 to 7 fails, without
        // a row number.
        for (var wave = 1; wave <= LastDesignedWave; wave++)
        {
            if (!firstRowOfWave.ContainsKey(wave))
            {
                throw Bad(key, null, $"wave {wave} has no row");
            }
        }
    }
}
