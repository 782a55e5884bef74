/*
 * Drives real popups through a headless host and checks the static state they share in PopupBase:
 * the stack, which decides who is on top, and AlredyTriggerClose, which stays up during a
 * transition. Tests show or close popups and then call Settle, which steps the host until that
 * flag falls. What is done before a Settle therefore meets a transition still running, and what is
 * done after it meets a popup at rest. Several tests end with a Settle, which also asserts that
 * the last transition finishes.
 */
using Tovik.Engine;

namespace Tovik.Tests.Ui;

public class PopupBaseTests : PopupTest
{
    [Fact]
    public void A_popup_activated_twice_is_one_stack_entry_and_one_close_empties_the_stack()
    {
        var info = Popups.Info;
        info.Show();
        Settle();
        // The popup is already open here, so this Show starts a transition again but must not push
        // a second entry.
        info.Show();

        Assert.Single(PopupBase.PopupStack);
        Assert.True(PopupBase.AlredyTriggerClose);
        Settle();

        info.Close();
        // The entry leaves the stack inside Close itself, before a single frame is stepped; the
        // hide still needs the Settle that follows.
        Assert.Empty(PopupBase.PopupStack);
        Settle();
        Assert.False(info.IsPopupActive);
    }

    [Fact]
    public void Back_closes_only_the_top_popup_and_a_second_press_works_only_after_its_sync_point()
    {
        var info = Popups.Info;
        info.Show();
        var selection = Popups.Selection;
        selection.Show();
        // One Settle serves both shows, because the flag it waits for is static.
        Settle();

        TapBack();
        Assert.False(selection.IsPopupActive);
        Assert.True(info.IsPopupActive);
        Assert.Same(info, PopupBase.PopupStack.Peek());

        // Still fading out: the second press is ignored.
        TapBack();
        Assert.True(info.IsPopupActive);

        Settle();
        TapBack();
        Assert.False(info.IsPopupActive);
        Assert.Empty(PopupBase.PopupStack);
    }

    [Fact]
    public void Screens_ignore_back_and_arrows_while_a_popup_opens_is_open_and_closes()
    {
        Screen(television: true);
        var escapes = 0;
        var escape = new SceneObject("Escape").AddComponent<EscapeAction>();
        escape.Events.AddBoundListener(() => escapes++);
        var (a, b) = (Selector("A"), Selector("B"));
        // Only A links to B, so a single Right press that gets through moves the selection and is
        // seen at once.
        a.SetLink(Enum.SelectDirection.Right, b);
        a.SetSelect(true);
        var info = Popups.Info;

        info.Show();
        Host.Tap(Key.Right);
        Host.Tap(Key.Back);
        Host.Step(2);
        Settle();
        // Back is left out of this middle phase, as it would close the open popup itself.
        Host.Tap(Key.Right);
        Host.Step(2);
        info.Close();
        Host.Tap(Key.Right);
        Host.Tap(Key.Back);
        Host.Step(2);

        Assert.Equal(0, escapes);
        Assert.True(a.IsSelectActive);
        Assert.False(b.IsSelectActive);

        Settle();
        // The same two keys now work, which shows that the popup held them back above and not a
        // faulty setup.
        Host.Tap(Key.Right);
        Host.Tap(Key.Back);
        Host.Step(2);
        Assert.Equal(1, escapes);
        Assert.True(b.IsSelectActive);
    }

    [Fact]
    public void The_newest_popup_is_drawn_on_top_and_a_second_click_while_it_closes_does_not_close_the_one_beneath()
    {
        var selection = Popups.Selection;
        selection.Show();
        var info = Popups.Info;
        info.Show();
        Settle();

        Host.Click(Centre(info.CloseButton!));
        Host.Step(2);
        // This second click lands on the same spot while info is on its way out, with selection
        // beneath it.
        Host.Click(Centre(info.CloseButton!));
        Host.Step(2);

        Assert.Equal([selection], PopupBase.PopupStack);
        Assert.True(selection.IsPopupActive);
        Settle();
    }

    [Fact]
    public void HideAllActivePopup_hides_three_open_popups_and_empties_the_stack()
    {
        PopupBase[] open = [Popups.Info, Popups.Notification, Popups.Conflict];
        ((PopupInfo)open[0]).Show();
        ((PopupNotification)open[1]).Show();
        ((PopupConflict)open[2]).Show();
        Settle();

        PopupBase.HideAllActivePopup();

        Assert.Empty(PopupBase.PopupStack);
        // The active flags fall at once, but the content is only expected to be switched off after
        // the sync point.
        Assert.All(open, popup => Assert.False(popup.IsPopupActive));
        Settle();
        Assert.All(open, popup => Assert.False(popup.Content!.ActiveSelf));
    }

    [Fact]
    public void Closing_with_an_empty_stack_still_plays_the_hide_and_blocks_back_until_its_sync_point()
    {
        var info = Popups.Info;
        info.Close();

        Assert.True(PopupBase.AlredyTriggerClose);
        Settle();
        Assert.False(info.IsPopupActive);
    }

    [Fact]
    public void A_popup_without_a_close_button_ignores_back()
    {
        var conflict = Popups.Conflict;
        conflict.Show();
        // Settled first, so that it is not a running transition that makes the popup ignore back.
        Settle();

        TapBack();

        Assert.True(conflict.IsPopupActive);
        Assert.Single(PopupBase.PopupStack);
    }

    [Fact]
    public void The_sync_point_runs_OnSync_once()
    {
        var info = Popups.Info;
        var runs = 0;
        info.OnSync = () => runs++;
        info.Show();
        Settle();
        info.Close();
        // Show's sync point has already run and cleared OnSync, so the one that Close reaches
        // finds nothing and the count stays 1.
        Settle();

        Assert.Equal(1, runs);
        Assert.Null(info.OnSync);
    }

    [Fact]
    public void A_destroyed_popup_leaves_the_stack_without_taking_another_popups_entry()
    {
        var info = Popups.Info;
        info.Show();
        Settle();
        var selection = Popups.Selection;
        selection.Show();

        // Info lies beneath selection, so taking the top entry off the stack would drop the wrong
        // popup.
        SceneObject.Destroy(info.SceneObject);
        Host.Step();

        Assert.Equal([selection], PopupBase.PopupStack);
        Settle();
    }

    private static System.Numerics.Vector2 Centre(Tovik.Engine.UI.Button button) =>
        button.SceneObject.GetComponent<Tovik.Engine.UI.Image>()!.CanvasRect.Center;
}
