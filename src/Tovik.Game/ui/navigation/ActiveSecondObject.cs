using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A button and the selector that grows with it.</summary>
public struct ActiveSecondObject
{
    /// <summary>The button whose object must be shown.</summary>
    public Button? Button;

    /// <summary>The selector scaled with the group.</summary>
    public MenuSelector? SelectorObject;
}
