/*
 * Plays the game with the television setting on, driven by keys alone. BootTelevision brings up
 * the screen, Press sends one key and waits, and Lit names the element that holds the selection;
 * together they let a test walk the menus as a player would. The tests cover the slower throws,
 * the replay of a television run, the path through menu and pause panel, the selection after going
 * back, and the volume control.
 */
using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

public class TelevisionTests : RunTest
{
    /// <summary>
    /// Returns the screen instead of storing it: the inherited Screen stays unset, so tests here
    /// use the returned value and not the helpers that read Screen. The setting has to be
    /// registered before Start.
    /// </summary>
    private GameScreen BootTelevision()
    {
        GameBootstrap.Register(new Settings([new(Helper.TelevisionSetting, "true")]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        SkipHowToPlay(Host, screen);
        Host.StepSeconds(2, Frame);
        return screen;
    }

    private void Press(Key key)
    {
        // The half second after the key gives panels time to open or close before the next key or
        // check.
        Host.Tap(key);
        Host.StepSeconds(0.5f, Frame);
    }

    /// <summary>
    /// Fails unless exactly one selector under the panel is lit, so it also catches a lost or
    /// doubled selection.
    /// </summary>
    private static MenuSelector Lit(SceneObject panel) =>
        Assert.Single(panel.GetComponentsInChildren<MenuSelector>(), s => s.IsSelectActive);

    [Fact]
    public void On_a_television_Confirm_starts_a_run_the_pause_button_is_hidden_and_throws_fall_at_half_speed()
    {
        var screen = BootTelevision();

        Host.Tap(Key.Confirm);
        Assert.True(Host.RunUntil(() => screen.WaveSettings.GetWaveNow() == 1, 120, Frame), "Confirm did not start a run");
        Assert.True(screen.IsAndroidTv);
        Assert.False(screen.PauseButton.ActiveSelf);
        Assert.True(Host.RunUntil(() => screen.ObstacleSetting.Obstacle.Any(o => o.StillFly), 600, Frame));

        // The design of wave 1 holds the full speed; the flying obstacle must carry half of it.
        Assert.Equal(screen.WaveSettings.DesignOf(1).SpeedObstacle / 2, screen.ObstacleSetting.Obstacle.First(o => o.StillFly).gravity);
    }

    [Fact]
    public void A_run_played_on_a_television_replays_to_the_same_run_where_there_is_none()
    {
        var screen = BootTelevision();
        GameSceneBuilder.AddAutoplay(screen, reactionSeconds: 0.3f, missChance: 0.3f);
        // The limit is 36,000 frames, ten minutes of play at 60 frames a second.
        Assert.True(Host.RunUntil(screen.CheckGameOver, 60 * 60 * 10, Frame), "The run never ended.");
        var record = screen.Recorder!.LastRecord!;
        var score = screen.ScoreCountSetting.GetScore();
        Assert.True(RunRecordFormat.TryRead(RunRecordFormat.Write(record), out var read, out var error), error);

        // Played again in an engine of its own, which is no television: the throws must still fall at half speed.
        // (On a thread of its own: this test's engine holds this one.)
        RunReplayResult? replay = null;
        var other = new Thread(() => replay = RunReplay.Play(read!, GameTest.AssetsDir));
        other.Start();
        // The join makes sure the replay has been assigned before it is read.
        other.Join();

        // The flag must survive writing and reading the record, since the replaying engine has no
        // television setting to go by.
        Assert.True(read!.Television);
        Assert.Equal((score, true, record.Outcome), (replay!.Score, replay.Ended, (ulong?)replay.Outcome));
    }

    [Fact]
    public void The_menu_and_the_pause_panel_are_walked_by_arrows_Enter_and_Escape_alone()
    {
        var screen = BootTelevision();
        Assert.Equal("Play", Lit(screen.MainMenu).Name);

        // Escape on the menu asks before leaving; Enter on the lit answer (stay) keeps the game.
        Press(Key.Back);
        var question = Assert.IsType<PopupSelection>(PopupBase.PopupStack.Peek());
        Assert.Equal("Play", Lit(screen.MainMenu).Name);
        // The popup opens over the menu, where Play stays lit, yet Confirm goes to the popup: it
        // closes and no run starts.
        Press(Key.Confirm);
        Assert.Empty(PopupBase.PopupStack);
        Assert.False(Host.Runtime.Application.HasQuit);
        Assert.False(question.IsPopupActive);

        Press(Key.Confirm);
        Assert.True(Host.RunUntil(() => screen.WaveSettings.GetWaveNow() == 1, 120, Frame), "Enter on Play did not start a run");

        // The pause panel is one tree: the same buttons the pointer clicks, lit and walked by the keys.
        Press(Key.Back);
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal("Resume", Lit(screen.PauseUI).Name);
        Press(Key.Down);
        Assert.Equal("MainMenu", Lit(screen.PauseUI).Name);
        Press(Key.Up);
        Assert.Equal("Resume", Lit(screen.PauseUI).Name);
        Press(Key.Confirm);
        Assert.False(screen.PauseUI.ActiveSelf);
        // The panel goes at once, but play returns only after the count, for which 240 frames
        // leave four seconds.
        Assert.True(Host.RunUntil(() => Time.TimeScale == 1, 240, Frame), "Resume did not count the run back in");

        Press(Key.Back);
        Press(Key.Down);
        Press(Key.Confirm);
        Assert.True(Host.RunUntil(() => screen.MainMenu.ActiveInHierarchy && !screen.IsInRun, 120, Frame), "Main menu on the pause panel did not lead back to the menu");
        Host.StepSeconds(0.5f, Frame);
        // Leaving from a pause must also set the time scale back to 1, or the menu would stand
        // still on game time.
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal("Play", Lit(screen.MainMenu).Name);
    }

    /// <summary>
    /// Each case gives the keys to press, the element they should light and the panel it sits in. A
    /// '&gt;' in the last value means the Options view; in that case the keys light Options,
    /// confirm it and go down twice to Credits.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down, Key.Right }, "Options", "Options")]
    [InlineData(new[] { Key.Down, Key.Left, Key.Left }, "Shop", "Shop")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Confirm, Key.Down, Key.Down }, "Credits", "Options>Credits")]
    public void Back_lights_the_element_the_player_came_from(Key[] keys, string lit, string where)
    {
        var screen = BootTelevision();
        foreach (var key in keys)
        {
            Press(key);
        }

        var panel = where.Contains('>', StringComparison.Ordinal) ? screen.Panel(GamePanelKeys.Options).View : screen.MainMenu;
        Assert.Equal(lit, Lit(panel).Name);
        Press(Key.Confirm);
        // For the two main menu cases this shows that Confirm did open another panel, so Back has
        // something to return from.
        Assert.NotSame(screen.Panel(GamePanelKeys.Menu), screen.TopPanel());
        Press(Key.Back);

        Assert.Empty(PopupBase.PopupStack);
        Assert.Equal(lit, Lit(panel).Name);
    }

    [Fact]
    public void On_a_television_Left_and_Right_on_the_lit_volume_change_it_and_leave_the_light_there()
    {
        var screen = BootTelevision();
        // A known level of 0.5 is set before the panel opens, so the steps of 0.1 can be checked:
        // one Right gives 0.6, two Lefts give 0.4.
        DataSelf.Instance!.Device.BGM = 0.5f;
        Press(Key.Down);
        Press(Key.Right);
        Press(Key.Confirm);
        var options = (OptionUI)screen.Panel(GamePanelKeys.Options);
        Assert.True(options.VolumeSelector.IsSelectActive);

        // One press is one clear step; a held key glides on.
        Press(Key.Right);
        Assert.Equal(0.6f, options.VolumeBar.Value, 3);
        Assert.Equal(0.6f, Manager.Instance!.Audio.Source(Enum.AudioSource.BGM).Volume, 3);
        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal(0.4f, options.VolumeBar.Value, 3);

        Host.Press(Key.Right);
        Host.StepSeconds(1f, Frame);
        Host.Release(Key.Right);
        Host.Step(2);
        // From 0.4 a single step would reach only 0.5, so a value above 0.7 shows that the held
        // key kept moving the bar.
        Assert.True(options.VolumeBar.Value > 0.7f, $"a held Right left the volume at {options.VolumeBar.Value}");
        Assert.True(options.VolumeSelector.IsSelectActive);
    }
}
