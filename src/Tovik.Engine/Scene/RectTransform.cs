using System.Numerics;

namespace Tovik.Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), a position of the pivot relative to the anchors and a size added to the
/// anchors' span. Units are canvas units with y growing upwards.
/// </summary>
public sealed class RectTransform : Transform
{
    /// <summary>The canvas every UI tree is laid out in before it is scaled to the window.</summary>
    public static readonly Vector2 ReferenceSize = new(1920f, 1080f);

    internal RectTransform(SceneObject sceneObject)
        : base(sceneObject)
    {
    }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle of the parent rect transform, or the reference canvas for a top-level one.</summary>
    public Rect ParentRect => Parent is RectTransform parent ? parent.Rect : new Rect(0f, 0f, ReferenceSize.X, ReferenceSize.Y);

    public Rect Rect => Compute(ParentRect, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);

    /// <summary>Anchors and size that make the rectangle fill its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    public static Rect Compute(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var lower = parent.Min + (parent.Size * anchorMin);
        var upper = parent.Min + (parent.Size * anchorMax);
        var size = upper - lower + sizeDelta;
        var pivotPoint = lower + ((upper - lower) * pivot) + anchoredPosition;
        var min = pivotPoint - (size * pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private protected override object? CaptureBeforeMove(bool keepWorldPosition) => keepWorldPosition ? DrawnPivotPoint() : null;

    private protected override void RestoreAfterMove(object? captured)
    {
        if (captured is Vector2 before)
        {
            // The shift is measured where the pivot is drawn, and undone in the new parents' units.
            var scale = AncestorScale();
            var shift = before - DrawnPivotPoint();
            AnchoredPosition += new Vector2(shift.X / (scale.X == 0f ? 1f : scale.X), shift.Y / (scale.Y == 0f ? 1f : scale.Y));
        }
    }

    /// <summary>The pivot where the canvas draws it: each scaled or turned parent moves it about that parent's own pivot.</summary>
    private Vector2 DrawnPivotPoint()
    {
        var point = PivotPoint();
        for (var parent = Parent as RectTransform; parent is not null; parent = parent.Parent as RectTransform)
        {
            var scale = parent.LocalScale;
            if (scale.X == 1f && scale.Y == 1f && parent.LocalRotation == 0f)
            {
                continue;
            }

            var pivot = parent.PivotPoint();
            var turned = Vector2.Transform((point - pivot) * new Vector2(scale.X, scale.Y), Matrix3x2.CreateRotation(parent.LocalRotation * (MathF.PI / 180f)));
            point = pivot + turned;
        }

        return point;
    }

    private Vector2 AncestorScale()
    {
        var scale = Vector2.One;
        for (var parent = Parent as RectTransform; parent is not null; parent = parent.Parent as RectTransform)
        {
            scale *= new Vector2(parent.LocalScale.X, parent.LocalScale.Y);
        }

        return scale;
    }

    private Vector2 PivotPoint()
    {
        var rect = Rect;
        return rect.Min + (rect.Size * Pivot);
    }
}
