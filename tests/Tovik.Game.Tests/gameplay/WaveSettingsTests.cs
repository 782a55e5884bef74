/*
 * Checks how waves are made up, numbered, stopped and timed. The level list is tested alone,
 * without booting; the other tests start a run and then call StartWave, StopWave or RetryGame
 * directly to reach the state they need.
 */
using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

public class WaveSettingsTests : RunTest
{
    /// <summary>
    /// The size caps the list from the end: size 4 with 2 easy, 1 normal and 3 hard keeps one hard.
    /// Size 5 with only three levels gives three, and zero counts give an empty list.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 1, 3, new[] { level.easy, level.easy, level.normal, level.hard })]
    [InlineData(5, 1, 1, 1, new[] { level.easy, level.normal, level.hard })]
    [InlineData(2, 0, 3, 1, new[] { level.normal, level.normal })]
    [InlineData(3, 0, 0, 0, new level[0])]
    public void The_level_list_takes_easy_then_normal_then_hard_up_to_the_set_size(int maxSet, int easy, int normal, int hard, level[] expected)
    {
        var list = new List<level>();
        WaveSettings.BuildLevelList(new WaveDesign(1, maxSet, easy, normal, hard, -6, 1, 100, 0), list);

        Assert.Equal(expected, list);
    }

    [Fact]
    public void Waves_count_on_past_seven_with_the_seventh_row_and_announce_the_faster_throws_after_the_first()
    {
        Boot();
        StartRun();
        var waves = Screen.WaveSettings;
        Assert.Equal("WAVE 1", waves.WaveText.Content);
        Assert.False(waves.FasterText.SceneObject.ActiveSelf);

        waves.StartWave();
        Assert.Equal("WAVE 2", waves.WaveText.Content);
        Assert.True(waves.FasterText.SceneObject.ActiveSelf);
        // Seven more calls take the number from 2 to 9, past the last row of its own.
        for (var w = 3; w <= 9; w++)
        {
            waves.StartWave();
        }

        Assert.Equal("WAVE 9", waves.WaveText.Content);
        Assert.Equal(waves.DesignOf(7), waves.DesignOf(9));
        Assert.Equal(7, waves.DesignOf(8).WaveIndex);
    }

    [Fact]
    public void Game_over_during_the_banner_draws_and_throws_nothing()
    {
        Boot();
        StartRun();
        Host.StepSeconds(1, Frame);

        Screen.StopWave();
        Host.StepSeconds(6, Frame);
        // After the stop this call must be refused, so the wave number stays at 1.
        Screen.WaveSettings.StartWave();

        Assert.Equal(1, Screen.WaveSettings.GetWaveNow());
        Assert.False(Screen.ObstacleSetting.FinishRandom);
        Assert.DoesNotContain(Screen.ObstacleSetting.Obstacle, o => o.StillFly);
    }

    [Fact]
    public void The_first_clay_flies_as_soon_as_the_menu_has_gone_and_the_first_banner_is_read_and_at_once_after_a_retry()
    {
        Boot();
        Host.StepSeconds(1, Frame);
        // Measures game time from the start action until any obstacle flies, failing after 600
        // frames.
        float SecondsToFirstFlight(Action start)
        {
            var from = Time.Elapsed;
            start();
            Assert.True(Host.RunUntil(() => Screen.ObstacleSetting.Obstacle.Any(o => o.StillFly), 600, Frame), "nothing was thrown");
            return Time.Elapsed - from;
        }

        // The menu closes in 0.4 s and the run view opens in 0.3 s; then the wave's own lead.
        Assert.InRange(SecondsToFirstFlight(Screen.StartGame), 0, 0.7f + WaveTiming.LeadSeconds + (2 * Frame));
        Screen.StopWave();
        // A retry has no menu to close, so the 0.7 seconds are gone from the limit and only the
        // lead and two frames remain.
        Assert.InRange(SecondsToFirstFlight(Screen.RetryGame), 0, WaveTiming.LeadSeconds + (2 * Frame));
    }
}
