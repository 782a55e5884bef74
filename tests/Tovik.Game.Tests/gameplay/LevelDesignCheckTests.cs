namespace Tovik.Tests.Gameplay;

/// <summary>
/// Every level design must be fair at every wave that can draw it: a perfect player (no reaction
/// delay) breaks every clay and never has to shoot a bomb. When this fails, change the designs or
/// the scene, not this check.
/// </summary>
public class LevelDesignCheckTests : RunTest
{
    [Fact]
    public void A_perfect_player_clears_every_design_at_every_wave_that_draws_it()
    {
        Boot();
        var statics = DataStatic.Instance!;
        var waveRows = statics.StaticWave.dataArray;
        var levelRows = statics.StaticLevel.dataArray;
        Autoplay();
        StartRun();
        var failures = new List<string>();
        var tried = 0;
        foreach (var row in waveRows)
        {
            var list = new List<level>();
            WaveSettings.BuildLevelList(new WaveDesign(row.Wave, row.Maxset, row.Easy, row.Normal, row.Hard, row.Speed, row.Timeframe, row.Point, row.Extraammo), list);
            foreach (var group in list.Distinct())
            {
                foreach (var index in levelRows.Where(r => r.LEVEL == group).Select(r => r.Index).Distinct())
                {
                    tried++;
                    var outcome = Play(row, group, index, levelRows);
                    if (outcome is not null)
                    {
                        failures.Add($"wave {row.Wave}, {group} design {index}: {outcome}");
                    }
                }
            }
        }

        Assert.True(tried > 0);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Plays one wave made of exactly one design; returns what went wrong, or null.</summary>
    private string? Play(StaticWaveData row, level group, int index, StaticLevelData[] levelRows)
    {
        var waves = Enumerable.Range(1, StaticWave.LastDesignedWave).Select(w => new StaticWaveData
        {
            Wave = w,
            Maxset = 1,
            Easy = group == level.easy ? 1 : 0,
            Normal = group == level.normal ? 1 : 0,
            Hard = group == level.hard ? 1 : 0,
            Speed = row.Speed,
            Timeframe = row.Timeframe,
            Point = row.Point,
            Extraammo = row.Extraammo,
        }).ToList();
        var design = levelRows.Where(r => r.LEVEL == group && r.Index == index)
            .Select(r => new StaticLevelData { LEVEL = group, Index = 1, Left = r.Left, Right = r.Right, Type = r.Type })
            .ToList();
        var clays = design.Count(r => r.Type == 1);
        Run(Screen.WaveSettings.Init(waves));
        Run(Screen.ObstacleSetting.Init(design));

        Screen.RetryGame();
        var done = Host.RunUntil(() => Screen.WaveSettings.GetWaveNow() >= 2 || Screen.CheckGameOver(), 60 * 60, Frame);

        var count = Screen.ScoreCountSetting;
        if (!done)
        {
            return "the wave never ended";
        }
        if (count.GetTotalBomb() > 0)
        {
            return "a bomb was shot";
        }
        if (Screen.HealthBarSettings.Health < 3 || count.GetTotalSkeet() != clays)
        {
            return $"broke {count.GetTotalSkeet()} of {clays} clays, {3 - Screen.HealthBarSettings.Health} escaped";
        }
        return null;
    }
}
