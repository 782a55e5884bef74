/*
 * Lets an autoplay bot with default settings play until wave 4, within 7,200 frames, and checks
 * that it kept all three lives.
 */
namespace Tovik.Tests.Gameplay;

public class AutoplayRunTests : RunTest
{
    [Fact]
    public void A_perfect_player_clears_the_first_waves_without_losing_a_life()
    {
        Boot();
        var bot = Autoplay();
        Assert.True(Host.RunUntil(() => Screen.WaveSettings.GetWaveNow() >= 4, 60 * 120, Frame), $"stuck at wave {Screen.WaveSettings.GetWaveNow()}");

        Assert.Equal(3, Screen.HealthBarSettings.Health);
        Assert.True(Screen.ScoreCountSetting.GetScore() > 0);
        // A second start would mean the bot had lost a run and begun again.
        Assert.Equal(1, bot.RunsStarted);
    }
}
