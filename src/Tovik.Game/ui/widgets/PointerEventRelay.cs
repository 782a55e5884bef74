using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Hands the presses and releases on its element to events; disabling it stops them.</summary>
public class PointerEventRelay : UiElement, IPointerHandler
{
    /// <summary>The pointer went down on the element.</summary>
    public UiEvent Down = new();

    /// <summary>The press on the element ended.</summary>
    public UiEvent Up = new();

    void IPointerHandler.OnPointerDown(PointerEvent pointer) => Down.Invoke();

    void IPointerHandler.OnPointerUp(PointerEvent pointer) => Up.Invoke();
}
