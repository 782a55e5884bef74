using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which should carry a
/// <see cref="RectMask"/> so the content is clipped to it) by dragging or through the normalised
/// positions, 0..1 on each axis (0 is the left and the bottom edge, 1 the right and the top).
/// Scroll bars follow the view and move it.
/// </summary>
public sealed class ScrollRect : UiElement, IPointerHandler
{
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    private bool _syncing;

    /// <summary>Raised with the normalised position whenever the view moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The moving rectangle; a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window onto the content; by default this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the view moves sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the view moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Content shorter than the viewport stands in its middle instead of at its left or top edge (a row of a few cards).</summary>
    public bool CentreShortContent { get; set; }

    /// <summary>How far the content reaches past the viewport on each axis; 0 where it fits.</summary>
    public Vector2 Overflow => Content == null || View == null
        ? Vector2.Zero
        : Vector2.Max(Vector2.Zero, Content.Rect.Size - View.Rect.Size);

    /// <summary>How far one notch of the wheel moves the content, in canvas units.</summary>
    public float WheelStep { get; set; } = 120f;

    bool IPointerHandler.TakesDrag => true;

    bool IPointerHandler.TakesScroll => true;

    /// <summary>The sideways scroll bar.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => Attach(ref _horizontalScrollbar, value, v => HorizontalNormalizedPosition = v);
    }

    /// <summary>The up-and-down scroll bar.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => Attach(ref _verticalScrollbar, value, v => VerticalNormalizedPosition = v);
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge at the viewport's.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Get(horizontal: true);
        set => Set(horizontal: true, value);
    }

    /// <summary>0 with the content's bottom edge at the viewport's, 1 with its top edge at the viewport's.</summary>
    public float VerticalNormalizedPosition
    {
        get => Get(horizontal: false);
        set => Set(horizontal: false, value);
    }

    /// <summary>Both normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    void IPointerHandler.OnPointerDrag(PointerEvent pointer)
    {
        if (Content == null)
        {
            return;
        }

        var delta = new Vector2(Horizontal ? pointer.Delta.X : 0f, Vertical ? pointer.Delta.Y : 0f);
        if (delta == Vector2.Zero)
        {
            return;
        }

        Content.AnchoredPosition += delta;
        Clamp();
        Changed();
    }

    /// <summary>
    /// The wheel: turned up, the view goes toward the top (or, moving only sideways, toward the left end),
    /// as a page or a row does in any window.
    /// </summary>
    void IPointerHandler.OnPointerScroll(PointerEvent pointer, float notches) => ScrollBy(notches * WheelStep);

    /// <summary>Moves the view by <paramref name="units"/> toward the top (vertical) or the left end (sideways only); the content stays over the viewport.</summary>
    public void ScrollBy(float units)
    {
        if (Content == null)
        {
            return;
        }

        Content.AnchoredPosition += Vertical ? new Vector2(0f, -units) : new Vector2(units, 0f);
        Clamp();
        Changed();
    }

    /// <summary>Puts the content back over the viewport after either changed size (a window resized, a text grown).</summary>
    public void Refit()
    {
        Clamp();
        SyncScrollbars();
    }

    /// <inheritdoc/>
    protected internal override void OnLayout() => SyncScrollbars();

    private RectTransform? View => Viewport ?? RectTransform;

    private float Get(bool horizontal)
    {
        if (Content == null || View == null)
        {
            return 0f;
        }

        var (view, content) = (View.Rect, Content.Rect);
        var overflow = horizontal ? content.Width - view.Width : content.Height - view.Height;
        if (overflow <= 0f)
        {
            return 0f;
        }

        var offset = horizontal ? view.XMin - content.XMin : view.YMin - content.YMin;
        return Math.Clamp(offset / overflow, 0f, 1f);
    }

    private void Set(bool horizontal, float value)
    {
        if (Content == null || View == null)
        {
            return;
        }

        var (view, content) = (View.Rect, Content.Rect);
        var overflow = MathF.Max(0f, horizontal ? content.Width - view.Width : content.Height - view.Height);
        var share = Math.Clamp(value, 0f, 1f);
        var gap = horizontal ? view.Width - content.Width : view.Height - content.Height;
        if (CentreShortContent && gap > 0f)
        {
            var middle = horizontal ? view.XMin + (gap / 2f) - content.XMin : view.YMin + (gap / 2f) - content.YMin;
            Content.AnchoredPosition += horizontal ? new Vector2(middle, 0f) : new Vector2(0f, middle);
        }
        else if (horizontal)
        {
            var target = view.XMin - (share * overflow);
            Content.AnchoredPosition += new Vector2(target - content.XMin, 0f);
        }
        else
        {
            // 1 is the top: the content's top edge on the viewport's, so its bottom edge hangs below by the overflow.
            var target = view.YMin - (share * overflow);
            Content.AnchoredPosition += new Vector2(0f, target - content.YMin);
        }

        Changed();
    }

    // Keeps the content covering the viewport: no gap opens at either end.
    private void Clamp()
    {
        var horizontal = HorizontalNormalizedPosition;
        var vertical = VerticalNormalizedPosition;
        _syncing = true;
        Set(horizontal: true, horizontal);
        Set(horizontal: false, vertical);
        _syncing = false;
    }

    private void Changed()
    {
        if (_syncing)
        {
            return;
        }

        SyncScrollbars();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private void SyncScrollbars()
    {
        if (Content == null || View == null)
        {
            return;
        }

        var (view, content) = (View.Rect, Content.Rect);
        _horizontalScrollbar?.SetValueWithoutNotify(HorizontalNormalizedPosition);
        if (_horizontalScrollbar != null)
        {
            _horizontalScrollbar.Size = content.Width <= 0f ? 1f : Math.Min(1f, view.Width / content.Width);
        }

        _verticalScrollbar?.SetValueWithoutNotify(VerticalNormalizedPosition);
        if (_verticalScrollbar != null)
        {
            _verticalScrollbar.Size = content.Height <= 0f ? 1f : Math.Min(1f, view.Height / content.Height);
        }
    }

    private static void Attach(ref Scrollbar? field, Scrollbar? value, Action<float> follow)
    {
        field = value;
        value?.OnValueChanged.AddBoundListener(follow);
    }
}
