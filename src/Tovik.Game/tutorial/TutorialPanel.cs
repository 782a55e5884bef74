using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The game screen's tutorial entry: opens the how-to-play carousel over the menu and, when the carousel
/// closes, offers the guided tour of the menu. The carousel answers the back key itself.
/// </summary>
public class TutorialPanel : GamePanel
{
    private bool _offering;
    private bool _noOffer;
    private PopupSelection? _question;

    public TutorialUI TutorialUI = null!;

    public TutorialTour? Tour;

    public override string Key => GamePanelKeys.Tutorial;

    public override bool IsOpen => TutorialUI.show;

    /// <summary>The carousel is open or the tour is being offered: the menu is not the player's yet.</summary>
    public bool IsBusy => TutorialUI.show || _offering;

    public override void Open() => TutorialUI.Show(false);

    public override void Close()
    {
        if (TutorialUI.show)
        {
            TutorialUI.Close();
        }
    }

    public override void Back()
    {
    }

    /// <summary>The question that offers the tour, while it is asked.</summary>
    public PopupSelection? TourQuestion => _offering ? _question : null;

    /// <summary>Asks whether to take the tour; yes starts it on the menu.</summary>
    public void OfferTour()
    {
        if (Tour == null || _noOffer)
        {
            return;
        }

        _offering = true;
        _question = Manager.Instance!.Popup.Selection;
        _question
            .SetQuestionText("Tutorial/TourQuestion")
            .SetConfirmListener(() =>
            {
                _offering = false;
                StartTour();
            })
            .SetRejectListener(() => _offering = false)
            .Show();
    }

    /// <summary>Starts the guided tour of the menu; an open carousel closes first, without asking.</summary>
    public void StartTour()
    {
        if (Tour == null)
        {
            return;
        }

        _noOffer = true;
        Close();
        _noOffer = false;
        _ = Tour.Begin();
    }

    /// <summary>What a player in a hurry does: close the carousel without taking the tour, or say no to it when it is asked.</summary>
    public void Skip()
    {
        _noOffer = true;
        Close();
        _noOffer = false;

        if (_offering && !PopupBase.AlredyTriggerClose)
        {
            _question?.RejectButton?.OnClick.Invoke();
        }
    }
}
