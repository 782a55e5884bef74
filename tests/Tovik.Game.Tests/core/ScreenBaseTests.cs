/*
 * Checks that the screen added last becomes the current one, and that stepping a frame, which runs
 * its start, turns sync off and sets the target to 60 frames.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class ScreenBaseTests : GameTest
{
    [Fact]
    public void The_newest_screen_is_current_and_its_start_asks_for_sixty_frames_without_sync()
    {
        Time.VSyncCount = 1;
        new SceneObject("First").AddComponent<ScreenBase>();
        var second = new SceneObject("Second").AddComponent<ScreenBase>();
        Assert.Same(second, ScreenBase.GetInstance());

        Host.Step();

        Assert.True(second.IsInitialize);
        Assert.Equal(0, Time.VSyncCount);
        Assert.Equal(60, Time.TargetFrameRate);
    }
}
