/*
 * Follows the display hold through one run that is paused and left and a second that is cut off by
 * quitting, reading IsInhibited after each change.
 */
using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

public class ScreenSaverTests : RunTest
{
    [Fact]
    public void The_display_is_held_awake_while_a_run_is_on_screen_paused_or_not_and_given_back_at_the_menu_and_at_quit()
    {
        Boot();
        Assert.False(Host.ScreenSaver.IsInhibited);

        StartRun();
        Assert.True(Host.ScreenSaver.IsInhibited);
        Screen.PauseGame(true);
        Host.Step(2);
        Assert.True(Host.ScreenSaver.IsInhibited);

        Screen.PauseGame(false);
        Screen.LeaveRun();
        Host.Step(2);
        Assert.False(Host.ScreenSaver.IsInhibited);

        Screen.StartGame();
        Assert.True(Host.RunUntil(() => Host.ScreenSaver.IsInhibited, 600, Frame), "the second run did not hold the display");
        // The count of changes is taken while the display is held, so one more change after
        // quitting means it was given back exactly once.
        var changes = Host.ScreenSaver.Changes;
        Application.Quit();
        Host.Step(2);
        Assert.False(Host.ScreenSaver.IsInhibited);
        Assert.Equal(changes + 1, Host.ScreenSaver.Changes);
    }
}
