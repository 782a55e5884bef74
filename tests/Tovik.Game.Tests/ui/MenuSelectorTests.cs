/*
 * Checks how menu selectors pass the selection along their links and press their buttons from the
 * keys, with and without a television, and how the two-button question orders and links its
 * buttons. Tests choose the device with Screen before creating selectors, then light one with
 * SetSelect. Press taps a key and runs two frames, after which the lit state and the click counts
 * are read.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui;

public class MenuSelectorTests : PopupTest
{
    [Fact]
    public void A_chain_of_right_links_moves_one_step_per_press()
    {
        Screen(television: true);
        var (a, b, c) = (Selector("A"), Selector("B"), Selector("C"));
        a.SetLink(Enum.SelectDirection.Right, b);
        b.SetLink(Enum.SelectDirection.Right, c);
        a.SetSelect(true);

        // The newly lit selector must not react to the same press, or the selection would run
        // through B to C at once.
        Press(Key.Right);
        Assert.Equal([false, true, false], Lit(a, b, c));

        Press(Key.Right);
        Assert.Equal([false, false, true], Lit(a, b, c));
    }

    /// <summary>
    /// The pairs show the precedence: Left wins over Up, and Right and Down win over Confirm.
    /// Key.None stands for no second key, so the last row proves that Confirm does click when it is
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, Key.Up, "L")]
    [InlineData(Key.Right, Key.Confirm, "R")]
    [InlineData(Key.Down, Key.Confirm, "D")]
    [InlineData(Key.Confirm, Key.None, "click")]
    public void Only_the_first_key_in_table_order_acts_in_a_frame(Key first, Key second, string expected)
    {
        Screen(television: true);
        var centre = Selector("Centre");
        foreach (var (direction, name) in new[] { (Enum.SelectDirection.Left, "L"), (Enum.SelectDirection.Right, "R"), (Enum.SelectDirection.Up, "U"), (Enum.SelectDirection.Down, "D") })
        {
            centre.SetLink(direction, Selector(name));
        }

        var button = new SceneObject("Button", rect: true).AddComponent<Button>();
        var clicks = CountClicks(button);
        centre.ClickAction = button;
        centre.SetSelect(true);

        // Both keys go down before any frame runs, so the selector sees them together.
        Host.Input.Press(first);
        if (second != Key.None)
        {
            Host.Input.Press(second);
        }

        Host.Step(2);
        // Single also fails when two selectors are lit, which would mean that both keys had acted.
        var lit = SceneObject.FindAll<MenuSelector>().Where(s => s.IsSelectActive).Select(s => s.Name).Single();
        // A click leaves the selection where it was, so Centre stays lit and the counter is 1; a
        // move lights the named neighbour and leaves the counter at 0.
        Assert.Equal(expected == "click" ? "Centre" : expected, lit);
        Assert.Equal(expected == "click" ? 1 : 0, clicks());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_popup_selector_limited_to_depth_one_acts_only_while_its_popup_is_the_only_one(int depth, bool acts)
    {
        Screen(television: true);
        var selector = Selector("InPopup");
        selector.IsForPopup = true;
        // With IsLastPopup off, PopupStack = 1 is the limit that counts: the selector acts while
        // one popup is open and is silent while two are.
        selector.IsLastPopup = false;
        selector.PopupStack = 1;
        var button = new SceneObject("Button", rect: true).AddComponent<Button>();
        var clicks = CountClicks(button);
        selector.ClickAction = button;
        selector.SetSelect(true);
        Bare("First").ActivatePopup();
        if (depth == 2)
        {
            Bare("Second").ActivatePopup();
        }

        Press(Key.Confirm);
        Assert.Equal(acts ? 1 : 0, clicks());

        if (depth == 2)
        {
            Settle();
            // Closing the upper popup brings the depth back to 1, so the same selector answers
            // again. The total of 1 also confirms that the earlier press was not kept and carried
            // out late.
            PopupBase.PopupStack.Peek().DeactivatePopup();
            Press(Key.Confirm);
            Assert.Equal(1, clicks());
        }
    }

    [Fact]
    public void A_non_interactable_or_missing_button_ignores_confirm()
    {
        Screen(television: true);
        var selector = Selector("S");
        selector.SetSelect(true);
        // ClickAction is still null here, so this press passes by not throwing; the counter
        // belongs to the button made afterwards.
        Press(Key.Confirm);

        var button = new SceneObject("Button", rect: true).AddComponent<Button>();
        var clicks = CountClicks(button);
        button.Interactable = false;
        selector.ClickAction = button;
        Press(Key.Confirm);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void On_a_phone_SetSelect_leaves_everything_alone_but_a_category_tab_still_lights()
    {
        Screen(television: false);
        var selector = Selector("Tab");
        var calls = 0;
        selector.OnSelect = _ => calls++;
        var caption = new SceneObject("Caption", rect: true).AddComponent<Text>();
        selector.CategoryText = caption;

        // Without a television the call must change nothing: no lit state, no growth and no
        // OnSelect callback.
        selector.SetSelect(true);
        Host.Step(10);
        Assert.False(selector.IsSelectActive);
        Assert.Equal(System.Numerics.Vector3.One, selector.Transform.LocalScale);
        Assert.Equal(0, calls);

        // SetCategory works on every device, since a tab shows the open category as well as the
        // key selection. The caption goes to 25 points when lit and back to 17 when not.
        selector.SetCategory(true);
        Assert.True(selector.IsSelectActive);
        Assert.Equal(25 * UiMetrics.TextPoint, caption.FontSize);
        selector.SetCategory(false);
        Assert.Equal(17 * UiMetrics.TextPoint, caption.FontSize);
    }

    [Fact]
    public void A_selected_element_grows_over_a_tenth_of_a_second_but_not_while_paused()
    {
        Screen(television: true);
        var selector = Selector("S");

        // The lit state is set at once even at time scale 0, but the growth runs on scaled time
        // and stays at its first size.
        Time.TimeScale = 0f;
        selector.SetSelect(true);
        Host.Step(10);
        Assert.True(selector.IsSelectActive);
        Assert.Equal(System.Numerics.Vector3.One, selector.Transform.LocalScale);

        Time.TimeScale = 1f;
        // 0.2 seconds is twice the growing time, so the scale has settled at 1.2 and does not
        // depend on the exact frame.
        Host.StepSeconds(0.2f);
        Assert.Equal(1.2f, selector.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Normal order puts confirm on the left and reject on the right; reversed order swaps them.
    /// Links run only between the two buttons, so each outer side must be null, and the default is
    /// whichever button stands on the right.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void SetReverse_moves_the_buttons_and_relinks_them_for_the_keys_with_or_without_a_television(bool television, bool reverse)
    {
        Screen(television);
        var popup = Popups.Selection.SetReverse(reverse);
        // The indexes belong to the roles, not to the places: 0 is confirm and 1 is reject in
        // either order.
        var (confirm, reject) = (popup.Selectors[0]!, popup.Selectors[1]!);

        Assert.Equal(reverse ? PopupLayout.RightPlace : PopupLayout.LeftPlace, popup.ConfirmButton!.RectTransform!.AnchoredPosition);
        Assert.Equal(reverse ? PopupLayout.LeftPlace : PopupLayout.RightPlace, popup.RejectButton!.RectTransform!.AnchoredPosition);

        // The keys walk a popup with the pointer too, so the links follow the order either way.
        var links = reverse
            ? (ConfirmLeft: reject, ConfirmRight: (MenuSelector?)null, RejectLeft: (MenuSelector?)null, RejectRight: confirm)
            : (ConfirmLeft: null, ConfirmRight: reject, RejectLeft: confirm, RejectRight: null);
        Assert.Same(links.ConfirmLeft, Link(confirm, Enum.SelectDirection.Left));
        Assert.Same(links.ConfirmRight, Link(confirm, Enum.SelectDirection.Right));
        Assert.Same(links.RejectLeft, Link(reject, Enum.SelectDirection.Left));
        Assert.Same(links.RejectRight, Link(reject, Enum.SelectDirection.Right));
        Assert.Same(reverse ? confirm : reject, popup.DefaultSelector!.Default);
    }

    [Fact]
    public void After_a_reversed_question_the_next_caller_gets_the_default_order_and_the_right_hand_button_lit()
    {
        Screen(television: true);
        Popups.Selection.SetReverse(true);
        // Asking for the shared popup again is the step under test: it has to come back in normal
        // order although the last caller reversed it.
        var popup = Popups.Selection;
        popup.Show();
        Settle();

        Assert.Equal(PopupLayout.LeftPlace, popup.ConfirmButton!.RectTransform!.AnchoredPosition);
        Assert.True(popup.Selectors[1]!.IsSelectActive);
        Assert.False(popup.Selectors[0]!.IsSelectActive);

        // Reject is lit on the right, so Left moves to confirm; the confirm key then presses that
        // button and closes the popup.
        Press(Key.Left);
        Assert.True(popup.Selectors[0]!.IsSelectActive);
        Press(Key.Confirm);
        Assert.False(popup.IsPopupActive);
    }

    private void Press(Key key)
    {
        Host.Tap(key);
        Host.Step(2);
    }

    /// <summary>
    /// Single expects exactly one entry for the direction, so an unlinked side is an entry whose
    /// Selector is null; a missing or doubled entry throws.
    /// </summary>
    private static MenuSelector? Link(MenuSelector selector, Enum.SelectDirection direction) =>
        selector.Link.Single(link => link.Direction == direction).Selector;

    private static bool[] Lit(params MenuSelector[] selectors) => [.. selectors.Select(s => s.IsSelectActive)];
}
