namespace Tovik.Engine.Raylib.Tests;

/// <summary>The window's game-time steps: whole display periods that repeat while the frames keep their pace, and game time that follows real time.</summary>
public sealed class FrameStepClockTests
{
    private const double Period = 1 / 60d;

    /// <summary>Feeds frames of the given real lengths; each frame's step and how far game time then lags real time.</summary>
    private static List<(float Step, double Behind)> Play(IEnumerable<double> frames, double period = Period)
    {
        var clock = new FrameStepClock();
        var (now, given) = (0d, 0d);
        var steps = new List<(float, double)>();
        foreach (var frame in frames)
        {
            now += frame;
            var step = clock.Next(now, period);
            given += step;
            steps.Add((step, now - given));
        }

        return steps;
    }

    public static TheoryData<string, double> Paces => new()
    {
        // how the frames come, and the jitter of each
        { "steady", 0.0005 },
        { "jittery", 0.004 },
        { "hitches", 0.0005 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void Frames_step_whole_periods_at_least_one_and_game_time_stays_within_half_a_period_of_real_time(string pace, double jitter)
    {
        var random = new Random(3);
        var frames = Enumerable.Range(0, 3600).Select(i =>
            Period + ((random.NextDouble() - 0.5) * jitter) + (pace == "hitches" && i % 50 == 7 ? Period * (1 + (i % 3)) : 0)).ToList();

        var steps = Play(frames);

        // Whole periods, but for a few early frames that step less than one (on the grid); never nothing.
        var wholes = steps.Count(s => Math.Abs(Math.Round(s.Step / Period) - (s.Step / Period)) < 1e-6);
        Assert.InRange(wholes, 3600 * 0.98, 3600);
        Assert.All(steps, s => Assert.True(s.Step > 0, "a frame stepped no game time"));
        Assert.All(steps, s => Assert.InRange(s.Behind, -Period / 2 - 1e-6, Period / 2 + 1e-6));
        var changes = steps.Zip(steps.Skip(1)).Count(p => p.First.Step != p.Second.Step);
        Assert.InRange(changes, 0, pace switch { "steady" => 0, "hitches" => 4 * 3600 / 50, _ => 3600 / 20 });
    }

    [Fact]
    public void Without_a_period_steps_are_whole_grid_ticks_carrying_the_rest_and_a_stall_is_not_made_up()
    {
        var steps = Play([.. Enumerable.Repeat(1 / 60d, 30), 2.0, .. Enumerable.Repeat(1 / 37d, 30)], period: 0);

        Assert.All(steps, s => Assert.Equal(0, s.Step * (double)Time.StepGrid % 1));
        Assert.InRange(steps[29].Behind, 0, 1d / Time.StepGrid);
        Assert.Equal(FrameStepClock.LongestStep, steps[30].Step, 6);
        Assert.InRange(steps[^1].Behind - steps[30].Behind, -1d / Time.StepGrid, 2d / Time.StepGrid);
    }
}
