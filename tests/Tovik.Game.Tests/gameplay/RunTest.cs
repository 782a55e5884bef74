using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Tests.Gameplay;

/// <summary>Boots the whole game headless to its main menu; tests then play runs frame by frame.</summary>
public abstract class RunTest : GameTest
{
    protected const float Frame = 1f / 60f;

    protected GameScreen Screen { get; private set; } = null!;

    protected void Boot() => Screen = Boot(Host);

    /// <summary>Boots the game in <paramref name="host"/>, the engine current on the calling flow, and returns its screen.</summary>
    protected static GameScreen Boot(HeadlessHost host)
    {
        GameBootstrap.Register();
        GameBootstrap.Start();
        var up = host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame);
        Assert.True(up, "The game screen never came up:\n" + string.Join("\n", host.Logs.Entries.Select(e => e.Message)));
        return (GameScreen)ScreenBase.GetInstance()!;
    }

    /// <summary>Presses play and steps until the first wave has started.</summary>
    protected void StartRun() => StartRun(Host, Screen);

    protected static void StartRun(HeadlessHost host, GameScreen screen)
    {
        screen.StartGame();
        Assert.True(host.RunUntil(() => screen.WaveSettings.GetWaveNow() == 1, 600, Frame), "The run did not start.");
    }

    protected AutoplayBot Autoplay(float reactionSeconds = 0, float missChance = 0) =>
        GameSceneBuilder.AddAutoplay(Screen, reactionSeconds, missChance);
}
