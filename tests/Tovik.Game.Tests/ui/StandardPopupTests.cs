/*
 * Checks what the shared popups show and do for their callers: terms, labels, listeners, consent
 * answers, the registry they are loaded from and the test panel that opens them. A popup is one
 * shared instance, so fetching it through Popups must undo what the last caller set; several tests
 * configure a popup, fetch it again and look for leftovers. The others press buttons or remote
 * keys and follow the effect on PopupBase.PopupStack or in the log.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui;

public class StandardPopupTests : PopupTest
{
    [Fact]
    public void SetDefault_removes_the_previous_callers_listener_but_the_bound_close_still_works()
    {
        var first = 0;
        Popups.Info.SetTermText("NoConnection").SetButtonListener(() => first++).Show();
        Settle();
        var second = 0;
        // Fetching Info again is what drops the first caller's listener and title, so a caller
        // must set its own values after the fetch and not before.
        var info = Popups.Info.SetButtonListener(() => second++);
        info.Show();
        Settle();

        info.CloseButton!.OnClick.Invoke();

        // Only the second listener runs, yet the popup still closes: its own close handler is
        // bound apart from the listeners that the reset removes.
        Assert.Equal((0, 1), (first, second));
        Assert.False(info.IsPopupActive);
        Assert.Equal(string.Empty, info.TitleText!.Content);
        Assert.Equal("OK", info.CloseButtonText!.Content);
        Settle();
    }

    /// <summary>
    /// The key is looked up under "PopupTitle/" and "Popup/". The second row shows that a term
    /// which is not found appears as its own path instead of leaving the popup blank.
    /// </summary>
    [Theory]
    [InlineData("NoConnection", "No connection", "Could not reach the game server. Check your connection and try again.")]
    [InlineData("NoSuchKey", "PopupTitle/NoSuchKey", "Popup/NoSuchKey")]
    public void SetTermText_shows_the_title_and_text_terms_of_a_key(string key, string title, string text)
    {
        var info = Popups.Info.SetTermText(key);

        Assert.Equal(title, info.TitleText!.Content);
        Assert.Equal(text, info.InfoText!.Content);
    }

    [Theory]
    [InlineData("English", "Pelloria would like to collect")]
    [InlineData("Spanish", "Pelloria quiere recopilar")]
    public void The_consent_text_carries_the_product_name_in_every_language(string language, string start)
    {
        // The language is switched before the popup is fetched, so the text read below is built in
        // that language, with {name} filled in.
        Terms.CurrentLanguage = language;

        var text = Popups.Consent.QuestionText!.Content;

        Assert.StartsWith(start, text);
        Assert.DoesNotContain("{name}", text);
    }

    [Fact]
    public void Consent_answers_go_to_the_stored_receiver_and_without_one_nothing_happens()
    {
        var consent = Popups.Consent;
        // Nobody has called Show yet, so there is no receiver and the answer has to be dropped
        // without an exception.
        consent.SetConsent(true);

        var answers = new List<bool>();
        consent.Show(answers.Add);
        consent.SetConsent(false);
        // The receiver stays stored after the first answer, and SetConsent does not close the
        // popup; closing is left to others.
        consent.SetConsent(true);

        Assert.Equal([false, true], answers);
        Assert.True(consent.IsPopupActive);
        Settle();
    }

    [Fact]
    public void The_question_restores_its_labels_size_and_order_for_the_next_caller()
    {
        var used = Popups.Selection.SetConfirmText("Popup/Ok").SetQuestionSize(30).SetReverse(true);
        var confirms = 0;
        used.SetConfirmListener(() => confirms++);

        // This second fetch resets the label, size, order and listener changed above, although the
        // popup was never shown in between.
        var fresh = Popups.Selection;
        fresh.ConfirmButton!.OnClick.Invoke();

        Assert.Equal(0, confirms);
        Assert.Equal("Yes", fresh.ConfirmText!.Content);
        // The auto-size component keeps its maximum in scaled units, so the default size is
        // multiplied by TextPoint before comparing; a leftover would be 30 times TextPoint.
        Assert.Equal(PopupSelection.DefaultQuestionSize * UiMetrics.TextPoint, fresh.QuestionText!.GetComponent<Tovik.Engine.UI.TextAutoSize>()!.MaxSize);
        Assert.Equal(PopupLayout.LeftPlace, fresh.ConfirmButton.RectTransform!.AnchoredPosition);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void The_test_panel_is_built_only_when_the_setting_asks_for_it(string? setting, bool built)
    {
        // Answers only for the panel's own setting and gives null for other names, so the three
        // rows cover an absent, a "false" and a "true" value.
        GameSettings.Source = name => name == UnitTestPanel.Setting ? setting : null;
        var parent = new SceneObject("Screen", rect: true);
        Assert.Equal(built, UnitTestPanelBuilder.BuildIfEnabled(parent.Transform) != null);
        Host.Step(10);
    }

    /// <summary>
    /// Entries without a DeveloperTerm are left out, because the test below finds a panel button by
    /// that term.
    /// </summary>
    public static TheoryData<string> DeveloperButtons =>
        [.. PopupRegistry.Entries.Where(popup => popup.DeveloperTerm is not null).Select(popup => popup.Key)];

    [Fact]
    public void Every_registered_popup_is_loaded_once_as_its_own_type()
    {
        var loaded = Popups.Canvas!.GetComponentsInChildren<PopupBase>(true);

        // The comparison is ordered, so a missing, doubled or wrongly typed popup fails, and so
        // does one loaded out of registry order.
        Assert.Equal(PopupRegistry.Entries.Select(popup => popup.Type), loaded.Select(popup => popup.GetType()));
        Assert.Same(Popups.Get<PopupRate>(), Popups.Rate);
    }

    [Theory]
    [MemberData(nameof(DeveloperButtons))]
    public void Each_button_of_the_test_panel_opens_the_popup_registered_under_its_label(string key)
    {
        var registration = PopupRegistry.Entries.Single(popup => popup.Key == key);
        var panel = UnitTestPanelBuilder.Build(new SceneObject("Parent", rect: true).Transform);
        // Buttons are matched by the term of their label, inactive ones included. Single also
        // fails when two buttons carry the same term.
        var button = panel.GetComponentsInChildren<Button>(true)
            .Single(b => b.SceneObject.GetComponentInChildren<LocalizedText>(true)?.Term == registration.DeveloperTerm);

        button.OnClick.Invoke();

        Assert.IsType(registration.Type, PopupBase.PopupStack.Peek());
        Settle();
    }

    [Fact]
    public void The_test_panel_opens_each_popup_and_logs_it()
    {
        var tests = new SceneObject("Tests").AddComponent<UnitTestPopup>();
        tests.ShowPopupSelection();
        Assert.Same(PopupBase.PopupStack.Peek(), Popups.Selection);
        Settle();
        // The selection is taken down before the conflict opens, so the empty stack at the end
        // shows that the server button closed the conflict.
        PopupBase.PopupStack.Peek().DeactivatePopup();
        tests.ShowPopupConflict();
        Settle();

        var conflict = (PopupConflict)PopupBase.PopupStack.Peek();
        conflict.ButtonServer!.OnClick.Invoke();

        Assert.Equal(("200", "300"), (conflict.CoinTextLocal!.Content, conflict.CoinTextServer!.Content));
        Assert.Equal(1, Logged(LogLevel.Info, "[UT_POPUP] Show Popup Selection"));
        Assert.Equal(1, Logged(LogLevel.Info, "[UT_POPUP] Selected Server Data."));
        Assert.Empty(PopupBase.PopupStack);
        Settle();
    }

    [Fact]
    public void On_a_television_Confirm_presses_only_the_top_popups_framed_button_and_the_lower_one_takes_it_once_uncovered()
    {
        Screen(television: true);
        var answers = new List<string>();
        var question = Popups.Selection.SetQuestionText("Popup/ExitGame");
        question.SetConfirmListener(() => answers.Add("leave"))
            .SetRejectListener(() => answers.Add("stay"))
            .Show();
        Settle();
        Popups.Info.SetTermText("NoConnection").SetButtonListener(() => answers.Add("ok")).Show();
        Settle();

        // Two popups are open, each with a button that Confirm could press; only "ok" may be
        // added, and the question must stay on the stack.
        Host.Tap(Key.Confirm);
        Host.Step();
        Settle();
        Assert.Equal(["ok"], answers);
        Assert.Equal([question], PopupBase.PopupStack);

        Host.Tap(Key.Confirm);
        Host.Step();
        Settle();
        // "stay" and not "leave": once uncovered, the question has its reject button framed, so a
        // blind Confirm does not leave the game.
        Assert.Equal(["ok", "stay"], answers);
        Assert.Empty(PopupBase.PopupStack);
    }
}
