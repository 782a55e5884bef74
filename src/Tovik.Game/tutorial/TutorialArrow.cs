using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>The tour's pointing arrow: stands above (or below) an element, in the element's own anchors.</summary>
public class TutorialArrow : Component
{
    private RectTransform? _canvas;

    /// <summary>Which side of the target the arrow stands on.</summary>
    public enum Direction
    {
        Bottom = 0,
        Top = 1,
    }

    /// <summary>The arrow's own rectangle.</summary>
    public RectTransform Rect = null!;

    /// <summary>Extra displacement.</summary>
    public Vector2 Offset;

    /// <summary>The picture pointing down at a target below the arrow, and the one pointing up at a target above it.</summary>
    public SceneObject? PointDown;

    public SceneObject? PointUp;

    /// <summary>The tutorial canvas, found on first use.</summary>
    public RectTransform? Canvas => _canvas ??= Manager.Instance?.Tutorial.Parent as RectTransform;

    public void Show(RectTransform target) => Show(target, Direction.Bottom);

    /// <summary>Places the arrow at <paramref name="target"/> (its size, anchors and anchored position) and shows it.</summary>
    public void Show(RectTransform target, Direction direction)
    {
        var sx = target.Pivot.X == 0f ? 1f : target.Pivot.X == 1f ? -1f : 0f;
        var size = target.Rect.Size;
        var dy = direction == Direction.Top ? -1f : 1f;
        Rect.AnchorMin = target.AnchorMin;
        Rect.AnchorMax = target.AnchorMax;
        Rect.SizeDelta = size - ((target.AnchorMax - target.AnchorMin) * Rect.ParentRect.Size);
        Rect.AnchoredPosition = new Vector2(
            Offset.X + (sx * size.X * 0.5f) + target.AnchoredPosition.X,
            (dy * Offset.Y) + (dy * size.Y * target.Pivot.Y) + target.AnchoredPosition.Y);

        PointDown?.SetActive(direction == Direction.Bottom);
        PointUp?.SetActive(direction == Direction.Top);
        // Drawn over the overlay and the lifted element it points at.
        Transform.SetAsLastSibling();
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
