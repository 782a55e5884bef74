using Tovik.Engine.Hosting;

namespace Tovik.Tests.Gameplay;

/// <summary>
/// Every level design must be fair at every wave that can draw it: a perfect player (no reaction
/// delay) breaks every clay and never has to shoot a bomb. When this fails, change the designs or
/// the scene, not this check.
/// </summary>
public class LevelDesignCheckTests : RunTest
{
    // The designs are played in shares at once, each share by its own engine on its own thread.
    private const int Shares = 4;

    [Fact]
    public void A_perfect_player_clears_every_design_at_every_wave_that_draws_it()
    {
        Boot();
        var statics = DataStatic.Instance!;
        var levelRows = statics.StaticLevel.dataArray;
        var cases = (from row in statics.StaticWave.dataArray
                     from @group in LevelsOf(row).Distinct()
                     from index in levelRows.Where(r => r.LEVEL == @group).Select(r => r.Index).Distinct()
                     select (Row: row, Group: @group, Index: index)).ToList();

        var failures = cases.Chunk((cases.Count + Shares - 1) / Shares)
            .AsParallel().AsOrdered().WithDegreeOfParallelism(Shares)
            .SelectMany(share => PlayShare(share, levelRows))
            .ToList();

        Assert.True(cases.Count > 0);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static List<level> LevelsOf(StaticWaveData row)
    {
        var list = new List<level>();
        WaveSettings.BuildLevelList(new WaveDesign(row.Wave, row.Maxset, row.Easy, row.Normal, row.Hard, row.Speed, row.Timeframe, row.Point, row.Extraammo), list);
        return list;
    }

    /// <summary>Boots a game of its own and plays each design of the share in it; returns what went wrong.</summary>
    private static List<string> PlayShare((StaticWaveData Row, level Group, int Index)[] share, StaticLevelData[] levelRows)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsDir = AssetsDir });
        var screen = Boot(host);
        GameSceneBuilder.AddAutoplay(screen, 0, 0);
        StartRun(host, screen);
        var failures = new List<string>();
        foreach (var (row, group, index) in share)
        {
            if (Play(host, screen, row, group, index, levelRows) is { } outcome)
            {
                failures.Add($"wave {row.Wave}, {group} design {index}: {outcome}");
            }
        }

        return failures;
    }

    /// <summary>Plays one wave made of exactly one design; returns what went wrong, or null.</summary>
    private static string? Play(HeadlessHost host, GameScreen screen, StaticWaveData row, level group, int index, StaticLevelData[] levelRows)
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
        Run(host, screen.WaveSettings.Init(waves));
        Run(host, screen.ObstacleSetting.Init(design));

        screen.RetryGame();
        var done = host.RunUntil(() => screen.WaveSettings.GetWaveNow() >= 2 || screen.CheckGameOver(), 60 * 60, Frame);

        var count = screen.ScoreCountSetting;
        if (!done)
        {
            return "the wave never ended";
        }
        if (count.GetTotalBomb() > 0)
        {
            return "a bomb was shot";
        }
        if (screen.HealthBarSettings.Health < 3 || count.GetTotalSkeet() != clays)
        {
            return $"broke {count.GetTotalSkeet()} of {clays} clays, {3 - screen.HealthBarSettings.Health} escaped";
        }
        return null;
    }
}
