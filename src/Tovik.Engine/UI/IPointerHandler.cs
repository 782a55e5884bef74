namespace Tovik.Engine.UI;

/// <summary>
/// A component that takes pointer presses. A press goes to the first handler found on the topmost graphic
/// under the pointer or its parents; that handler then sees the drags and the release of the press, and a
/// click if the release happens over it again. Every method is optional.
/// </summary>
public interface IPointerHandler
{
    /// <summary>Whether the handler takes presses now; one that does not still blocks the press from what lies beneath.</summary>
    bool AcceptsPointer => true;

    /// <summary>
    /// Whether the handler moves with drags (a scroll view): a press that began on a handler inside it that
    /// does not (a button) and then drags far enough is handed over to it, and that press clicks nothing.
    /// </summary>
    bool TakesDrag => false;

    /// <summary>Whether the handler takes the wheel; the wheel goes to the nearest such handler under the pointer.</summary>
    bool TakesScroll => false;

    /// <summary>The wheel turned by <paramref name="notches"/> (positive up) with the pointer over the handler.</summary>
    void OnPointerScroll(PointerEvent pointer, float notches)
    {
    }

    void OnPointerDown(PointerEvent pointer)
    {
    }

    void OnPointerDrag(PointerEvent pointer)
    {
    }

    void OnPointerUp(PointerEvent pointer)
    {
    }

    void OnPointerClick(PointerEvent pointer)
    {
    }

    void OnPointerEnter()
    {
    }

    void OnPointerExit()
    {
    }
}
