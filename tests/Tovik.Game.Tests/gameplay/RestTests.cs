/*
 * Checks frame skipping by reading the Rest counter before and after a stretch of steps: it must
 * grow by every step in the idle menu and in a pause, and by none during a run.
 */
using Tovik.Engine;

namespace Tovik.Tests.Gameplay;

public class RestTests : RunTest
{
    [Fact]
    public void The_idle_menu_and_a_paused_run_rest_but_a_run_in_play_draws_every_frame()
    {
        Boot();
        var rest = Host.Runtime.Loop.Rest;
        // These steps let the menu settle before the counted stretch begins.
        Host.Step(120);
        var skipped = rest.FramesSkipped;
        Host.Step(120);
        Assert.Equal(skipped + 120, rest.FramesSkipped);

        StartRun();
        skipped = rest.FramesSkipped;
        Host.Step(600);
        Assert.Equal(skipped, rest.FramesSkipped);

        Screen.PauseGame(true);
        Host.Step(120);
        skipped = rest.FramesSkipped;
        Host.Step(60);
        Assert.Equal(skipped + 60, rest.FramesSkipped);
    }
}
