using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>One half of the touch area: a press on it fires that side at once, without waiting for the release.</summary>
public sealed class TouchShootArea : Component, IPointerHandler
{
    public Action? OnPress { get; set; }

    void IPointerHandler.OnPointerDown(PointerEvent pointer)
    {
        if (PopupBase.PopupStack.Count == 0)
        {
            OnPress?.Invoke();
        }
    }
}
