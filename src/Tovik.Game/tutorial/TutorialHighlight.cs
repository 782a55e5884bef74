using System.Collections;
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Lifts an interface element above the dimmed screen while the tour is on one of its steps, and puts
/// it back in its home place (parent, sibling position, anchored position) when the tour moves on.
/// </summary>
public class TutorialHighlight : Component
{
    private bool _isChange;
    private int _childIndex;
    private Vector2 _originPosition;
    private TutorialManager? _tutorial;

    /// <summary>The element's home parent in the interface.</summary>
    public Transform Parent = null!;

    /// <summary>The element's own rectangle.</summary>
    public RectTransform Rect = null!;

    /// <summary>Its picture, lent to the mask.</summary>
    public Image? Image;

    /// <summary>The steps during which the element is lifted.</summary>
    public int[] Steps = [];

    /// <summary>Lift to the very top instead of third from the top.</summary>
    public bool IsPriority;

    /// <summary>The element is lifted above the overlay.</summary>
    public bool IsLifted => _isChange;

    /// <summary>Advances the tour when it is on one of this element's steps, excluded or not.</summary>
    public void NextStep()
    {
        if (_tutorial is { IsInitialize: true } tutorial && Array.IndexOf(Steps, tutorial.CurrentStep) >= 0)
        {
            tutorial.NextStep();
        }
    }

    /// <summary>The element's own continue: hides the presenters, goes home, then asks for the generic advance.</summary>
    public void CheckNextStep()
    {
        if (_tutorial is { IsInitialize: true } tutorial && Array.IndexOf(Steps, tutorial.CurrentStep) >= 0)
        {
            tutorial.Hide();
            SetOriginParent();
            tutorial.CheckNextStep(tutorial.CurrentStep);
        }
    }

    /// <summary>Puts the element back under its home parent, at its home sibling index and anchored position.</summary>
    public void SetOriginParent()
    {
        Transform.SetParent(Parent, keepWorldPosition: true);
        Transform.SetSiblingIndex(_childIndex);
        Rect.AnchoredPosition = _originPosition;
        _isChange = false;
    }

    protected override void Awake()
    {
        // The element's own rectangle: the builder sets Rect to it after this runs.
        _childIndex = Transform.SiblingIndex;
        _originPosition = RectTransform?.AnchoredPosition ?? default;
        _isChange = false;
    }

    protected override void OnEnable()
    {
        _tutorial = Manager.Instance?.Tutorial;
        if (_tutorial != null)
        {
            _tutorial.OnChangeStep += OnStepChanged;

            // An element that comes on screen during one of its steps (the menu back from the shop) is lifted then.
            if (_tutorial.IsInitialize && !_isChange && Array.IndexOf(Steps, _tutorial.CurrentStep) >= 0)
            {
                StartRoutine(Lift());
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
        if (Array.IndexOf(Steps, _tutorial!.CurrentStep) >= 0)
        {
            StartRoutine(Lift());
        }
        else if (_isChange)
        {
            SetOriginParent();
        }
    }

    // One frame later, so the element's own layout of this frame is done; the step is not checked again.
    private IEnumerator Lift()
    {
        yield return null;
        if (!_isChange)
        {
            // Home is where the element stands now: a tall window may have moved it since it was made.
            _childIndex = Transform.SiblingIndex;
            _originPosition = Rect.AnchoredPosition;
        }

        var canvas = _tutorial!.Parent!;
        Transform.SetParent(canvas, keepWorldPosition: true);
        Transform.SetSiblingIndex(Math.Max(0, canvas.ChildCount - (IsPriority ? 1 : 3)));
        _isChange = true;
    }
}
