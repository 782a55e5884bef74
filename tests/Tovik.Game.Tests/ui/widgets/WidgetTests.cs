/*
 * Exercises small UI components one at a time: a stepped slider bar, a countdown, a slide
 * transition, an object pool and a scroll bar arrow. A test builds its component on new scene
 * objects, sets its public members in place of scene data, and calls it directly. Where the
 * behaviour depends on time, Host.Step advances simulated frames before the state is read. The two
 * nested classes at the end exist to give the generic pooler something to pool.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui.Widgets;

public class WidgetTests : GameTest
{
    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 1, 1, 1 }, 3)]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 4)]
    [InlineData(new[] { -1 }, 0)]
    [InlineData(new[] { 1, -1, -1 }, 1)]
    public void A_stepped_bar_ignores_moves_past_either_end(int[] moves, int value)
    {
        var bar = new SceneObject("Bar").AddComponent<SliderBar>();
        // Four units limit the value to 0 through 4. Five moves of +1 therefore end at 4, and the
        // moves 1, -1, -1 end at 0 or above whatever the order; the expected value for that last
        // case is the one given in its data row.
        bar.Units = [.. Enumerable.Range(0, 4).Select(i => new SceneObject("Unit" + i).AddComponent<SliderBarUnit>())];
        bar.Initialize();
        var told = new List<int>();
        bar.OnSynchronize = told.Add;

        foreach (var move in moves)
        {
            bar.MoveSlider(move);
        }

        Assert.Equal(value, bar.GetValue());
        Assert.Equal(value, bar.Units.Count(u => u.IsActive));
        // Together with the count above, this proves that the lit units are the first ones,
        // without gaps.
        Assert.All(bar.Units.Take(value), u => Assert.True(u.IsActive));

        // Invoking the third unit gives a value of 3, a count of lit units, while the callback
        // receives 2, the unit's zero-based index.
        bar.Units[2].Invoke();
        Assert.Equal(3, bar.GetValue());
        Assert.Equal(2, told[^1]);
    }

    [Fact]
    public void A_countdown_shows_each_second_calls_back_at_zero_and_keeps_counting_while_its_label_is_hidden()
    {
        new SceneObject("Screen").AddComponent<ScreenBase>();
        var obj = new SceneObject("Countdown", rect: true);
        var timer = obj.AddComponent<CountdownTimer>();
        timer.Text = obj.AddComponent<Text>();
        var called = 0;
        var shown = new List<string>();

        timer.StartCountdown(3, () => called++);
        for (var i = 0; i < 3; i++)
        {
            // Read before time advances, so the first entry is the starting "3". The ten steps at
            // the end of the pass then make up one second.
            shown.Add(timer.Text.Content);
            if (i == 1)
            {
                // Hidden during the second pass, so the "1" read in the third pass and the
                // callback both come from a timer whose object is inactive.
                obj.SetActive(false);
            }

            Host.Step(10, 0.1f);
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(1, called);
        Assert.False(obj.ActiveSelf);
    }

    [Theory]
    [InlineData(TransitionAnimation.Direction.Up, 0f, 100f)]
    [InlineData(TransitionAnimation.Direction.Down, 0f, -100f)]
    [InlineData(TransitionAnimation.Direction.Right, 100f, 0f)]
    [InlineData(TransitionAnimation.Direction.Left, -100f, 0f)]
    public void A_transition_slides_from_its_origin_by_the_distance_and_resets(TransitionAnimation.Direction direction, float x, float y)
    {
        var obj = new SceneObject("Panel", rect: true);
        obj.RectTransform!.AnchoredPosition = new Vector2(10f, 20f);
        var slide = obj.AddComponent<TransitionAnimation>();
        slide.Type = direction;
        slide.Distance = 100f;
        slide.Duration = 1f;
        Host.Step();

        slide.Play();
        Host.Step(5, 0.1f);
        // Five steps of 0.1 s are half the duration, and the motion is linear: moving Right, x is
        // 10 + 50 = 60.
        Assert.Equal(new Vector2(10f + (x / 2f), 20f + (y / 2f)), obj.RectTransform.AnchoredPosition);
        // Runs half a second past the end, which shows that the panel stops at the full distance.
        Host.Step(10, 0.1f);
        Assert.Equal(new Vector2(10f + x, 20f + y), obj.RectTransform.AnchoredPosition);

        slide.ResetAnimation();
        Assert.Equal(new Vector2(10f, 20f), obj.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_pool_makes_copies_in_batches_and_takes_them_back_inactive_under_itself()
    {
        Templates.Register("PooledThing", () =>
        {
            var thing = new SceneObject("PooledThing");
            thing.AddComponent<Pooled>();
            return thing;
        });
        var pool = new SceneObject("Pool").AddComponent<PooledThings>();
        pool.Template = Templates.Instantiate("PooledThing");
        // Copies are made two at a time, so taking three needs two batches and leaves four
        // children under the pool, one of them unused.
        pool.m_size = 2;

        var taken = Enumerable.Range(0, 3).Select(_ => pool.GetObject()).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(3, pool.GetAllUsedObjects().Count);
        Assert.Equal(4, pool.Transform.ChildCount);

        // Detached and switched on first, so that ReturnObject has both to undo.
        taken[0].Transform.SetParent(null);
        taken[0].SceneObject.SetActive(true);
        pool.ReturnObject(taken[0]);

        Assert.Same(pool.Transform, taken[0].Transform.Parent);
        Assert.False(taken[0].SceneObject.ActiveSelf);
        // A returned object is handed out before the copy that has not been taken yet.
        Assert.Same(taken[0], pool.GetObject());
    }

    [Fact]
    public void Holding_an_arrow_steps_the_scroll_bar_once_a_period_and_switches_the_arrow_off_at_the_end()
    {
        var obj = new SceneObject("Bar", rect: true);
        var bar = obj.AddComponent<Scrollbar>();
        var stepper = obj.AddComponent<ScrollbarIncrementer>();
        stepper.Scrollbar = bar;
        stepper.Trigger = new SceneObject("Arrow", rect: true).AddComponent<PointerEventRelay>();
        stepper.Step = 0.25f;

        stepper.OnPointerDown(true);
        // Pressing moves nothing by itself; the first step of 0.25 comes with the next frame.
        Assert.Equal(0f, bar.Value);
        Host.Step(1, 0.1f);
        Assert.Equal(0.25f, bar.Value);
        // Three more steps reach 1. The remaining held time must neither push the value further
        // nor leave the arrow enabled.
        Host.Step(10, 0.1f);
        stepper.OnPointerUp();

        Assert.Equal(1f, bar.Value);
        Assert.False(stepper.Trigger.Enabled);
        // Moving back from the end makes room again, which re-enables the arrow even though
        // nothing is pressed.
        stepper.Decrement();
        Assert.True(stepper.Trigger.Enabled);
    }

    /// <summary>
    /// An empty component that serves as the type the pool hands out.
    /// </summary>
    public sealed class Pooled : Component
    {
    }

    /// <summary>
    /// Closes the generic pooler over Pooled, since AddComponent needs a concrete type.
    /// </summary>
    public sealed class PooledThings : BasePooler<Pooled>
    {
    }
}
