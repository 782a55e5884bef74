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
