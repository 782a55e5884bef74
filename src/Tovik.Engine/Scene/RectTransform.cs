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

    private protected override object? CaptureBeforeMove(bool keepWorldPosition) => keepWorldPosition ? PivotPoint() : null;

    private protected override void RestoreAfterMove(object? captured)
    {
        if (captured is Vector2 before)
        {
            AnchoredPosition += before - PivotPoint();
        }
    }

    private Vector2 PivotPoint()
    {
        var rect = Rect;
        return rect.Min + (rect.Size * Pivot);
    }
}
