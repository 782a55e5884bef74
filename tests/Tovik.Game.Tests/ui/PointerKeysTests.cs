/*
 * Checks that screens used with a pointer also obey the keys: an arrow brings up a frame, a click
 * hides it, and Enter presses a button in either case. Open brings up a screen the way play would
 * and returns the root that Framed searches, so Boot has to run first. Whether a frame shows at
 * opening depends on what was used last, the keys or the pointer, and this carries over between
 * screens within a test.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.UI;

/// <summary>Without a television the pause panel, the game-over popup and the exit question still answer the keys.</summary>
public class PointerKeysTests : RunTest
{
    /// <summary>Opens one of the three and gives back the object its buttons live under.</summary>
    private SceneObject Open(string which)
    {
        switch (which)
        {
            case "pause":
                StartRun();
                Host.Tap(Key.Back);
                Host.StepSeconds(0.5f, Frame);
                Assert.True(Screen.PauseUI.ActiveSelf);
                return Screen.PauseUI;
            case "game-over":
                StartRun();
                // The wave is stopped before the run is declared over, as the second test also
                // does when it ends a run by hand.
                Screen.StopWave();
                Screen.GameOver();
                Host.StepSeconds(1, Frame);
                Assert.True(Screen.PopupGameOver.IsPopupActive);
                return Screen.PopupGameOver.SceneObject;
            default:
                // Any other text leads here, to the question that the back key raises on the menu
                // outside a run.
                Host.StepSeconds(1, Frame);
                Host.Tap(Key.Back);
                Host.StepSeconds(1, Frame);
                return Assert.IsType<PopupSelection>(PopupBase.PopupStack.Peek()).SceneObject;
        }
    }

    private void Press(Key key)
    {
        Host.Tap(key);
        Host.StepSeconds(0.3f, Frame);
    }

    /// <summary>
    /// Null means that no frame shows. SingleOrDefault throws when several selectors are lit, so
    /// each call also checks that there is at most one frame.
    /// </summary>
    private static string? Framed(SceneObject root) =>
        root.GetComponentsInChildren<MenuSelector>().SingleOrDefault(s => s.IsSelectActive)?.Name;

    /// <summary>
    /// The first arrow only reveals the frame on the default, whatever its direction; the second
    /// follows the link. In the pause panel Down gives Resume and then MainMenu.
    /// </summary>
    [Theory]
    [InlineData("pause", Key.Down, "Resume", "MainMenu")]
    [InlineData("game-over", Key.Right, "Retry", "Watch")]
    [InlineData("exit question", Key.Left, "RejectButton", "ConfirmButton")]
    public void The_first_arrow_frames_the_default_the_next_moves_the_frame_and_a_click_hides_it(string which, Key arrow, string first, string second)
    {
        Boot();
        var root = Open(which);
        Assert.Null(Framed(root));

        Press(arrow);
        Assert.Equal(first, Framed(root));
        Press(arrow);
        Assert.Equal(second, Framed(root));

        Host.Click(new Vector2(5, 5));
        Host.Step(2);
        Assert.Null(Framed(root));
    }

    [Fact]
    public void Enter_presses_the_framed_default_resume_retry_and_no_and_the_framed_button_once_the_arrows_moved()
    {
        Boot();
        Open("pause");
        // No arrow was pressed yet, so Enter has to reach the default button without a visible
        // frame.
        Press(Key.Confirm);
        Assert.False(Screen.PauseUI.ActiveSelf);
        // The panel closes at once but time may return to normal later, so the test waits for the
        // scale to be 1 before going on.
        Assert.True(Host.RunUntil(() => Time.TimeScale == 1, 240, Frame), "Enter did not resume");

        Open("game-over");
        Press(Key.Confirm);
        Assert.False(Screen.PopupGameOver.IsPopupActive);
        Assert.True(Screen.IsInRun);
        Assert.False(Screen.CheckGameOver(), "Enter did not retry");

        // The retry has already put a run in progress, so it is ended directly instead of through
        // Open, which would start another.
        Screen.StopWave();
        Screen.GameOver();
        Host.StepSeconds(1, Frame);
        // The first press frames Retry, the second moves to Watch and the third to the menu
        // button, which Enter then presses.
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Confirm);
        Assert.True(Host.RunUntil(() => Screen.MainMenu.ActiveInHierarchy && !Screen.IsInRun, 120, Frame), "Enter on the framed menu button did not go to the menu");

        // Once the keys are in use a new screen comes up framed; a click hides the frame, and Enter still says no.
        var question = Open("exit question");
        Assert.Equal("RejectButton", Framed(question));
        Host.Click(new Vector2(5, 5));
        Host.Step(2);
        Assert.Null(Framed(question));
        Press(Key.Confirm);
        Assert.Empty(PopupBase.PopupStack);
        // The question must close as a refusal: the stack is empty, the game has not quit, and the
        // menu behind has not taken the same key.
        Assert.False(Host.Runtime.Application.HasQuit);
        Assert.False(Screen.IsInRun, "one Enter on the question must not also press Play");
    }
}
