using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>Points the tour's arrow at an element on one step, once a lifted highlight has taken its place.</summary>
public class TutorialArrowSelect : Component
{
    private TutorialManager? _tutorial;

    /// <summary>The element to point at.</summary>
    public RectTransform Rect = null!;

    public TutorialArrow.Direction Direction;

    /// <summary>The step on which to point.</summary>
    public int Step;

    protected override void OnEnable()
    {
        _tutorial = Manager.Instance?.Tutorial;
        if (_tutorial != null)
        {
            _tutorial.OnChangeStep += OnStepChanged;
            if (_tutorial.IsInitialize && _tutorial.CurrentStep == Step)
            {
                StartRoutine(PointLater());
            }
        }
    }

    protected override void OnDisable()
    {
        if (_tutorial != null)
        {
            _tutorial.OnChangeStep -= OnStepChanged;
        }
    }

    private void OnStepChanged()
    {
        if (_tutorial!.CurrentStep == Step)
        {
            StartRoutine(PointLater());
        }
    }

    // Two frames: the highlight lifts one frame after the change, and its new place is laid out in the next.
    private IEnumerator PointLater()
    {
        yield return null;
        yield return null;
        if (_tutorial!.CurrentStep == Step)
        {
            _tutorial.Arrow?.Show(Rect, Direction);
        }
    }
}
