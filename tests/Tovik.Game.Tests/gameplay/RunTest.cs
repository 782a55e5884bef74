using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Tests.Gameplay;

/// <summary>Boots the whole game headless to its main menu; tests then play runs frame by frame.</summary>
public abstract class RunTest : GameTest
{
    protected const float Frame = 1f / 60f;

    protected GameScreen Screen { get; private set; } = null!;

    /// <summary>Boots to the menu as a player who has seen the how-to-play pages (they close as they come up).</summary>
    protected void Boot(bool television = false) => Screen = Boot(Host, television: television);

    /// <summary>Boots to the menu with the new player's how-to-play pages left open.</summary>
    protected void BootNewPlayer() => Screen = Boot(Host, skipHowToPlay: false);

    /// <summary>Boots the game in <paramref name="host"/>, the engine current on the calling flow, and returns its screen.</summary>
    internal static GameScreen Boot(HeadlessHost host, bool skipHowToPlay = true, bool television = false)
    {
        GameBootstrap.Register(television ? new Settings([new(Helper.TelevisionSetting, "true")]) : null);
        GameBootstrap.Start();
        var up = host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame);
        Assert.True(up, "The game screen never came up:\n" + string.Join("\n", host.Logs.Entries.Select(e => e.Message)));
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        if (skipHowToPlay)
        {
            SkipHowToPlay(host, screen);
        }

        return screen;
    }

    /// <summary>Closes the how-to-play pages a new player gets once loading is over, without taking the tour.</summary>
    protected static void SkipHowToPlay(HeadlessHost host, GameScreen screen)
    {
        var tutorial = (TutorialPanel)screen.Panel(GamePanelKeys.Tutorial);
        Assert.True(host.RunUntil(() => tutorial.IsBusy, 600, Frame), "The how-to-play pages never came up.");
        tutorial.Skip();
        Assert.True(host.RunUntil(() => !PopupBase.AlredyTriggerClose, 120, Frame));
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
