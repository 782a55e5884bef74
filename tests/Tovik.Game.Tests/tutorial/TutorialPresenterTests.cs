/*
 * Checks how the tour's highlight, arrow, selector, trigger, box and overlay react when the tour
 * changes step. Tests call Start, which fills the section table and puts the tour on step 1001,
 * then move it with NextStep or with a presenter's own click. The section sizes decide the
 * numbering: [3] gives 1001, 1002, 1003 and then 2001. Lifting and selector pointing happen in
 * later frames, so Host.Step has to run between a step change and the assertion about them.
 */
using System.Numerics;
using Tovik.Engine;

namespace Tovik.Tests.Tutorial;

public class TutorialPresenterTests : TutorialTest
{
    [Fact]
    public void A_highlight_stays_lifted_across_its_consecutive_steps_and_goes_home_after_them()
    {
        Start([3]);
        var element = Element("Shop", 1002, 1003);
        Tour.NextStep();
        Host.Step();
        Assert.True(element.IsLifted);
        Assert.Same(Tour.Parent, element.Transform.Parent);

        Tour.NextStep();
        Host.Step();
        Assert.True(element.IsLifted);

        // The step goes from 1003 to 2001, which the element does not list. No frame runs before
        // the assertion, so the way home must be complete when NextStep returns.
        Tour.NextStep();
        Assert.True(AtHome(element));
    }

    [Fact]
    public void An_element_that_comes_on_screen_during_its_step_is_lifted_then()
    {
        Start([3]);
        var element = Element("Achievements", 1002);
        // The panel is hidden, not the element itself, so the lift has to take inactive parents
        // into account while step 1002 is already current.
        element.Parent.SceneObject.SetActive(false);
        Tour.NextStep();
        Host.Step(2);
        Assert.False(element.IsLifted);

        element.Parent.SceneObject.SetActive(true);
        Host.Step();
        Assert.True(element.IsLifted);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void A_lifted_element_stands_third_from_the_top_or_on_top_when_it_has_priority(bool priority, int fromTop)
    {
        Start([2]);
        var element = Element("Play", 1002);
        element.IsPriority = priority;
        Tour.NextStep();
        Host.Step();

        // Later siblings draw on top, so the place is counted back from ChildCount, which already
        // includes the lifted element. With 6 children a plain element stands at index 3 and a
        // priority one at index 5.
        var canvas = Tour.Parent!;
        Assert.Equal(canvas.ChildCount - fromTop, element.Transform.SiblingIndex);
    }

    /// <summary>
    /// The target's centre is x = 10 + (0.5 - 0) * 200 = 110 and y = 20. Bottom adds half the
    /// height and the offset, 20 + 50 + 30 = 100; Top subtracts both, 20 - 50 - 30 = -60.
    /// </summary>
    [Theory]
    [InlineData(TutorialArrow.Direction.Bottom, 110f, 100f)]
    [InlineData(TutorialArrow.Direction.Top, 110f, -60f)]
    public void The_arrow_stands_beside_its_target_by_the_targets_pivot_size_and_the_offset(TutorialArrow.Direction direction, float x, float y)
    {
        Start([1]);
        var target = new SceneObject("Target", rect: true, parent: Tour.Parent).RectTransform!;
        target.Pivot = new Vector2(0f, 0.5f);
        target.SizeDelta = new Vector2(200f, 100f);
        target.AnchoredPosition = new Vector2(10f, 20f);
        Tour.Arrow!.Offset = new Vector2(0f, 30f);

        Tour.Arrow.Show(target, direction);

        Assert.Equal(new Vector2(x, y), Tour.Arrow.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 100f), Tour.Arrow.Rect.SizeDelta);
        Assert.True(Tour.Arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_arrow_selector_points_two_frames_after_its_step_comes_and_only_if_it_is_still_current()
    {
        Start([3]);
        var element = Element("Achievements", 1002);
        var select = element.SceneObject.AddComponent<TutorialArrowSelect>();
        select.Rect = element.Rect;
        select.Step = 1002;

        Tour.NextStep();
        Host.Step();
        Assert.False(Tour.Arrow!.SceneObject.ActiveSelf);
        Host.Step();
        Assert.True(Tour.Arrow.SceneObject.ActiveSelf);

        // Gone past before the two frames: nothing points.
        Tour.FromStart();
        // Both moves happen without a frame between them, so step 1002 is already over when the
        // selector's wait would end.
        Tour.NextStep();
        Tour.NextStep();
        Host.Step(3);
        Assert.False(Tour.Arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_action_trigger_passes_every_listed_step_in_one_call_and_ignores_other_steps()
    {
        Start([3]);
        var trigger = new SceneObject("ShopButton").AddComponent<TutorialCheckTrigger>();
        trigger.Triggers = [(Enum.TutorialTrigger)1002, (Enum.TutorialTrigger)1003];

        trigger.CheckTutorialTrigger();
        Assert.Equal(1001, Tour.CurrentStep);

        Tour.NextStep();
        // The first entry matches 1002 and moves to 1003, which the second entry then matches, so
        // the list is compared with the step as it moves.
        trigger.CheckTutorialTrigger();
        Assert.Equal(2001, Tour.CurrentStep);
    }

    [Fact]
    public void A_highlight_continue_on_an_excluded_step_sends_the_element_home_but_keeps_the_step()
    {
        Start([2], 1001);
        var element = Element("Shop", 1001);
        Tour.FromStart();
        Host.Step();
        Assert.True(element.IsLifted);

        // CheckNextStep respects the exclusion of 1001 and only returns the element; NextStep
        // further down moves on regardless.
        element.CheckNextStep();
        Assert.True(AtHome(element));
        Assert.Equal(1001, Tour.CurrentStep);

        element.NextStep();
        Assert.Equal(1002, Tour.CurrentStep);
    }

    [Fact]
    public void The_box_shows_the_current_steps_text_at_its_place_and_a_click_continues()
    {
        Run(Manager.Audio.LoadAssetAsync(Manager.Addressable));
        Start([2]);
        Tour.Box!.Show(TutorialBox.Position.Top);
        Assert.True(Tour.Box.IsPopupActive);
        Assert.Equal(new Vector2(0.5f, 1f), Tour.Box.BoxRect.AnchorMin);
        // Finishing the typing makes the whole text comparable and lets a single click continue,
        // since a click during typing only completes the text.
        Tour.Box.Typing!.Finish();
        Assert.Equal(TermLookup.Translate("Tutorial/1001"), Tour.Box.Text.Content);

        Tour.Box.OnClickBox();
        Assert.Equal(1002, Tour.CurrentStep);
        Assert.False(Tour.Box.IsPopupActive);
    }

    [Fact]
    public void The_overlay_dims_or_stays_clear_and_draws_above_the_other_presenters()
    {
        Start([2]);
        Tour.Overlay!.Show(isTransparent: false);
        Assert.Equal(TutorialOverlay.DimAlpha, Tour.Overlay.Image.Color.A);
        Assert.Equal(Tour.Parent!.ChildCount - 1, Tour.Overlay.Transform.SiblingIndex);

        Tour.Overlay.Show();
        Assert.Equal(0f, Tour.Overlay.Image.Color.A);

        Tour.Overlay.OnClickOverlay();
        Assert.Equal(1002, Tour.CurrentStep);
    }
}
