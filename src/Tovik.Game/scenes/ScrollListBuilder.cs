using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Makes a scroll view into a <see cref="ScrollList"/>: the two arrows that say more lies beyond stand just
/// outside the view's ends (outside its clipping), on a frame that covers the same place as the view.
/// </summary>
public static class ScrollListBuilder
{
    private static readonly Vector2 _arrowSize = new(84f, 84f);

    /// <summary>Adds the list to <paramref name="scroll"/>'s object; <paramref name="outside"/> is how far beyond the view's edge each arrow's centre stands.</summary>
    public static ScrollList Build(ScrollRect scroll, float step, float outside = 60f)
    {
        var view = scroll.RectTransform!;
        var edges = new SceneObject(scroll.SceneObject.Name + "Edges", rect: true, parent: view.Parent);
        var rect = edges.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta) =
            (view.AnchorMin, view.AnchorMax, view.Pivot, view.AnchoredPosition, view.SizeDelta);
        edges.Transform.SetSiblingIndex(scroll.Transform.SiblingIndex + 1);

        var list = scroll.SceneObject.AddComponent<ScrollList>();
        list.Scroll = scroll;
        list.Step = step;
        var row = !scroll.Vertical;
        list.Before = Arrow(edges, "MoreBefore", row ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f), row ? new Vector2(-outside, 0f) : new Vector2(0f, outside), row ? 180f : 90f, list.StepBack);
        list.After = Arrow(edges, "MoreAfter", row ? new Vector2(1f, 0.5f) : new Vector2(0.5f, 0f), row ? new Vector2(outside, 0f) : new Vector2(0f, -outside), row ? 0f : -90f, list.StepOn);
        return list;
    }

    // The carousel's arrow, turned to point the way the hidden content lies.
    private static SceneObject Arrow(SceneObject edges, string name, Vector2 anchor, Vector2 position, float turn, Action onClick)
    {
        var arrow = UiBuild.Rect(name, edges.Transform, anchor, position, _arrowSize);
        arrow.Transform.LocalRotation = turn;
        UiBuild.Picture(arrow, "CarouselArrow");
        var button = arrow.AddComponent<Button>();
        button.Transition = ButtonTransition.Scale;
        button.OnClick.AddBoundListener(onClick);
        arrow.SetActive(false);
        return arrow;
    }
}
