/*
 * Moves the tutorial through its steps and checks which moves are accepted and what they do to the
 * box, arrow, overlay and mask. Start takes the number of steps per section and, optionally, steps
 * excluded from plain advances. A step number joins section and pace, so 2003 is section 2, pace
 * 3.
 */
using Tovik.Engine;

namespace Tovik.Tests.Tutorial;

public class TutorialManagerTests : TutorialTest
{
    [Fact]
    public void Steps_run_through_each_section_and_stop_past_the_table()
    {
        Start([2, 3]);
        var seen = new List<int> { Tour.CurrentStep };
        for (var i = 0; i < 5; i++)
        {
            Tour.NextStep();
            seen.Add(Tour.CurrentStep);
        }

        // With the table [2, 3], the advance after 2003 still moves on to 3001, one section past
        // the end, and only the next one is refused.
        Assert.Equal([1001, 1002, 2001, 2002, 2003, 3001], seen);
        Assert.Equal((3, 1), (Tour.CurrentSection, Tour.CurrentPace));

        // Section 3 has no entry: the advance is refused and nothing is told.
        var changes = 0;
        Tour.OnChangeStep += () => changes++;
        Tour.NextStep();
        Assert.Equal(3001, Tour.CurrentStep);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void An_empty_first_section_starts_the_tour_in_the_second()
    {
        Start([0, 2]);
        Assert.Equal(2001, Tour.CurrentStep);
    }

    [Fact]
    public void An_excluded_step_is_left_only_by_its_trigger_and_a_wrong_trigger_changes_nothing()
    {
        Start([3], 1002);
        // From 1001 the advance into the excluded step is allowed; only leaving it needs the
        // trigger.
        Assert.True(Tour.CheckNextStep(1002 - 1));
        Assert.Equal(1002, Tour.CurrentStep);

        Assert.False(Tour.CheckNextStep());
        Assert.Equal(1002, Tour.CurrentStep);

        // Shown first, so a refused trigger that hid them all the same would be noticed.
        Tour.Box!.Show(TutorialBox.Position.Top);
        Tour.Overlay!.Show(isTransparent: false);
        Assert.False(Tour.CheckTriggerStep((Enum.TutorialTrigger)1003));
        Assert.Equal(1002, Tour.CurrentStep);
        Assert.True(Tour.Box.IsPopupActive);
        Assert.True(Tour.Overlay.SceneObject.ActiveSelf);

        Assert.True(Tour.CheckTriggerStep((Enum.TutorialTrigger)1002));
        Assert.Equal(1003, Tour.CurrentStep);
    }

    [Fact]
    public void Continue_requests_before_the_first_start_are_refused()
    {
        // The table is filled by hand, so the refusals come from the tour not having started and
        // not from a lack of steps.
        DataStatic.Instance!.InitData.TutorialSectionStep = [2];
        Assert.False(Tour.CheckNextStep());
        Assert.False(Tour.CheckTriggerStep(0));
        Assert.Equal(0, Tour.CurrentStep);
    }

    [Fact]
    public void A_second_start_makes_no_new_objects_closes_the_popups_and_restarts()
    {
        Start([2, 2]);
        var canvas = Tour.Parent!;
        var children = canvas.ChildCount;
        // Two advances lead to 2001, and with the open popup they give the second start something
        // to undo.
        Tour.NextStep();
        Tour.NextStep();
        Popups.Info.Show();

        Start([2, 2]);

        Assert.Same(canvas, Tour.Parent);
        Assert.Equal(children, canvas.ChildCount);
        // Counted by name as well, since a second canvas could stand beside the one Parent still
        // points to.
        Assert.Equal(1, Enumerable.Range(0, Tour.Transform.ChildCount).Count(i => Tour.Transform.GetChild(i).Name == "TutorialCanvas"));
        Assert.Empty(PopupBase.PopupStack);
        Assert.Equal(1001, Tour.CurrentStep);
    }

    [Fact]
    public void Each_advance_hides_the_presenters_before_the_change_is_told_and_the_old_highlight_goes_home()
    {
        Start([3]);
        // Tied to step 1001, so starting the tour there lifts it.
        var element = Element("Play", 1001);
        Tour.FromStart();
        Host.Step(2);
        Assert.True(element.IsLifted);

        Tour.Box!.Show(TutorialBox.Position.Bottom);
        Tour.Arrow!.Show(element.Rect);
        Tour.Overlay!.Show(isTransparent: false);
        Tour.Mask!.Show(element);

        var seen = new List<string>();
        // Records the state at the moment listeners are told. Had the hiding come later, it would
        // also close whatever a listener had just shown for the new step.
        Tour.OnChangeStep += () => seen.Add(
            $"{Tour.Box.IsPopupActive} {Tour.Arrow.SceneObject.ActiveSelf} {Tour.Overlay.SceneObject.ActiveSelf} {Tour.Mask.Rect.Rect.Size.X}");
        Tour.NextStep();

        Assert.Equal(["False False False 0"], seen);
        Assert.True(AtHome(element));
    }
}
