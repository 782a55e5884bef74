namespace Tovik;

/// <summary>Which difficulty groups a wave draws its designs from, in throwing order.</summary>
public static class LevelList
{
    /// <summary>
    /// Easy entries first, then normal, then hard, never more than <paramref name="maxSet"/>
    /// (the surplus is cut from the hard end).
    /// </summary>
    public static void Build(int maxSet, int easy, int normal, int hard, List<level> into)
    {
        into.Clear();
        for (var i = 0; i < maxSet; i++)
        {
            if (easy != 0)
            {
                into.Add(level.easy);
                easy--;
            }
            else if (normal != 0)
            {
                into.Add(level.normal);
                normal--;
            }
            else if (hard != 0)
            {
                into.Add(level.hard);
                hard--;
            }
        }
    }

    /// <summary>The level list of one row of the wave table.</summary>
    public static List<level> Of(StaticWaveData row)
    {
        var list = new List<level>();
        Build(row.Maxset, row.Easy, row.Normal, row.Hard, list);
        return list;
    }
}
