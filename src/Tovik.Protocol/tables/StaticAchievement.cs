/*
 * Checks the achievement rows in table order, then their coverage of the types, because GameTables
 * keys the rows by type.
 */
namespace Tovik;

/// <summary>The achievement table: one row for every daily achievement type.</summary>
public class StaticAchievement : StaticTable<StaticAchievementData>
{
    protected override void Validate(string key)
    {
        var firstRow = new Dictionary<AchievementType, int>();
        for (var i = 0; i < dataArray.Length; i++)
        {
            var row = dataArray[i];
            // Messages count rows from 1: dataArray[0] is row 1.
            var number = i + 1;
            AddOnce(key, firstRow, row.ACHIEVEMENTTYPE, number, row.ACHIEVEMENTTYPE.ToString());

            // With goal 0, DailyAchievements.IsComplete would already hold at progress 0.
            if (row.Achievementgoal < 1)
            {
                throw Bad(key, number, $"achievementgoal must be 1 or more, was {row.Achievementgoal}");
            }

            // Claim adds the prize to the balance, so a negative one would take coins.
            if (row.Achievementprize < 0)
            {
                throw Bad(key, number, $"achievementprize must be 0 or more, was {row.Achievementprize}");
            }

            if (string.IsNullOrWhiteSpace(row.Achievementdesc))
            {
                throw Bad(key, number, "achievementdesc must name the achievement");
            }
        }

        // Must follow the loop, which fills firstRow; GameTables.Achievement throws for a type
        // without a row.
        RequireEvery(key, firstRow);
    }
}
