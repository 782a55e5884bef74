namespace Tovik.Engine.UI;

/// <summary>
/// A handle that takes <see cref="Size"/> of its track and stands at <see cref="Value"/> (0..1) of the room
/// left; pressing or dragging moves it. A scroll view drives it and follows it.
/// </summary>
public sealed class Scrollbar : UiElement, IPointerHandler
{
    private float _value;
    private float _size = 0.2f;
    private float _grab;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Whether the pointer moves it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The handle, spanned over its share of the track.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Steps the value snaps to (0 or 1: none).</summary>
    public int NumberOfSteps { get; set; }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    /// <summary>The position, 0..1.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    bool IPointerHandler.AcceptsPointer => Interactable;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void IPointerHandler.OnPointerDown(PointerEvent pointer)
    {
        if (!Interactable || SliderTrack.ShareAt(this, Direction, pointer.Position) is not { } share)
        {
            return;
        }

        // Pressing on the handle keeps the point grabbed; pressing beside it jumps the handle there.
        var start = _value * (1f - _size);
        _grab = share >= start && share <= start + _size ? share - start : _size / 2f;
        MoveTo(share);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent pointer)
    {
        if (Interactable && SliderTrack.ShareAt(this, Direction, pointer.Position) is { } share)
        {
            MoveTo(share);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Place();

    private void MoveTo(float share)
    {
        var room = 1f - _size;
        Value = room <= 0f ? 0f : (share - _grab) / room;
    }

    private void Set(float value, bool notify)
    {
        var next = Math.Clamp(value, 0f, 1f);
        if (NumberOfSteps > 1)
        {
            next = MathF.Round(next * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        }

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
        var start = _value * (1f - _size);
        SliderTrack.Span(HandleRect, Direction, start, start + _size);
    }
}
