using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A shop card's button for one <see cref="Status"/>, and the selector the remote lights for it.</summary>
public struct StatusButton
{
    public Status Type;

    public Button Button;

    public MenuSelector Selector;
}
