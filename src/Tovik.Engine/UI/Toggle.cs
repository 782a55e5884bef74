namespace Tovik.Engine.UI;

/// <summary>An on/off control: a click flips it, and its mark graphic is drawn only while it is on.</summary>
public sealed class Toggle : UiElement, IPointerHandler
{
    private bool _isOn;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Whether clicks flip it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>The state; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    bool IPointerHandler.AcceptsPointer => Interactable;

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void IPointerHandler.OnPointerClick(PointerEvent pointer)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            IsOn = !_isOn;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => ShowMark();

    private void Set(bool value, bool notify)
    {
        var changed = value != _isOn;
        _isOn = value;
        ShowMark();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowMark()
    {
        if (Graphic != null)
        {
            Graphic.Enabled = _isOn;
        }
    }
}
