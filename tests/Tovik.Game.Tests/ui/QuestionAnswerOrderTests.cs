/*
 * Opens five different question popups on a television screen and holds them to one layout and one
 * starting light. Open turns a key from Questions into the popup and its yes and no buttons, so
 * one test body serves them all. A new question needs both a key in the list and a case in Open.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui;

/// <summary>Every question of the game answers in one order and one colour, and the remote lights the answer that commits to nothing.</summary>
public sealed class QuestionAnswerOrderTests : PopupTest
{
    /// <summary>
    /// An entry without a case of its own in Open falls to the default and tests the promotion
    /// popup, as "promotion" does on purpose of the switch.
    /// </summary>
    public static TheoryData<string> Questions => ["question", "purchase", "consent", "rate", "promotion"];

    [Theory]
    [MemberData(nameof(Questions))]
    public void Yes_stands_left_in_green_no_right_in_red_and_no_is_lit_first_on_a_television(string question)
    {
        Screen(television: true);
        var (popup, yes, no) = Open(question);
        Settle();

        Assert.True(yes.RectTransform!.AnchoredPosition.X < no.RectTransform!.AnchoredPosition.X, "yes stands left of no");
        Assert.Equal(PopupLayout.YesPicture, yes.GetComponent<PictureByKey>()!.Key);
        Assert.Equal(PopupLayout.NoPicture, no.GetComponent<PictureByKey>()!.Key);
        Assert.True(no.GetComponent<MenuSelector>()!.IsSelectActive, "no is lit");
        Assert.False(yes.GetComponent<MenuSelector>()!.IsSelectActive);

        // One step left reaches yes, as the two stand.
        Host.Tap(Key.Left);
        Host.Step(2);
        Assert.True(yes.GetComponent<MenuSelector>()!.IsSelectActive);
        // Moving the light must not answer: the question stays open until a button is pressed.
        Assert.True(popup.IsPopupActive);
    }

    private (PopupBase Popup, Button Yes, Button No) Open(string question)
    {
        switch (question)
        {
            case "question":
                var selection = Popups.Selection.SetQuestionText("Popup/ExitGame");
                selection.Show();
                return (selection, selection.ConfirmButton!, selection.RejectButton!);
            case "purchase":
                var buy = Popups.ConfirmBuy.SetCoinPrice("500");
                buy.Show();
                return (buy, buy.ConfirmButton!, buy.RejectButton!);
            case "consent":
                var consent = Popups.Consent;
                // An empty receiver is enough, since no answer is pressed in this test.
                consent.Show(_ => { });
                return (consent, ButtonOf(consent, "AgreeButton"), ButtonOf(consent, "DeclineButton"));
            case "rate":
                Popups.Rate.Show();
                return (Popups.Rate, ButtonOf(Popups.Rate, "RateButton"), ButtonOf(Popups.Rate, "LaterButton"));
            default:
                Popups.AdsPromotion.Show();
                return (Popups.AdsPromotion, ButtonOf(Popups.AdsPromotion, "GetButton"), ButtonOf(Popups.AdsPromotion, "CloseButton"));
        }
    }

    /// <summary>
    /// The name must be that of an object directly under Content which carries the Button itself;
    /// otherwise the lookup ends in a null reference.
    /// </summary>
    private static Button ButtonOf(PopupBase popup, string name) =>
        popup.Transform.Find("Content/" + name)!.SceneObject.GetComponent<Button>()!;
}
