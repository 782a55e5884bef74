namespace Tovik.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the control. The fill
/// rectangle spans from the start to the value and the handle sits at the value.
/// </summary>
public sealed class Slider : UiElement, IPointerHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Whether the pointer moves it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Kept at the value (its size is its own across the track).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
        }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    bool IPointerHandler.AcceptsPointer => Interactable;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void IPointerHandler.OnPointerDown(PointerEvent pointer) => MoveTo(pointer);

    void IPointerHandler.OnPointerDrag(PointerEvent pointer) => MoveTo(pointer);

    /// <inheritdoc/>
    protected override void OnEnable() => Place();

    private void MoveTo(PointerEvent pointer)
    {
        if (Interactable && SliderTrack.ShareAt(this, Direction, pointer.Position) is { } share)
        {
            NormalizedValue = share;
        }
    }

    private void Set(float value, bool notify)
    {
        var low = Math.Min(_minValue, _maxValue);
        var high = Math.Max(_minValue, _maxValue);
        var next = Math.Clamp(WholeNumbers ? MathF.Round(value) : value, low, high);
        var changed = next != _value;
        _value = next;
        Place();
        if (changed && notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private void Place()
    {
        var share = NormalizedValue;
        SliderTrack.Span(FillRect, Direction, 0f, share);
        if (HandleRect != null)
        {
            var size = HandleRect.SizeDelta;
            SliderTrack.Span(HandleRect, Direction, share, share);
            HandleRect.SizeDelta = SliderTrack.IsVertical(Direction) ? new System.Numerics.Vector2(0f, size.Y) : new System.Numerics.Vector2(size.X, 0f);
        }
    }
}
