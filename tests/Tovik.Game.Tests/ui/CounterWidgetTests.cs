/*
 * Checks the timing of two widgets, the sliding number and the loading bar, against the game
 * clock. Each test builds its widget by hand under a canvas, records Time.Elapsed in the finish
 * callback and steps the host in fixed frames. A callback time of -1 means the widget has not
 * reported yet. Tolerances are a few frames wide, because an end can only be noticed on a frame.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui;

public class CounterWidgetTests : GameTest
{
    private const float Frame = 1f / 60f;

    private static SlidingNumber Number()
    {
        var obj = new SceneObject("number", rect: true);
        obj.AddComponent<Canvas>();
        var number = obj.AddComponent<SlidingNumber>();
        number.Text = obj.AddComponent<Text>();
        return number;
    }

    [Fact]
    public void A_slide_takes_the_same_time_up_or_down_ends_exactly_on_target_and_reports_later()
    {
        var number = Number();
        var finished = -1f;
        number.OnFinishSliding = () => finished = Time.Elapsed;

        number.SetNumber(30);
        // Times are taken relative to this start. The slide must take 0.6 to 0.7 seconds, and the
        // report must come about 0.2 seconds after the number is reached, not together with it.
        var start = Time.Elapsed;
        Assert.True(Host.RunUntil(() => number.Shown == 30, 120, Frame));
        var reached = Time.Elapsed - start;
        Assert.True(Host.RunUntil(() => finished >= 0, 60, Frame));

        Assert.InRange(reached, 0.6f, 0.7f);
        Assert.InRange(finished - start - reached, 0.19f, 0.22f);
        Assert.Equal("30", number.Text.Content);

        number.SetNumber(10);
        // 0.8 seconds is longer than the 0.7 allowed for a slide, so the way down is held to the
        // same limit as the way up.
        Host.StepSeconds(0.8f, Frame);
        Assert.Equal(10, number.Shown);
        Assert.Equal("10", number.Text.Content);

        // Every slide reports its own end after the delay, and values past the made texts show as well.
        Host.StepSeconds(0.3f, Frame);
        // By now 1.1 seconds have passed since the slide to 10 began, more than 0.7 + 0.22, so its
        // report is over and cannot be taken for this one.
        number.SetNumber(70001);
        Assert.True(Host.RunUntil(() => number.Shown == 70001, 120, Frame));
        var reachedAt = Time.Elapsed;
        Assert.Equal("70001", number.Text.Content);
        // The callback time still holds an earlier report, so it is compared with reachedAt; a
        // test for zero or more would pass at once.
        Assert.True(Host.RunUntil(() => finished > reachedAt, 60, Frame));
        Assert.InRange(finished - reachedAt, 0.19f, 0.22f);
    }

    [Theory]
    [InlineData(1f, 0f, 1.9f, 2.2f, true, Frame)]
    [InlineData(0.5f, 0f, 5f, 5f, false, Frame)]
    [InlineData(1f, 0f, 1.9f, 2.2f, true, 0.07f)]
    // Loading done inside the minimum time: the bar still ends at the minimum, not the minimum after the loading.
    [InlineData(1f, 1.5f, 1.9f, 2.2f, true, Frame)]
    // Loading longer than the minimum: the bar ends with it.
    [InlineData(1f, 3f, 3f, 3.1f, true, Frame)]
    public void The_loading_bar_never_outruns_the_loading_nor_its_minimum_time(float max, float loadedAt, float earliest, float latest, bool finishes, float frame)
    {
        var root = new SceneObject("loading", rect: true);
        root.AddComponent<Canvas>();
        var loading = root.AddComponent<LoadingUI>();
        loading.Slider = new SceneObject("fill", rect: true, parent: root.Transform).AddComponent<Image>();
        loading.ProgressText = new SceneObject("text", rect: true, parent: root.Transform).AddComponent<Text>();
        loading.MinimumShowSeconds = 2;
        var done = -1f;
        loading.OnFinish = () => done = Time.Elapsed;

        loading.Initialize();
        // Until MaxProgress is set the bar has to stand at zero, however much time passes.
        if (loadedAt > 0)
        {
            Host.StepSeconds(loadedAt, frame);
            Assert.Equal(0f, loading.Progress);
        }

        loading.MaxProgress = max;
        // Looks just before the earliest allowed end, but never before the loading is done. For
        // earliest 1.9 and loadedAt 0 this is 1.85; for loadedAt 3 it is 3, and no further wait is
        // needed.
        var checkedAt = MathF.Max(loadedAt, earliest - 0.05f);
        if (checkedAt > loadedAt)
        {
            Host.StepSeconds(checkedAt - loadedAt, frame);
        }

        Assert.True(done < 0, "the bar finished before its minimum time");
        // Brings the total to latest + 0.1 seconds. In the first case that is 0.45 more after
        // 1.85, so the bar must have ended by 2.3.
        Host.StepSeconds(latest + 0.1f - checkedAt, frame);

        Assert.Equal(finishes, done >= 0);
        Assert.True(loading.Progress <= max);
        if (!finishes)
        {
            // With a ceiling of 0.5 the bar creeps up to it and waits there, still visible and
            // without calling OnFinish.
            Assert.InRange(loading.Progress, 0.49f, 0.5f);
            Assert.True(root.ActiveSelf);
        }
    }
}
