using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>What a builder puts on an interface element that takes part in the guided tour.</summary>
public static class TutorialTargets
{
    /// <summary>
    /// Lifts <paramref name="element"/> on <paramref name="steps"/> and points the arrow at it on the
    /// first of them; with <paramref name="waitsForClick"/> its own click completes that step.
    /// </summary>
    public static TutorialHighlight Mark(SceneObject element, int[] steps, TutorialArrow.Direction arrow = TutorialArrow.Direction.Bottom, bool waitsForClick = false)
    {
        var highlight = element.AddComponent<TutorialHighlight>();
        highlight.Parent = element.Transform.Parent!;
        highlight.Rect = element.RectTransform!;
        highlight.Image = element.GetComponent<Image>();
        highlight.Steps = steps;
        highlight.IsPriority = true;

        var select = element.AddComponent<TutorialArrowSelect>();
        select.Rect = element.RectTransform!;
        select.Step = steps[0];
        select.Direction = arrow;

        if (waitsForClick && element.GetComponent<Button>() is { } button)
        {
            var trigger = element.AddComponent<TutorialCheckTrigger>();
            trigger.Triggers = [(Enum.TutorialTrigger)steps[0]];
            button.OnClick.AddBoundListener(trigger.CheckTutorialTrigger);
        }

        return highlight;
    }
}
