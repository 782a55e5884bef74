using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The guided tour: numbers its steps by section and pace, advances from one to the next, lets some
/// steps be left only by their own action, and tells the interface elements taking part when the step
/// changes. It owns the box, arrow, mask and overlay, made on a canvas of its own at the first start.
/// </summary>
public class TutorialManager : Component
{
    private const int MULTIPLIER = 1000;

    private readonly Dictionary<int, Action> _stepHooks = [];

    private TutorialBox? _box;
    private TutorialOverlay? _overlay;

    /// <summary>The tutorial canvas once made; the presenters and lifted highlights live under it.</summary>
    public Transform? Parent;

    /// <summary>Raised after every step change, once <see cref="CurrentStep"/> holds the new step.</summary>
    public event Action? OnChangeStep;

    public bool IsInitialize { get; private set; }

    /// <summary>The current step; 0 before the first start.</summary>
    public int CurrentStep { get; private set; }

    public TutorialArrow? Arrow { get; private set; }

    public TutorialMask? Mask { get; private set; }

    public int CurrentSection => GetSection(CurrentStep);

    public int CurrentPace => GetPace(CurrentStep);

    /// <summary>The box, for tour steps that show it.</summary>
    public TutorialBox? Box => _box;

    /// <summary>The overlay, for tour steps that dim the screen.</summary>
    public TutorialOverlay? Overlay => _overlay;

    /// <summary>The number of paces in each section; entry s - 1 is section s.</summary>
    public int[] SectionSteps => DataStatic.Instance?.InitData.TutorialSectionStep ?? [];

    /// <summary>Steps a generic continue does not leave; each waits for its own action.</summary>
    public int[] ExcludedSteps => DataStatic.Instance?.InitData.TutorialExcludeStepArray ?? [];

    /// <summary>Makes the presenters when they do not exist yet, closes every popup and starts the tour at its first step.</summary>
    public async Task<bool> Initialize()
    {
        if (!IsInitialize)
        {
            var addressable = Manager.Instance!.Addressable;
            var canvas = await addressable.InstantiateAsync("TutorialCanvas", Transform);
            Parent = canvas.Transform;
            _box = await Require<TutorialBox>(addressable, "TutorialBox");
            Arrow = await Require<TutorialArrow>(addressable, "TutorialArrow");
            Mask = await Require<TutorialMask>(addressable, "TutorialMask");
            _overlay = await Require<TutorialOverlay>(addressable, "TutorialOverlay");
            IsInitialize = true;
        }

        PopupBase.HideAllActivePopup();
        FromStart();
        return true;
    }

    /// <summary>Stands before the first step and advances once, so the tour shows its first step.</summary>
    public void FromStart()
    {
        CurrentStep = JoinStep(1, 0);
        NextStep();
    }

    /// <summary>
    /// Moves to the next pace, or to the first pace of the next section past the last. An advance from
    /// a section past the end of the table has no size to read and is refused without a change.
    /// </summary>
    public void NextStep()
    {
        var section = GetSection(CurrentStep);
        var sections = SectionSteps;
        if (section < 1 || section > sections.Length)
        {
            return;
        }

        Hide();
        var pace = GetPace(CurrentStep + 1);
        CurrentStep = pace > sections[section - 1] ? JoinStep(section + 1, 1) : CurrentStep + 1;

        if (_stepHooks.TryGetValue(CurrentStep, out var hook))
        {
            RunStepHook(CurrentStep, hook);
        }

        OnChangeStep?.Invoke();
    }

    /// <summary>The generic continue: refused before the start and on an excluded current step.</summary>
    public bool CheckNextStep() => CheckNextStep(CurrentStep);

    /// <summary>The generic continue; <paramref name="step"/> only decides the exclusion, the advance starts from the current step.</summary>
    public bool CheckNextStep(int step)
    {
        if (!IsInitialize || Array.IndexOf(ExcludedSteps, step) >= 0)
        {
            return false;
        }

        NextStep();
        return true;
    }

    /// <summary>The specific action of a step: advances only when <paramref name="trigger"/> is the current step, excluded or not.</summary>
    public bool CheckTriggerStep(Enum.TutorialTrigger trigger)
    {
        if (!IsInitialize || (int)trigger != CurrentStep)
        {
            return false;
        }

        NextStep();
        return true;
    }

    /// <summary>Hides the box, the arrow, the overlay and the mask, in that order.</summary>
    public void Hide()
    {
        _box?.Hide();
        Arrow?.Hide();
        _overlay?.Hide();
        Mask?.Hide();
    }

    /// <summary>Puts every lifted element of the current step back in its home place.</summary>
    public void HideCurrentHighlightObject()
    {
        foreach (var highlight in SceneObject.FindAll<TutorialHighlight>())
        {
            if (highlight.IsActiveAndEnabled && Array.IndexOf(highlight.Steps, CurrentStep) >= 0)
            {
                highlight.SetOriginParent();
            }
        }
    }

    /// <summary>Runs <paramref name="hook"/> shortly after the tour reaches <paramref name="step"/> (the step's own hook).</summary>
    public void SetStepHook(int step, Action? hook)
    {
        if (hook is null)
        {
            _stepHooks.Remove(step);
        }
        else
        {
            _stepHooks[step] = hook;
        }
    }

    private static int GetSection(int step) => step / MULTIPLIER;

    private static int GetPace(int step) => step % MULTIPLIER;

    private static int JoinStep(int section, int pace) => (section * MULTIPLIER) + pace;

    // A hook runs after the change has been told to everyone, and only if the tour is still there.
    private void RunStepHook(int step, Action hook) => StartRoutine(StepHook(step, hook));

    private System.Collections.IEnumerator StepHook(int step, Action hook)
    {
        yield return null;
        if (CurrentStep == step)
        {
            hook();
        }
    }

    private async Task<T> Require<T>(AddressableManager addressable, string key)
        where T : Component
    {
        var instance = await addressable.InstantiateAsync(key, Parent);
        return instance.GetComponent<T>() ?? throw new InvalidOperationException($"The template '{key}' carries no {typeof(T).Name}.");
    }
}
