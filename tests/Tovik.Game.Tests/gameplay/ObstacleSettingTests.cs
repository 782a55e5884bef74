/*
 * Checks how level rows become a launch schedule, which tables are refused, and how the obstacle
 * pool turns. Row builds the input; in its type column 1 is a clay, 2 a bomb and 0 a beat that
 * launches nothing. Boot has to come first, because the setting under test belongs to the running
 * screen.
 */
namespace Tovik.Tests.Gameplay;

public class ObstacleSettingTests : RunTest
{
    /// <summary>
    /// Side 1 sets Left and side 2 sets Right; another value, such as 0 for an empty beat, sets
    /// neither.
    /// </summary>
    private static StaticLevelData Row(level group, int index, int side, int type) =>
        new() { LEVEL = group, Index = index, Left = side == 1 ? 1 : 0, Right = side == 2 ? 1 : 0, Type = type };

    [Fact]
    public void Bombs_count_for_neither_the_clays_nor_the_ammunition()
    {
        Boot();
        var setting = Screen.ObstacleSetting;
        int[] types = [1, 2, 1, 1, 0, 1, 2, 1, 1];
        var rows = types.Select((t, i) => Row(level.easy, 1, t == 0 ? 0 : 1 + i % 2, t)).ToList();
        Run(setting.Init(rows));

        setting.StartMakeWaveLevel([level.easy], 3);
        Host.Step();

        Assert.True(setting.FinishRandom);
        Assert.Equal(6, setting.CountSkeet);
        // Six clays plus the 3 passed in give 9; counting the two bombs as well would give 11.
        Assert.Equal(9, Screen.CharacterController.AmmoLeft);
        Assert.Equal(types, setting.TypeSchedule);
    }

    /// <summary>
    /// In the first table design 1 appears in two groups; in the second its rows resume after
    /// design 2 has begun.
    /// </summary>
    public static TheoryData<StaticLevelData[]> BrokenTables() => new()
    {
        { [Row(level.easy, 1, 1, 1), Row(level.normal, 1, 1, 1)] },
        { [Row(level.easy, 1, 1, 1), Row(level.easy, 2, 1, 1), Row(level.easy, 1, 2, 1)] },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_design_split_across_groups_or_repeated_fails_the_intake(StaticLevelData[] rows)
    {
        Boot();

        var intake = Screen.ObstacleSetting.Init(rows);

        // The failure is carried by the returned task and not thrown by the call, and it must be
        // there without waiting.
        Assert.True(intake.IsFaulted);
        Assert.IsType<InvalidDataException>(intake.Exception!.InnerException);
    }

    [Fact]
    public void A_beat_with_nothing_still_takes_a_timeframe_and_turns_the_pool()
    {
        Boot();
        StartRun();
        // Ends the wave that StartRun began, so that its launches do not turn the same pool during
        // the test.
        Screen.StopWave();
        var setting = Screen.ObstacleSetting;
        var first = setting.Obstacle[0];
        var design = new LevelDesign { index = 1, position = [0, 1], types = [0, 1] };
        setting.SetSchedule([design], 0);

        setting.StartLaunchLevel(-6, 1);
        Host.Step();

        // The empty beat moves the front obstacle to the back without launching it, and the next
        // one must still wait for its beat.
        Assert.Same(first, setting.Obstacle[^1]);
        Assert.False(first.StillFly);
        Assert.False(setting.Obstacle[0].StillFly);
        Host.StepSeconds(1, Frame);
        // One timeframe of 1 second later the clay of the second beat is flying, and its obstacle
        // has gone to the back in turn.
        Assert.True(setting.Obstacle[^1].StillFly);
        Assert.True(Host.RunUntil(() => setting.FinishThrow, 120, Frame));
    }
}
