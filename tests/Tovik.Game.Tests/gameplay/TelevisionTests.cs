using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

public class TelevisionTests : RunTest
{
    [Fact]
    public void On_a_television_Confirm_starts_a_run_the_pause_button_is_hidden_and_throws_fall_at_half_speed()
    {
        GameBootstrap.Register(new Settings([new(Helper.TelevisionSetting, "true")]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        Host.StepSeconds(2, Frame);

        Host.Tap(Key.Confirm);
        Assert.True(Host.RunUntil(() => screen.WaveSettings.GetWaveNow() == 1, 120, Frame), "Confirm did not start a run");
        Assert.True(screen.IsAndroidTv);
        Assert.False(screen.PauseButton.ActiveSelf);
        Assert.True(Host.RunUntil(() => screen.ObstacleSetting.Obstacle.Any(o => o.StillFly), 600, Frame));

        Assert.Equal(screen.WaveSettings.DesignOf(1).SpeedObstacle / 2, screen.ObstacleSetting.Obstacle.First(o => o.StillFly).gravity);

        Host.Tap(Key.Back);
        Host.Step(2);
        var keys = screen.PauseUI.GetComponentInChildren<PausePanelKeys>()!;
        Assert.True(keys.IsActiveAndEnabled);
        Host.Tap(Key.Down);
        Host.Step(2);
        Assert.True(keys.Highlights[1].ActiveSelf);
        Host.Tap(Key.Up);
        Host.Step(2);
        Host.Tap(Key.Confirm);
        Host.Step(2);
        Assert.Equal(1, Time.TimeScale);
    }
}
