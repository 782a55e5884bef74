using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The guided tour of the menu, run on the step machine: for each step of the tour's table it places
/// the box, dims or clears the screen and frames the element lifted for the step. On a step that
/// waits for the player's own action, confirming the box performs that action, so a remote can do it.
/// </summary>
public class TutorialTour : Component
{
    // About a second: long enough for a panel to close and the menu to come back.
    private const int FrameSearchFrames = 60;

    private TutorialManager? _tutorial;

    /// <summary>The tour is showing a step.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts the tour at its first step; the presenters are made on the first start.</summary>
    public async Task Begin()
    {
        _tutorial = Manager.Instance!.Tutorial;
        _tutorial.OnChangeStep -= Present;
        _tutorial.OnChangeStep += Present;
        foreach (var entry in DataStatic.Instance!.InitData.TutorialTour)
        {
            _tutorial.SetStepHook(entry.Step, entry.Menu ? ReturnToMenu : null);
        }

        IsRunning = true;
        if (!await _tutorial.Initialize())
        {
            End();
            return;
        }

        _tutorial.Box!.Refused -= PerformWaitedAction;
        _tutorial.Box.Refused += PerformWaitedAction;
    }

    /// <summary>Leaves the tour at once: presenters hidden, every element back home.</summary>
    public void End()
    {
        if (_tutorial == null)
        {
            return;
        }

        _tutorial.OnChangeStep -= Present;
        _tutorial.Hide();
        foreach (var highlight in SceneObject.FindAll<TutorialHighlight>())
        {
            if (highlight.IsLifted)
            {
                highlight.SetOriginParent();
            }
        }

        IsRunning = false;
    }

    /// <summary>
    /// The box was confirmed on a step it cannot continue: do the step's action through its element. A
    /// step whose element is not on the screen is passed over, so the tour never waits for nothing.
    /// </summary>
    public void PerformWaitedAction()
    {
        if (_tutorial is not { IsInitialize: true } tutorial)
        {
            return;
        }

        if (Highlight(tutorial.CurrentStep) is not { } highlight)
        {
            tutorial.NextStep();
        }
        else if (highlight.GetComponent<TutorialCheckTrigger>() != null && highlight.GetComponent<Button>() is { Interactable: true } button)
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>Confirm does what a click on the box does; back leaves the tour.</summary>
    protected override void Update()
    {
        // The lifted PLAY is the real button: a run started from it is the player leaving the tour.
        if (IsRunning && ScreenBase.GetInstance() is GameScreen { IsInRun: true } or GameScreen { IsStartingRun: true })
        {
            End();
            return;
        }

        if (!IsRunning || PopupBase.AlredyTriggerClose || _tutorial?.Box is not { IsPopupActive: true } box)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Back))
        {
            End();
        }
        else if (Input.GetKeyDown(Key.Confirm))
        {
            box.OnClickOrTypeOut();
        }
    }

    protected override void OnDestroy()
    {
        if (_tutorial != null)
        {
            _tutorial.OnChangeStep -= Present;
        }
    }

    private void Present()
    {
        var tutorial = _tutorial!;
        var step = Array.FindIndex(DataStatic.Instance!.InitData.TutorialTour, entry => entry.Step == tutorial.CurrentStep);
        if (step < 0)
        {
            End();
            return;
        }

        var entry = DataStatic.Instance.InitData.TutorialTour[step];
        tutorial.Overlay!.Show(isTransparent: !entry.Dim);
        tutorial.Box!.Show(entry.Box);
        StartRoutine(Frame(tutorial.CurrentStep));
    }

    // The frame goes right beneath the element once it is lifted: a frame or two after the change, or later
    // when the element only comes on screen during the step (the menu coming back from the shop).
    private IEnumerator Frame(int step)
    {
        for (var frames = 0; frames < FrameSearchFrames && _tutorial!.CurrentStep == step; frames++)
        {
            yield return null;
            if (Highlight(step) is { IsLifted: true } highlight)
            {
                _tutorial.Mask!.Show(highlight);
                _tutorial.Mask.Transform.SetSiblingIndex(highlight.Transform.SiblingIndex);
                yield break;
            }
        }
    }

    // A step hook for a step on the bare menu: the panel an earlier step opened (the shop) closes.
    private static void ReturnToMenu()
    {
        if (ScreenBase.GetInstance() is GameScreen screen && screen.TopPanel() is { } top && top.Key != GamePanelKeys.Menu && top.Key != GamePanelKeys.Tutorial)
        {
            screen.ShowOverMenu(top.Key, false);
        }
    }

    private static TutorialHighlight? Highlight(int step) =>
        SceneObject.FindAll<TutorialHighlight>().Find(highlight => highlight.IsActiveAndEnabled && Array.IndexOf(highlight.Steps, step) >= 0);
}
