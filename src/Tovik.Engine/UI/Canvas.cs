using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>
/// The root of a UI tree. Its contents are laid out in canvas units, 1920 x 1080 at the reference size, and
/// scaled to the window by the smaller of the two factors (window / reference); the other direction gains
/// room, so the whole reference area is always visible and edge-anchored elements follow the window's edges.
/// Canvases draw in ascending <see cref="SortOrder"/>, later ones on top; equal orders draw in the order they came alive.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public static Vector2 ReferenceSize => RectTransform.ReferenceSize;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (IsActiveAndEnabled)
            {
                System.MarkOrderDirty();
            }
        }
    }

    /// <summary>The size of this canvas in canvas units, set by the layout step from the window.</summary>
    public Vector2 Size { get; internal set; } = ReferenceSize;

    internal long Sequence { get; set; }

    private CanvasSystem System => SceneObject.Runtime.Module<CanvasSystem>();

    /// <summary>Window pixels per canvas unit for a window of <paramref name="windowPixels"/>.</summary>
    public static float ScaleFor(Vector2 windowPixels)
    {
        if (windowPixels.X <= 0f || windowPixels.Y <= 0f)
        {
            return 1f;
        }

        return MathF.Min(windowPixels.X / ReferenceSize.X, windowPixels.Y / ReferenceSize.Y);
    }

    /// <summary>The canvas size in canvas units for a window of <paramref name="windowPixels"/>.</summary>
    public static Vector2 SizeFor(Vector2 windowPixels)
    {
        var scale = ScaleFor(windowPixels);
        return windowPixels.X <= 0f || windowPixels.Y <= 0f ? ReferenceSize : windowPixels / scale;
    }

    /// <summary>Turns a window pixel (origin top left, y down) into canvas units (origin bottom left, y up).</summary>
    public static Vector2 WindowToCanvas(Vector2 pixel, Vector2 windowPixels)
    {
        var scale = ScaleFor(windowPixels);
        return new Vector2(pixel.X / scale, (windowPixels.Y - pixel.Y) / scale);
    }

    protected override void OnEnable() => System.Add(this);

    protected override void OnDisable() => System.Remove(this);
}
