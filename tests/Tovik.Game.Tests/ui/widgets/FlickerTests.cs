/*
 * Runs a Flicker on the test host and checks when its target is hidden, when it is shown again and
 * when the callback fires. Make gives a test its own flicker with a single target. The tests then
 * advance time through Host.Step in frames of 0.1 s and read the target's ActiveSelf between or
 * after the steps.
 */
using Tovik.Engine;

namespace Tovik.Tests.Ui.Widgets;

public class FlickerTests : GameTest
{
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.8f, 2)]
    [InlineData(0.1f, 1)]
    public void SetFlicker_blinks_whole_pairs_until_the_time_is_covered_then_calls_back_visible(float seconds, int blinks)
    {
        var (flicker, target) = Make();
        var calls = 0;
        var hides = 0;
        var wasVisible = true;

        flicker.SetFlicker(seconds, () => calls++);
        for (var frame = 0; frame < 40; frame++)
        {
            // Counts the change from shown to hidden, so a blink that stays dark for several
            // frames adds one.
            if (wasVisible && !target.ActiveSelf)
            {
                hides++;
            }

            wasVisible = target.ActiveSelf;
            // Checked before the step, so frame equals the steps already taken. A blink pair lasts
            // four steps: 0.8 s takes two pairs, so calls is 0 up to frame 7 and 1 from frame 8.
            Assert.Equal(frame >= blinks * 4 ? 1 : 0, calls);
            Host.Step(1, 0.1f);
        }

        Assert.Equal(blinks, hides);
        Assert.True(target.ActiveSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_zero_length_flicker_calls_back_at_once_and_StopFlicker_shows_all_without_calling_back()
    {
        var (flicker, target) = Make();
        var calls = 0;

        flicker.SetFlicker(0f, () => calls++);
        Assert.Equal(1, calls);

        flicker.SetFlicker(2f, () => calls++);
        Assert.False(target.ActiveSelf);
        flicker.StopFlicker();
        // Three seconds outlast the stopped 2 s flicker, so a callback still pending would raise
        // calls to 2.
        Host.Step(30, 0.1f);

        Assert.True(target.ActiveSelf);
        Assert.Equal(1, calls);
    }

    private static (Flicker Flicker, SceneObject Target) Make()
    {
        var target = new SceneObject("Target");
        var flicker = new SceneObject("Flicker").AddComponent<Flicker>();
        flicker.Objects = [target];
        return (flicker, target);
    }
}
