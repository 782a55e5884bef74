using System.Numerics;

namespace Tovik.Engine.UI;

/// <summary>
/// A clickable control: a press released over the same button clicks it, if it is interactable. It catches the
/// pointer through a graphic on its object or below (its <see cref="TargetGraphic"/>, usually an image).
/// </summary>
public sealed class Button : UiElement, IPointerHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;
    private Vector3 _restScale = Vector3.One;

    /// <summary>The click event; scene builders wire theirs with <see cref="UiEvent.AddBoundListener"/>.</summary>
    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                Release();
            }

            ShowState();
        }
    }

    /// <summary>The graphic tinted by the colour feedback; by default the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightedTint { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The scale factor while pressed, with <see cref="ButtonTransition.Scale"/>.</summary>
    public float PressedScale { get; set; } = 0.92f;

    public bool IsPressed => _pressed;

    bool IPointerHandler.AcceptsPointer => _interactable;

    /// <summary>Clicks the button from code or from a key: runs the listeners if it is live and interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && _interactable)
        {
            OnClick.Invoke();
        }
    }

    void IPointerHandler.OnPointerDown(PointerEvent pointer)
    {
        if (_interactable && !_pressed)
        {
            _pressed = true;
            if (Transition == ButtonTransition.Scale)
            {
                _restScale = Transform.LocalScale;
                Transform.LocalScale = _restScale * PressedScale;
            }

            ShowState();
        }
    }

    void IPointerHandler.OnPointerUp(PointerEvent pointer)
    {
        Release();
        ShowState();
    }

    void IPointerHandler.OnPointerClick(PointerEvent pointer) => Press();

    void IPointerHandler.OnPointerEnter()
    {
        _hovered = true;
        ShowState();
    }

    void IPointerHandler.OnPointerExit()
    {
        _hovered = false;
        ShowState();
    }

    protected override void OnEnable()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ShowState();
    }

    protected override void OnDisable()
    {
        Release();
        _hovered = false;
        ShowState();
    }

    private void Release()
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        if (Transition == ButtonTransition.Scale)
        {
            Transform.LocalScale = _restScale;
        }
    }

    private void ShowState()
    {
        if (TargetGraphic is null)
        {
            return;
        }

        TargetGraphic.Tint = Transition != ButtonTransition.ColorTint ? Color.White
            : !_interactable ? DisabledTint
            : _pressed ? PressedTint
            : _hovered ? HighlightedTint
            : NormalTint;
    }
}
