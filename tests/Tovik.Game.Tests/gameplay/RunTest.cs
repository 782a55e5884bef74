using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

/// <summary>Boots the whole game headless to its main menu; tests then play runs frame by frame.</summary>
public abstract class RunTest : GameTest
{
    protected const float Frame = 1f / 60f;

    protected GameScreen Screen { get; private set; } = null!;

    protected void Boot()
    {
        GameBootstrap.Register();
        GameBootstrap.Start();
        var up = Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame);
        Assert.True(up, "The game screen never came up:\n" + string.Join("\n", Host.Logs.Entries.Select(e => e.Message)));
        Screen = (GameScreen)ScreenBase.GetInstance()!;
    }

    /// <summary>Presses play and steps until the first wave has started.</summary>
    protected void StartRun()
    {
        Screen.StartGame();
        Assert.True(Host.RunUntil(() => Screen.WaveSettings.GetWaveNow() == 1, 600, Frame), "The run did not start.");
    }

    protected AutoplayBot Autoplay(float reactionSeconds = 0, float missChance = 0) =>
        GameSceneBuilder.AddAutoplay(Screen, reactionSeconds, missChance);
}
