using System.Collections;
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
    private RoutineHandle _pending;

    public TutorialUI TutorialUI = null!;

    public TutorialTour? Tour;

    public override string Key => GamePanelKeys.Tutorial;

    public override bool IsOpen => TutorialUI.show;

    /// <summary>The pages are a popup over the dimmed menu, as the tour's question is.</summary>
    public override bool ShowsMenuBehind => true;

    /// <summary>The carousel waits for the menu to be free, is open, or the tour is being offered: the menu is not the player's yet.</summary>
    public bool IsBusy => TutorialUI.show || _offering || _pending.IsRunning;

    /// <summary>
    /// Opens the carousel as soon as nothing is over the menu (a message about the saved progress, the data
    /// question); a run started from the menu meanwhile keeps the pages for the next time.
    /// </summary>
    public void OpenWhenFree()
    {
        if (!_pending.IsRunning)
        {
            _pending = StartRoutine(WaitForFreeMenu());
        }
    }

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
        if (_pending.IsRunning)
        {
            StopRoutine(_pending);
            _pending = default;
        }

        _noOffer = true;
        Close();
        _noOffer = false;

        if (_offering && !PopupBase.AlredyTriggerClose)
        {
            _question?.RejectButton?.OnClick.Invoke();
        }
    }

    private IEnumerator WaitForFreeMenu()
    {
        while (PopupBase.BlocksScreen)
        {
            yield return null;
        }

        if (!Screen.IsInRun && !Screen.IsStartingRun)
        {
            Screen.ShowTutorial(true);
        }
    }
}
